namespace Hushfire.Engine;

public static partial class Device
{
    public const int DefaultTargetFrameRate = 30;

    /// <summary>The resolution the game asked for, or null: the host renders at most at this size.</summary>
    public static (int Width, int Height)? RequestedResolution { get; private set; }

    public static bool FullScreen { get; set; }

    /// <summary>Frames per second the host aims at.</summary>
    public static int TargetFrameRate { get; set; } = DefaultTargetFrameRate;

    /// <summary>0: no vertical sync; n: wait for n vertical blanks per frame.</summary>
    public static int VSyncCount { get; set; }

    /// <summary>Raised after the requested resolution or full-screen mode changes.</summary>
    public static event Action? ScreenSettingsChanged;

    /// <summary>
    /// Asks for a rendering resolution and full-screen mode. The screen size reads as the request at
    /// once; the host applies it and keeps <see cref="ScreenInfo"/> up to date afterwards.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"Resolution {width} x {height} refused.");
            return;
        }
        RequestedResolution = (width, height);
        FullScreen = fullScreen;
        ScreenInfo.SetSize(width, height);
        try { ScreenSettingsChanged?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Screen settings handler failed"); }
    }

    /// <summary>The part of the screen clear of notches and rounded corners: on the desktop, the whole window.</summary>
    public static Rect SafeArea => ScreenInfo.Rect;

    static void ResetScreen()
    {
        RequestedResolution = null;
        FullScreen = false;
        TargetFrameRate = DefaultTargetFrameRate;
        VSyncCount = 0;
        ScreenSettingsChanged = null;
    }
}
