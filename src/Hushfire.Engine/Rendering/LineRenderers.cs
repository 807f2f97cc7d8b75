using System.Numerics;

namespace Hushfire.Engine;

/// <summary>A strip through points, facing the camera, with a width and colour from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] positions = Array.Empty<Vector3>();

    /// <summary>Points in world space, or in the object's space when false.</summary>
    public bool UseWorldSpace = true;
    public bool Loop;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    [Serialized]
    public Vector3[] Positions
    {
        get => positions;
        set => positions = value ?? Array.Empty<Vector3>();
    }

    public int PositionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 p)
    {
        if (index < 0 || index >= positions.Length) { Log.Error($"LineRenderer '{Name}': no point {index} of {positions.Length}."); return; }
        positions[index] = p;
    }

    public Vector3 GetPosition(int index) => index >= 0 && index < positions.Length ? positions[index] : Vector3.Zero;

    public void SetPositions(Vector3[] points) => positions = (Vector3[])(points ?? Array.Empty<Vector3>()).Clone();

    /// <summary>The points in world space.</summary>
    public IEnumerable<Vector3> WorldPositions => UseWorldSpace ? positions : positions.Select(Transform.TransformPoint);

    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * MathEx.Clamp01(t);
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    public override Bounds Bounds
    {
        get
        {
            var pts = WorldPositions.ToList();
            if (pts.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(pts[0], Vector3.Zero);
            foreach (var p in pts) b.Encapsulate(p);
            b.Expand(Math.Max(StartWidth, EndWidth));
            return b;
        }
    }

    protected override void Awake()
    {
        if (SharedMaterials.Length == 0) SharedMaterials = new Material?[] { DefaultMaterials.Line };
    }
}

/// <summary>A fading strip behind a moving object: points drop out after <see cref="Time"/> seconds.</summary>
public sealed class TrailRenderer : Renderer
{
    readonly List<(Vector3 pos, float born)> points = new();

    /// <summary>Seconds a point lives.</summary>
    public float Time = 0.5f;
    public float MinVertexDistance = 0.1f;
    public float StartWidth = 0.1f;
    public float EndWidth;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0f);
    public bool Emitting = true;

    /// <summary>The live points, oldest first, with their age in 0..1 of <see cref="Time"/>.</summary>
    public IEnumerable<(Vector3 position, float age)> Points
    {
        get
        {
            float now = Engine.Time.Elapsed;
            foreach (var (pos, born) in points) yield return (pos, Time <= 0 ? 1f : MathEx.Clamp01((now - born) / Time));
            if (Emitting && IsActiveAndEnabled) yield return (Transform.Position, 0f);
        }
    }

    public int PositionCount => points.Count;

    public void Clear() => points.Clear();

    protected override void Awake()
    {
        if (SharedMaterials.Length == 0) SharedMaterials = new Material?[] { DefaultMaterials.Line };
    }

    protected override void LateUpdate()
    {
        float now = Engine.Time.Elapsed;
        points.RemoveAll(p => now - p.born > Time);
        if (!Emitting) return;
        var here = Transform.Position;
        if (points.Count == 0 || Vector3.Distance(points[^1].pos, here) >= MinVertexDistance) points.Add((here, now));
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            foreach (var (p, _) in points) b.Encapsulate(p);
            b.Expand(Math.Max(StartWidth, EndWidth));
            return b;
        }
    }
}

/// <summary>A textured, tinted quad in the object's XY plane, or facing the camera as a billboard.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Texture2D? Texture;
    public Color Color = Color.White;
    /// <summary>World size of the quad before the transform's scale.</summary>
    public Vector2 Size = Vector2.One;
    public bool FlipX;
    public bool FlipY;
    /// <summary>Turns to face the camera when drawn.</summary>
    public bool Billboard;

    public override Bounds Bounds => WorldBounds(new Bounds(Vector3.Zero, new Vector3(Size.X, Size.Y, Billboard ? Math.Max(Size.X, Size.Y) : 0.01f)));

    protected override void Awake()
    {
        if (SharedMaterials.Length == 0) SharedMaterials = new Material?[] { DefaultMaterials.Sprite };
    }
}
