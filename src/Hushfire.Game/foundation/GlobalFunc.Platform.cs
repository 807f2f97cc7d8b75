using Hushfire.Engine;

public static partial class GlobalFunc
{
    public const int MaxScreenWidth = 1280;

    /// <summary>Screen set-up at start: width capped at 1280 pixels, no vertical sync, 30 frames per second.</summary>
    public static void StartSetting()
    {
        int width = ScreenInfo.Width, height = ScreenInfo.Height;
        if (width >= MaxScreenWidth)
            Platform.SetResolution(MaxScreenWidth, (int)(height / (width / (float)MaxScreenWidth)), true);
        width = ScreenInfo.Width;
        height = ScreenInfo.Height;
        if ((float)width / height < 1.5f) MatchCanvasByWidth?.Invoke();
        Platform.VSyncCount = 0;
        Platform.TargetFrameRate = 30;
    }

    /// <summary>Sets the "Canvas" scaler to scale by width (narrow screens).</summary>
    internal static Action? MatchCanvasByWidth;

    /// <summary>Vibrates once when the haptics option is on.</summary>
    public static void Haptic()
    {
        var file = SniperKit.LocalFile.Instance;
        if (file is null) return;
        file.GameOptionLoad();
        if (file.GameOptionData.isHaptic) Platform.Vibrate();
    }

    /// <summary>The post-processing volume on the stage controller's object, while a stage runs.</summary>
    public static Volume? GetVolume()
    {
        var go = GameHooks.StageController?.Invoke();
        return go.IsAlive() ? go.GetComponent<Volume>() : null;
    }

    public static bool IsNetwork => Platform.Reachability != NetworkReachability.NotReachable;
}
