/*
 * Each Draw call picks the enabled non-mesh renderers that the camera can see, sorts them, and
 * turns them into textured quads through one QuadBatch made for that call. Lines and trails become
 * a quad per segment, a sprite becomes a single quad, and the More callback adds its own quads
 * last. The batch keeps one Rlgl quad run open while texture and blend stay the same, and Use
 * closes it when either changes. Draw sets the depth and culling state around all of this, so the
 * final Flush has to come before that state is restored.
 */
using System.Numerics;
using Raylib_cs;
using ECamera = Hushfire.Engine.Camera;
using EMaterial = Hushfire.Engine.Material;
using RlColor = Raylib_cs.Color;

namespace Hushfire.Engine.Desktop;

/// <summary>
/// The camera-facing things drawn after the transparent meshes: line and trail strips, sprites and
/// billboards, blended by their materials (alpha or additive), reading depth without writing it.
/// </summary>
internal sealed class EffectsRenderer
{
    readonly GpuResources gpu;
    readonly List<(float distance, Renderer renderer)> list = new();
    readonly List<Vector3> points = new();

    public EffectsRenderer(GpuResources gpu) => this.gpu = gpu;

    /// <summary>Extra camera-facing quads (particles), drawn with the others; set by the particle drawing.</summary>
    public Action<ECamera, QuadBatch>? More { get; set; }

    public void Draw(ECamera camera, Matrix4x4 view, Matrix4x4 projection)
    {
        list.Clear();
        var camPos = camera.Transform.Position;
        foreach (var r in RenderRegistry.Renderers)
        {
            if (r is MeshRenderer || !r.IsActiveAndEnabled) continue;
            // The layer number picks one bit of the mask: layer 3 tests bit value 8.
            if ((camera.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var b = r.Bounds;
            if (!camera.IsVisible(b)) continue;
            list.Add((Vector3.DistanceSquared(b.Center, camPos), r));
        }
        // Lower sorting orders draw first, and within one order the farthest first, so nearer
        // quads blend over those behind. Squared distances 4 and 100 at order 0 and 400 at order 1
        // draw as 100, 4, 400. Renderers equal in both have no guaranteed order, as List.Sort is
        // unstable.
        list.Sort(static (a, b) => a.renderer.SortingOrder != b.renderer.SortingOrder ? a.renderer.SortingOrder.CompareTo(b.renderer.SortingOrder) : b.distance.CompareTo(a.distance));
        var batch = new QuadBatch(gpu, camera);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var (_, r) in list)
        {
            // Caught per renderer, so one that throws is logged and the rest still draw.
            try
            {
                switch (r)
                {
                    case LineRenderer line: DrawLine(batch, line); break;
                    case TrailRenderer trail: DrawTrail(batch, trail); break;
                    case SpriteRenderer sprite: DrawSprite(batch, sprite); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"Drawing '{r.Name}'"); }
        }
        // The batch may still be open with the last renderer's texture, blend and tint, so a
        // callback that wants its own calls Use first.
        More?.Invoke(camera, batch);
        // Rlgl holds vertices back until the batch is drawn, so they must go out while depth
        // writes and culling are still off.
        batch.Flush();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
    }

    void DrawLine(QuadBatch batch, LineRenderer line)
    {
        points.Clear();
        points.AddRange(line.WorldPositions);
        // Repeating the first point closes the loop; with two points it would only retrace the
        // same segment.
        if (line.Loop && points.Count > 2) points.Add(points[0]);
        if (points.Count < 2) return;
        batch.Use(line.SharedMaterial);
        float total = 0;
        for (int i = 1; i < points.Count; i++) total += Vector3.Distance(points[i - 1], points[i]);
        float run = 0;
        for (int i = 1; i < points.Count; i++)
        {
            float seg = Vector3.Distance(points[i - 1], points[i]);
            // Width and colour follow the distance along the line, not the point index. Segments
            // of length 1 and 3 cover 0 to 0.25 and 0.25 to 1. The zero check avoids dividing by
            // zero when the points coincide.
            float t0 = total > 0 ? run / total : 0, t1 = total > 0 ? (run + seg) / total : 1;
            batch.Segment(points[i - 1], points[i], line.WidthAt(t0), line.WidthAt(t1), line.ColorAt(t0), line.ColorAt(t1));
            run += seg;
        }
    }

    void DrawTrail(QuadBatch batch, TrailRenderer trail)
    {
        var pts = trail.Points.ToList();
        if (pts.Count < 2) return;
        batch.Use(trail.SharedMaterial);
        for (int i = 1; i < pts.Count; i++)
        {
            // age 0 is the head (start width and colour), 1 the oldest point
            float a0 = pts[i - 1].age, a1 = pts[i].age;
            batch.Segment(pts[i - 1].position, pts[i].position,
                trail.StartWidth + (trail.EndWidth - trail.StartWidth) * a0, trail.StartWidth + (trail.EndWidth - trail.StartWidth) * a1,
                Engine.Color.Lerp(trail.StartColor, trail.EndColor, a0), Engine.Color.Lerp(trail.StartColor, trail.EndColor, a1));
        }
    }

    void DrawSprite(QuadBatch batch, SpriteRenderer s)
    {
        batch.Use(s.SharedMaterial, s.Texture);
        var t = s.Transform;
        var scale = t.LossyScale;
        Vector3 right, up;
        if (s.Billboard)
        {
            // The camera's axes replace the transform's, so rotation has no effect here while
            // scale still counts.
            right = batch.CameraRight * s.Size.X * scale.X;
            up = batch.CameraUp * s.Size.Y * scale.Y;
        }
        else
        {
            right = t.Right * s.Size.X * scale.X;
            up = t.Up * s.Size.Y * scale.Y;
        }
        // Negating one axis mirrors the image but also reverses the quad's winding, which is
        // visible only because Draw turns culling off.
        if (s.FlipX) right = -right;
        if (s.FlipY) up = -up;
        batch.Quad(t.Position, right, up, s.Color);
    }
}

/// <summary>Camera-facing quads in Raylib's immediate mode, grouped by texture and blend.</summary>
internal sealed class QuadBatch
{
    readonly GpuResources gpu;
    readonly Vector3 cameraPos;
    uint boundTexture;
    Engine.Color tint = Engine.Color.White;
    /// <summary>
    /// Matches no real mode, so the first Use begins a blend mode.
    /// </summary>
    BlendMode blend = (BlendMode)(-1);
    bool open;

    public Vector3 CameraRight { get; }
    public Vector3 CameraUp { get; }
    public Vector3 CameraForward { get; }

    public QuadBatch(GpuResources gpu, ECamera camera)
    {
        this.gpu = gpu;
        cameraPos = camera.Transform.Position;
        CameraRight = camera.Transform.Right;
        CameraUp = camera.Transform.Up;
        CameraForward = camera.Transform.Forward;
    }

    /// <summary>Switches to a material's texture, tint and blend (a texture given here wins over the material's).</summary>
    public void Use(EMaterial? material, Texture? texture = null)
    {
        var shader = material?.Shader;
        var tex = gpu.Texture(texture ?? material?.MainTexture).Id;
        var mode = shader is { IsAdditive: true } ? BlendMode.Additive : BlendMode.Alpha;
        var c = material?.Color ?? Engine.Color.White;
        // The tint is multiplied into each vertex colour, so a new tint alone needs no flush.
        if (open && tex == boundTexture && mode == blend) { tint = c; return; }
        Flush();
        boundTexture = tex;
        tint = c;
        if (mode != blend)
        {
            Raylib.EndBlendMode();
            Raylib.BeginBlendMode(mode);
            blend = mode;
        }
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        open = true;
    }

    void Vertex(Vector3 p, Vector2 uv, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A quad around a centre, spanned by half-extent vectors scaled to full size.</summary>
    public void Quad(Vector3 centre, Vector3 right, Vector3 up, Engine.Color color)
    {
        // Without a preceding Use, quads come out with a white tint and alpha blending.
        if (!open) Use(null);
        var c = Convert.ToRl(color * tint);
        var r = right * 0.5f; var u = up * 0.5f;
        Vertex(centre - r - u, new(0, 1), c);
        Vertex(centre + r - u, new(1, 1), c);
        Vertex(centre + r + u, new(1, 0), c);
        Vertex(centre - r + u, new(0, 0), c);
    }

    /// <summary>A quad along a segment, turned to face the camera.</summary>
    public void Segment(Vector3 a, Vector3 b, float widthA, float widthB, Engine.Color colorA, Engine.Color colorB)
    {
        if (!open) Use(null);
        var dir = b - a;
        if (dir.LengthSquared() < 1e-12f) return;
        var toCam = cameraPos - (a + b) * 0.5f;
        var side = Vector3.Cross(dir, toCam).NormalizedOrZero();
        // A segment pointing straight at the camera has no sideways direction from the cross
        // product, so the camera's right stands in.
        if (side == Vector3.Zero) side = CameraRight;
        var ca = Convert.ToRl(colorA * tint);
        var cb = Convert.ToRl(colorB * tint);
        Vertex(a - side * widthA * 0.5f, new(0, 1), ca);
        Vertex(b - side * widthB * 0.5f, new(1, 1), cb);
        Vertex(b + side * widthB * 0.5f, new(1, 0), cb);
        Vertex(a + side * widthA * 0.5f, new(0, 0), ca);
    }

    public void Flush()
    {
        if (!open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        // The next Use must bind its texture and begin again, even for the same texture; the blend
        // mode stays set.
        open = false;
    }
}
