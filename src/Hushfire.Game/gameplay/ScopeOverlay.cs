using Hushfire.Engine;

/// <summary>Shows the scope's dark ring while the rig is zoomed in; the ring texture is made here.</summary>
public class ScopeOverlay : Behaviour
{
    public GameObject? overlay;
    static Texture2D? ring;

    protected override void Awake()
    {
        StageHooks.OpenScope = _ => overlay?.SetActive(true);
        StageHooks.CloseScope = _ => overlay?.SetActive(false);
        var lens = overlay?.Transform.Find("Lens")?.GameObject.GetComponent<RawImage>();
        if (lens != null) lens.Texture = ring ??= MakeRing(256);
    }

    protected override void OnDestroy()
    {
        StageHooks.OpenScope = null;
        StageHooks.CloseScope = null;
    }

    /// <summary>Clear inside the lens, a soft dark edge, black outside.</summary>
    static Texture2D MakeRing(int size)
    {
        var pixels = new Color[size * size];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = MathEx.Clamp01((r - 0.90f) / 0.08f);
                pixels[y * size + x] = new Color(0.02f, 0.024f, 0.028f, a);
            }
        var texture = new Texture2D(size, size) { Name = "ScopeRing" };
        texture.SetPixels(pixels);
        return texture;
    }
}
