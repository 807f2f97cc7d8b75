using Hushfire.Engine;

/// <summary>
/// Links from the foundation to objects of a running stage or lobby. Each is empty until the
/// owner sets it (the stage controller, the lobby sound player) and empty again
/// when that owner goes away; the foundation treats an empty link as "not there".
/// </summary>
public static class GameHooks
{
    static GameHooks() => Runtime.Resetting += () =>
    {
        IdentificationTime = null;
        LobbyConfirmSound = null;
        UpdateVirtualCurrencys = null;
        UpdateNickName = null;
    };

    /// <summary>The lobby's currency display refresh; set by the lobby while it lives.</summary>
    public static Action? UpdateVirtualCurrencys;

    /// <summary>The lobby's name display refresh; set by the lobby while it lives.</summary>
    public static Action? UpdateNickName;

    /// <summary>Plays the lobby sound player's confirm sound; set by the lobby sound player while it lives.</summary>
    public static Action? LobbyConfirmSound;

    /// <summary>Seconds the running stage's identification gauge needs; set by the stage controller.</summary>
    public static Func<float>? IdentificationTime;
}
