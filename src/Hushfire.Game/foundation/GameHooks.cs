using Hushfire.Engine;

/// <summary>
/// Links from the foundation to objects of a running stage or lobby. Each is empty until the
/// owner sets it (the stage controller, the camera rig, the lobby sound player) and empty again
/// when that owner goes away; the foundation treats an empty link as "not there".
/// </summary>
public static class GameHooks
{
    static GameHooks() => Runtime.Resetting += () =>
    {
        IdentificationTime = null;
        CameraRig = null;
        StageController = null;
        LobbyConfirmSound = null;
    };

    /// <summary>Plays the lobby sound player's confirm sound; set by the lobby sound player while it lives.</summary>
    public static Action? LobbyConfirmSound;

    /// <summary>The running stage controller's object; set by the stage controller.</summary>
    public static Func<GameObject?>? StageController;

    /// <summary>Seconds the running stage's identification gauge needs; set by the stage controller.</summary>
    public static Func<float>? IdentificationTime;

    /// <summary>The running stage's camera rig, which takes the sensitivity and fire options; set by the stage controller.</summary>
    public static Func<ICameraRigOptions?>? CameraRig;
}

/// <summary>What the camera rig takes from the option record.</summary>
public interface ICameraRigOptions
{
    void SetRotateSensi(float value);
    void SetAimingSensi(float value);
    void SetShotType(int value);
}
