namespace Hushfire.Engine;

/// <summary>The screen the game draws to, in pixels. The host sets it (after <see cref="Runtime.Reset"/>, and on every resize).</summary>
public static class ScreenInfo
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    // Input's frame system resets the screen with the rest of the run's input state.
    static ScreenInfo() => Input.Register();

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Raised after the size changes.</summary>
    public static event Action? Resized;

    public static Rect Rect => new(0, 0, Width, Height);

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        try { Resized?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Screen resize handler failed"); }
    }

    internal static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        Resized = null;
    }
}
