namespace Hushfire.Engine;

/// <summary>The size of the game's screen (the window) in pixels; the host keeps it current.</summary>
public static class Screen
{
    static int width = 1280;
    static int height = 720;

    public static int Width
    {
        get => width;
        set => width = Math.Max(1, value);
    }

    public static int Height
    {
        get => height;
        set => height = Math.Max(1, value);
    }
}
