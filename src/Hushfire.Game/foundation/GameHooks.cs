using Hushfire.Engine;

/// <summary>
/// Links from the foundation to objects of a running stage. Each is empty until the
/// owner sets it (the stage controller) and empty again
/// when that owner goes away; the foundation treats an empty link as "not there".
/// </summary>
public static class GameHooks
{
    static GameHooks() => Runtime.Resetting += () =>
    {
        IdentificationTime = null;
    };

    /// <summary>Seconds the running stage's identification gauge needs; set by the stage controller.</summary>
    public static Func<float>? IdentificationTime;
}
