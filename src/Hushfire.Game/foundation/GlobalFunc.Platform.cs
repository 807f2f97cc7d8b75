using Hushfire.Engine;
using Hushfire.Engine.UI;

public static partial class GlobalFunc
{
    public const int MaxScreenWidth = 1280;

    /// <summary>Screen set-up at start: width capped at 1280 pixels, no vertical sync, 30 frames per second.</summary>
    public static void StartSetting()
    {
        int width = ScreenInfo.Width, height = ScreenInfo.Height;
        if (width >= MaxScreenWidth)
            Device.SetResolution(MaxScreenWidth, (int)(height / (width / (float)MaxScreenWidth)), true);
        width = ScreenInfo.Width;
        height = ScreenInfo.Height;
        if ((float)width / height < 1.5f)
        {
            // narrow screens scale the canvas by its width
            var scaler = GameObject.Find("Canvas")?.GetComponent<CanvasScaler>();
            if (scaler != null) scaler.MatchWidthOrHeight = 0f;
            else Log.Warning("StartSetting: no \"Canvas\" with a canvas scaler to match by width.");
        }
        Device.VSyncCount = 0;
        Device.TargetFrameRate = 30;
    }

    /// <summary>Shows the image of the child "On" when <paramref name="active"/>, else the image of the child "Off".</summary>
    public static void OnOff(GameObject target, bool active)
    {
        var on = target.Transform.Find("On")?.GetComponent<Image>();
        var off = target.Transform.Find("Off")?.GetComponent<Image>();
        if (on != null) on.Enabled = active;
        if (off != null) off.Enabled = !active;
    }

    /// <summary>Vibrates once when the haptics option is on.</summary>
    public static void Haptic()
    {
        var file = SniperKit.LocalFile.Instance;
        if (file is null) return;
        file.GameOptionLoad();
        if (file.GameOptionData.isHaptic) Device.Vibrate();
    }

    /// <summary>The post-processing volume on the stage controller's object, while a stage runs.</summary>
    public static Volume? GetVolume()
    {
        var mode = GameMode.Instance;
        return mode.IsAlive() ? mode.GetComponent<Volume>() : null;
    }

    public static bool IsNetwork => Device.Reachability != NetworkReachability.NotReachable;
}
