using Hushfire.Engine;

/// <summary>The chosen stage and weapon and the current play's counters, kept across scene loads; every scene change goes through it.</summary>
public class StageManager : Singleton<StageManager>
{
    public StageData? stageData;
    public WeaponData? weaponData;
    public GameData gameData = new();
    public int skillCount = 1;
    public bool prevLevelup;

    string? loadSceneName;

    /// <summary>The scene last asked for.</summary>
    public string? LoadSceneName => loadSceneName;

    /// <summary>Replaces the loaded scenes by the named one at the start of the next frame.</summary>
    public void LoadScene(string sceneName)
    {
        loadSceneName = sceneName;
        SceneManager.LoadScene(sceneName);
    }
}

/// <summary>The counters of one play of a stage.</summary>
[Serializable]
public class GameData
{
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
    public int maxContinuousTreatment;
    public int addExp;
    public int addGold;

    public void Reset()
    {
        success = false;
        targetHeadShotCount = 0;
        targetDeadCount = 0;
        subHeadShotCount = 0;
        subDeadCount = 0;
        targetingCount = 0;
        interactiveDeadCount = 0;
        interactiveCount = 0;
        playTime = 0;
        remainingTime = 0;
        remainingBulletCount = 0;
        stageDefaultPoint = 0;
        stageDefaultGold = 0;
        eventCount = 0;
        continuousTreatment = 0;
        maxContinuousTreatment = 0;
        addExp = 0;
        addGold = 0;
    }
}

/// <summary>On a stage layer: forwards the stage's named events to the layer's state machines.</summary>
public class StageInfo : Behaviour
{
    public StateMachine?[] stageControllStateMachines = Array.Empty<StateMachine?>();

    /// <summary>Sends the event to every state machine of the layer, in order.</summary>
    public void SendEvent(string eventName)
    {
        foreach (var machine in stageControllStateMachines)
            if (machine.IsAlive()) machine.SendEvent(eventName);
    }
}
