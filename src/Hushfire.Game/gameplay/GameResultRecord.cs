/// <summary>The stage result sent to the backend's "GameResult" function, member by member in this order.</summary>
public sealed class GameResultRecord
{
    /// <summary>
    /// Members() repeats these names as string literals, so renaming a field leaves the name that
    /// is sent unchanged, and a new field is sent only once it has its own entry there. It reads
    /// the fields when called, so a value changed after From() goes out as changed.
    /// </summary>
    public bool success;
    public int targetHeadShotCount;
    public int targetDeadCount;
    public int subHeadShotCount;
    public int subDeadCount;
    public int targetingCount;
    public int interactiveDeadCount;
    public int interactiveCount;
    public float playTime;
    public float remainingTime;
    public int remainingBulletCount;
    public int stageDefaultPoint;
    public int stageDefaultGold;
    public int eventCount;
    public int continuousTreatment;
    /// <summary>
    /// Comes from From()'s own argument, while the other values are copied out of GameData.
    /// </summary>
    public int stageIndex;

    /// <summary>
    /// Copies plain values, so later changes to d don't reach the record. A field left out of this
    /// list still compiles and goes out as 0 or false, so a new one needs a line here as well as in
    /// Members().
    /// </summary>
    public static GameResultRecord From(GameData d, int stageIndex) => new()
    {
        success = d.success,
        targetHeadShotCount = d.targetHeadShotCount,
        targetDeadCount = d.targetDeadCount,
        subHeadShotCount = d.subHeadShotCount,
        subDeadCount = d.subDeadCount,
        targetingCount = d.targetingCount,
        interactiveDeadCount = d.interactiveDeadCount,
        interactiveCount = d.interactiveCount,
        playTime = d.playTime,
        remainingTime = d.remainingTime,
        remainingBulletCount = d.remainingBulletCount,
        stageDefaultPoint = d.stageDefaultPoint,
        stageDefaultGold = d.stageDefaultGold,
        eventCount = d.eventCount,
        continuousTreatment = d.continuousTreatment,
        stageIndex = stageIndex,
    };

    /// <summary>The members as the function's argument takes them: names and values in order.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Members() => new KeyValuePair<string, object>[]
    {
        new("success", success),
        new("targetHeadShotCount", targetHeadShotCount),
        new("targetDeadCount", targetDeadCount),
        new("subHeadShotCount", subHeadShotCount),
        new("subDeadCount", subDeadCount),
        new("targetingCount", targetingCount),
        new("interactiveDeadCount", interactiveDeadCount),
        new("interactiveCount", interactiveCount),
        new("playTime", playTime),
        new("remainingTime", remainingTime),
        new("remainingBulletCount", remainingBulletCount),
        new("stageDefaultPoint", stageDefaultPoint),
        new("stageDefaultGold", stageDefaultGold),
        new("eventCount", eventCount),
        new("continuousTreatment", continuousTreatment),
        new("stageIndex", stageIndex),
    };
}
