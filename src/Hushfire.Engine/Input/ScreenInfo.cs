namespace Hushfire.Engine;

/// <summary>
/// The screen the game draws to, in pixels, as input and the platform services see it. The size is
/// the one <see cref="Screen"/> keeps (one source for cameras and input alike); the host sets it
/// (after <see cref="Runtime.Reset"/>, which restores 1280 x 720, and on every resize).
/// </summary>
public static class ScreenInfo
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    // Input's frame system resets the screen with the rest of the run's input state.
    static ScreenInfo() => Input.Register();

    public static int Width => Screen.Width;
    public static int Height => Screen.Height;

    /// <summary>Raised after <see cref="SetSize"/> changes the size.</summary>
    public static event Action? Resized;

    public static Rect Rect => new(0, 0, Width, Height);

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Screen.Width = width;
        Screen.Height = height;
        try { Resized?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Screen resize handler failed"); }
    }

    internal static void Reset()
    {
        Screen.Width = DefaultWidth;
        Screen.Height = DefaultHeight;
        Resized = null;
    }
}
