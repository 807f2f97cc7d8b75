using System.Numerics;

namespace Hushfire.Engine.UI;

/// <summary>Clips its children to its graphic's shape (its rect for pointer tests); inverted, it shows them
/// only outside that shape.</summary>
public class Mask : Behaviour
{
    [Serialized] bool showMaskGraphic = true;
    [Serialized] bool inverse;

    /// <summary>Whether the mask's own graphic is drawn, or only used to cut.</summary>
    public bool ShowMaskGraphic { get => showMaskGraphic; set => showMaskGraphic = value; }

    /// <summary>Children show outside the shape instead of inside it (a hole in an overlay).</summary>
    public bool Inverse { get => inverse; set => inverse = value; }

    public Graphic? Graphic => GetComponent<Graphic>();

    /// <summary>Whether a screen point lies inside the mask's shape.</summary>
    public bool ContainsScreenPoint(Vector2 p)
    {
        var rt = Transform as RectTransform;
        if (rt is null || !rt.WorldRect.Contains(p)) return false;
        if (Graphic is Image { Shape: not ImageShape.Rectangle } image)
            return Image.ShapeContains(image.Shape, image.GetDrawRect(), image.CornerRadius, rt.WorldToLocal(p));
        return true;
    }
}

/// <summary>Clips its children to its rect, less an inner padding (left, bottom, right, top).</summary>
public class RectMask2D : Behaviour
{
    [Serialized] Vector4 padding;

    public Vector4 Padding { get => padding; set => padding = value; }

    /// <summary>The clipping rectangle in world units.</summary>
    public Rect ClipRect
    {
        get
        {
            if (Transform is not RectTransform rt) return default;
            var r = rt.WorldRect;
            var s = rt.LossyScale;
            return new Rect(r.X + padding.X * s.X, r.Y + padding.Y * s.Y,
                Math.Max(0, r.Width - (padding.X + padding.Z) * s.X), Math.Max(0, r.Height - (padding.Y + padding.W) * s.Y));
        }
    }
}

/// <summary>A copy of the graphic drawn behind it, offset and tinted.</summary>
public class Shadow : Behaviour
{
    [Serialized] Color effectColor = new(0, 0, 0, 0.5f);
    [Serialized] Vector2 effectDistance = new(1, -1);
    [Serialized] bool useGraphicAlpha = true;

    public Color EffectColor { get => effectColor; set => effectColor = value; }

    /// <summary>Offset in canvas units (Y up).</summary>
    public Vector2 EffectDistance { get => effectDistance; set => effectDistance = value; }

    /// <summary>Multiply the effect's alpha by the graphic's drawn alpha.</summary>
    public bool UseGraphicAlpha { get => useGraphicAlpha; set => useGraphicAlpha = value; }

    /// <summary>The offsets of the copies, in canvas units.</summary>
    public virtual IReadOnlyList<Vector2> Offsets => new[] { effectDistance };

    public Color ColorFor(Color graphicDrawColor) =>
        useGraphicAlpha ? effectColor with { A = effectColor.A * graphicDrawColor.A } : effectColor;
}

/// <summary>Four copies around the graphic, one per diagonal.</summary>
public class Outline : Shadow
{
    public override IReadOnlyList<Vector2> Offsets
    {
        get
        {
            var d = EffectDistance;
            return new[] { new Vector2(d.X, d.Y), new Vector2(d.X, -d.Y), new Vector2(-d.X, d.Y), new Vector2(-d.X, -d.Y) };
        }
    }
}

/// <summary>A screen-space particle of a <see cref="UIParticle"/>.</summary>
public struct UIParticleState
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Size;
    public float Rotation;
    public Color Color;
    public float Age;
    public float Lifetime;
}

/// <summary>
/// A small particle effect on a canvas: emits from the rect's centre at a rate and in bursts, ages the
/// particles and fades them; the host draws <see cref="Particles"/> (screen pixels) with the sprite.
/// </summary>
public class UIParticle : Graphic
{
    [Serialized] Sprite? sprite;
    [Serialized] bool playOnAwake = true;
    [Serialized] bool loop = true;
    [Serialized] float duration = 1f;
    [Serialized] float rate = 10f;
    [Serialized] int burst;
    [Serialized] float lifetime = 1f;
    [Serialized] float speed = 100f;
    [Serialized] float spread = 360f;
    [Serialized] float startSize = 16f;
    [Serialized] float endSize = 16f;
    [Serialized] Color endColor = new(1, 1, 1, 0);
    [Serialized] Vector2 gravity;
    [Serialized] int maxParticles = 200;
    [Serialized] bool unscaledTime;
    [Serialized] int seed = 1;

    readonly List<UIParticleState> particles = new();
    float emitDebt, time;
    Rng? rng;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public bool Loop { get => loop; set => loop = value; }
    public float Duration { get => duration; set => duration = value; }
    public float Rate { get => rate; set => rate = value; }
    public int Burst { get => burst; set => burst = value; }
    public float Lifetime { get => lifetime; set => lifetime = value; }
    public float Speed { get => speed; set => speed = value; }

    /// <summary>Emission cone in degrees around up (360 = all directions).</summary>
    public float Spread { get => spread; set => spread = value; }
    public float StartSize { get => startSize; set => startSize = value; }
    public float EndSize { get => endSize; set => endSize = value; }
    public Color EndColor { get => endColor; set => endColor = value; }
    public Vector2 Gravity { get => gravity; set => gravity = value; }
    public int MaxParticles { get => maxParticles; set => maxParticles = Math.Max(0, value); }
    public bool UnscaledTime { get => unscaledTime; set => unscaledTime = value; }

    public bool IsPlaying { get; private set; }
    public IReadOnlyList<UIParticleState> Particles => particles;

    public UIParticle() => RaycastTarget = false;

    protected override void Awake()
    {
        base.Awake();
        if (playOnAwake) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        time = 0;
        emitDebt = 0;
        Emit(burst);
    }

    public void Stop() => IsPlaying = false;
    public void Clear() => particles.Clear();

    public void Emit(int count)
    {
        rng ??= new Rng(seed);
        var centre = RectTransform.WorldRect.Center;
        var scale = RectTransform.LossyScale.X;
        for (int i = 0; i < count && particles.Count < maxParticles; i++)
        {
            float angle = (90 + (rng.Value - 0.5f) * spread) * MathEx.Deg2Rad;
            particles.Add(new UIParticleState
            {
                Position = centre,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed * scale,
                Size = startSize * scale,
                Color = Color,
                Lifetime = Math.Max(0.01f, lifetime),
            });
        }
    }

    protected override void Update()
    {
        float dt = unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0) return;
        var scale = RectTransform.LossyScale.X;
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { particles.RemoveAt(i); continue; }
            p.Velocity += gravity * scale * dt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = MathEx.LerpUnclamped(startSize, endSize, t) * scale;
            p.Color = Color.Lerp(Color, endColor, t);
            particles[i] = p;
        }
        if (!IsPlaying) return;
        time += dt;
        if (!loop && time > duration) { IsPlaying = false; return; }
        if (loop && duration > 0 && time > duration)
        {
            time -= duration;
            Emit(burst);
        }
        emitDebt += rate * dt;
        int n = (int)emitDebt;
        emitDebt -= n;
        Emit(n);
    }
}
