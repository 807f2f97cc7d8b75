using Hushfire.Engine;

/// <summary>Gives a scope overlay its lens pictures: the ring (clear lens, black surround) and the lens tint.</summary>
public class ScopeOverlay : Behaviour
{
    public RawImage? ring;
    public RawImage? lens;
    /// <summary>The lens radius as a share of the ring picture's half width.</summary>
    public float lensRadius = 0.45f;
    static readonly Dictionary<int, Texture2D> rings = new();
    static Texture2D? tint;

    protected override void Awake()
    {
        if (ring != null)
        {
            int key = (int)MathF.Round(lensRadius * 1000f);
            if (!rings.TryGetValue(key, out var t)) rings[key] = t = MakeRing(512, lensRadius);
            ring.Texture = t;
        }
        if (lens != null) lens.Texture = tint ??= MakeTint(256);
    }

    /// <summary>Clear inside the lens, a dark soft edge, black outside.</summary>
    static Texture2D MakeRing(int size, float radius)
    {
        var pixels = new Color[size * size];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = MathEx.Clamp01((r - radius * 0.93f) / (radius * 0.07f));
                pixels[y * size + x] = new Color(0.02f, 0.024f, 0.028f, a);
            }
        var texture = new Texture2D(size, size) { Name = "ScopeRing" };
        texture.SetPixels(pixels);
        return texture;
    }

    /// <summary>The glass: clear in the middle, darkening to a cool rim.</summary>
    static Texture2D MakeTint(int size)
    {
        var pixels = new Color[size * size];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float rim = r > 1f ? 0f : MathF.Pow(r, 6f) * 0.55f;
                pixels[y * size + x] = new Color(0.05f, 0.12f, 0.2f, MathF.Min(1f, rim));
            }
        var texture = new Texture2D(size, size) { Name = "ScopeLensTint" };
        texture.SetPixels(pixels);
        return texture;
    }
}
