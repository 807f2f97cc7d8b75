using System.Globalization;
using System.Numerics;
using Hushfire.Engine;

/// <summary>Labels of a vector field's components, for the data editor.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class VectorLabelsAttribute : Attribute
{
    public readonly string[] Labels;

    public VectorLabelsAttribute(params string[] labels) => Labels = labels;
}

/// <summary>A named record of the data asset; the name is what the game looks records up by.</summary>
[Serializable]
public abstract class NamedData
{
    public string name = "";

    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>
/// The game's fixed data: stages, weapons, skills, languages and defaults, loaded once from
/// "Scriptables/TableManager".
/// </summary>
public class TableManager : DataAsset
{
    public const string ResourcePathName = "Scriptables/TableManager";

    internal static TableManager? _instance;

    static TableManager() => Runtime.Resetting += () => _instance = null;

    public List<StageData> stageDatas = new();
    public List<StageData> stageExDatas = new();
    public List<StageData> zombieStages = new();
    public List<LanguageData> languageDatas = new();
    public List<ItemData> itemDatas = new();
    public List<SkillData> normalSkills = new();
    public DefaultData defaultData = new();

    public List<StageData> StageDatas => stageDatas;
    public List<StageData> StageExDatas => stageExDatas;
    public List<StageData> ZombieStages => zombieStages;
    public List<LanguageData> LanguageDatas => languageDatas;
    public List<ItemData> ItemDatas => itemDatas;
    public List<SkillData> NormalSkills => normalSkills;
    public DefaultData DefaultData => defaultData;

    /// <summary>The loaded asset; a failed load is tried again at the next access.</summary>
    public static TableManager? Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = Resources.Load<TableManager>(ResourcePathName);
            return _instance;
        }
    }

    /// <summary>The stage number an entry of the stage list carries in its name; null (logged) when it has none.</summary>
    static int? StageNumber(StageData s)
    {
        if (int.TryParse(s.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        Log.Error($"Stage list entry '{s.name}' is not numbered; it is left out.");
        return null;
    }

    /// <summary>The stages of a chapter (zero-based, five stages each), in list order.</summary>
    public List<StageData> GetStages(int stage)
    {
        var list = new List<StageData>();
        foreach (var s in stageExDatas)
            if (StageNumber(s) is int n && n >= 1 && (n - 1) / 5 == stage) list.Add(s);
        return list;
    }

    /// <summary>The stage whose number is index + 1, or null.</summary>
    public StageData? GetStage(int index)
    {
        foreach (var s in stageExDatas)
            if (StageNumber(s) == index + 1) return s;
        return null;
    }

    // Only the three weapon kinds count; a plain WeaponData entry is never a weapon.
    static bool IsWeapon(ItemData item) => item is WeaponData && item.GetType() != typeof(WeaponData);

    public WeaponData? GetWeaponData(string id, int level)
    {
        foreach (var item in itemDatas)
            if (IsWeapon(item) && item is WeaponData w && w.categoryID == id && w.level == level) return w;
        return null;
    }

    WeaponData? FirstWeapon(string id)
    {
        foreach (var item in itemDatas)
            if (IsWeapon(item) && item is WeaponData w && w.categoryID == id) return w;
        return null;
    }

    public string GetItemName_Weapon(string id) => FirstWeapon(id)?.itemName ?? "";
    public GameObject? GetItemPrefab_Weapon(string id) => FirstWeapon(id)?.prefab;
    public Sprite? GetItemUI_Weapon(string id) => FirstWeapon(id)?.ui;

    public StageData? GetZombieStage(string scene, string layer)
    {
        foreach (var s in zombieStages)
            if (s.sceneName == scene && s.layer == layer) return s;
        return null;
    }

    public StageData? GetZombieStage(int index) => index >= 0 && index < zombieStages.Count ? zombieStages[index] : null;
}

/// <summary>Defaults of the data asset.</summary>
[Serializable]
public class DefaultData
{
    public StageData? tutorialStage;
    [VectorLabels("Min", "Max", "Init")] public Vector3 rotateSensi = new(1, 5, 3);
    [VectorLabels("Min", "Max", "Init")] public Vector3 aimingSensi = new(1, 5, 3);
}

/// <summary>One stage: its scene and layer, timings, rewards, switches and three missions.</summary>
[Serializable]
public class StageData : NamedData
{
    public const string TutorialName = "Tutorial";
    public const string DummyName = "DummyStageData";
    public const string ZombieFragment = "ZombieStage";

    public string? sceneName;
    public string layer = "";
    public Sprite? image2D;
    public float gamePlayTime;
    public int defaultPoint;
    public int defaultGold;
    public bool skillActive = true;
    public bool adHintActive = true;
    public bool goldEvent;
    public bool useRifle;
    public int maxShotCount = 8;
    public bool trafficEnable = true;
    public bool wind;
    public bool snow;
    public bool rain;
    [VectorLabels("LeftRight", "UpDown", "Distance")] public Vector3[] viewRecommended = Array.Empty<Vector3>();
    public GameMissionData? mission1Data;
    public GameMissionData? mission2Data;
    public GameMissionData? mission3Data;

    public string? SceneName => sceneName;
    public string Layer => layer;
    public Sprite? Image2D => image2D;
    public float GamePlayTime => gamePlayTime;
    public int DefaultPoint => defaultPoint;
    public int DefaultGold => defaultGold;
    public bool SkillActive => skillActive;
    public bool AdHintActive => adHintActive;
    public bool GoldEvent => goldEvent;
    public bool UseRifle => useRifle;
    public int MaxShotCount => maxShotCount;
    public bool TrafficEnable => trafficEnable;
    public bool Wind => wind;
    public bool Snow => snow;
    public bool Rain => rain;
    public Vector3[] ViewRecommended => viewRecommended;

    /// <summary>Zero-based stage index from the name: "Tutorial" -1, dummy and zombie stages 0, stage n gives n - 1.</summary>
    public int Index
    {
        get
        {
            if (name == TutorialName) return -1;
            if (name == DummyName || name.Contains(ZombieFragment, StringComparison.Ordinal)) return 0;
            if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n - 1;
            // an unnumbered stage keeps no progress, like the tutorial
            Log.Error($"Stage '{name}' is not numbered; its index is -1.");
            return -1;
        }
    }

    /// <summary>The three missions in order (entries may be null).</summary>
    public GameMissionData?[] Missions => new[] { mission1Data, mission2Data, mission3Data };
}

/// <summary>A stage that runs as zombie waves.</summary>
[Serializable]
public class ZombieStageData : StageData { }

/// <summary>One mission of a stage: what is measured and the value to reach.</summary>
[Serializable]
public class GameMissionData : NamedData
{
    public enum MissionType
    {
        elapsedTime = 0,
        remainingTime = 1,
        remainingBulletCount = 2,
        headShotCount = 3,
        continuityTarget = 4,
        interactiveCount = 5,
        point = 6,
        handle = 7,
    }

    public MissionType missionType;
    public int missionValue = 1;
}

/// <summary>An item of the shop; weapons are its subclasses.</summary>
[Serializable]
public class ItemData : NamedData
{
    public string? id;
    public string itemName = "UNKNOWN";
}

/// <summary>One level of a weapon.</summary>
[Serializable]
public class WeaponData : ItemData, IContentCallback
{
    public string categoryID = "";
    public int level = 1;
    public GameObject? prefab;
    public Sprite? ui;
    public int damage = 10;
    public float speed = 1;
    public int count = 2;
    public int UIDamage = 1;
    public int UISpeed = 1;
    public int UICount = 1;
    public bool isBoltAction;
    public float boltAngle = 12;
    [VectorLabels("Delay", "TimeOut", "TimeIn")] public Vector3 boltDelay = new(0.5f, 0.5f, 0.5f);
    public int rateOfFire = 60;
    public int scopeIndex;
    public Vector2[] zoomFovList = { new(20, 1) };
    public float zoomingDuration = 0.3f;
    [VectorLabels("Left", "Right")] public Vector2 yawDirection = new(-50, 50);
    [VectorLabels("Min", "Max")] public Vector2 yawRange = new(-2, 2);
    [VectorLabels("Min", "Max")] public Vector2 pitchRange = new(4, 6);
    [VectorLabels("Min", "Max")] public Vector2 timeRange = new(0.07f, 0.09f);
    [VectorLabels("Min", "Max")] public Vector2 returnSpeed = new(4, 6);
    public AnimationCurve returnCurve = new();
    [VectorLabels("Scale", "TimeOut", "TimeInt")] public Vector3 scopeRecoil = new(1.25f, 0.05f, 0.3f);
    public float hitPositionReactionRadius = 3;
    float shotDelay = 1;

    /// <summary>Seconds between shots: 60 / rateOfFire once the record is enabled, 1 before.</summary>
    public float ShotDelay => shotDelay;

    /// <summary>Derives the shot delay from the rate of fire (run when the record loads).</summary>
    public void OnEnable()
    {
        if (rateOfFire > 0) shotDelay = 60f / rateOfFire;
        else Log.Warning($"Weapon '{name}' has rate of fire {rateOfFire}; the shot delay stays {shotDelay}.");
    }

    void IContentCallback.OnLoaded() => OnEnable();
}

[Serializable] public class RifleData : WeaponData { }
[Serializable] public class SniperData : WeaponData { }
[Serializable] public class PistolData : WeaponData { }

/// <summary>A skill of the skill board; its kinds are the subclasses.</summary>
[Serializable]
public class SkillData : NamedData
{
    public enum SkillAction { Active = 0, Passive = 1 }

    /// <summary>A draw weight; the value is the weight itself.</summary>
    public enum Probability { High = 75, Middle = 50, Low = 25 }

    public SkillAction action = SkillAction.Active;
    public string Id = "";
    public Sprite? icon;
    public Sprite? icon2;
    public Probability normalProbability = Probability.High;
    public Probability adProbability = Probability.High;
    public Probability goldProbability = Probability.High;

    public SkillAction Action => action;
    public string ID => Id;
    public Sprite? Icon => icon;
    public Sprite? Icon2 => icon2;
    public Probability NormalProbability => normalProbability;
    public Probability AdProbability => adProbability;
    public Probability GoldProbability => goldProbability;

    /// <summary>How long the skill's effect lasts, for the skill button's fill.</summary>
    public virtual float GetSkillTime() => 0f;
}

/// <summary>Slows time: fade in, hold, fade out.</summary>
[Serializable]
public class SlowTimeSkillData : SkillData
{
    public float slowTimer = 1;
    public float slowInTimer = 1;
    public float slowOutTimer = 1;
    public float scaleValue = 0.2f;

    public float SlowTimer => slowTimer;
    public float SlowInTimer => slowInTimer;
    public float SlowOutTimer => slowOutTimer;
    public float ScaleValue => scaleValue;

    public override float GetSkillTime() => slowInTimer + slowTimer + slowOutTimer;
}

/// <summary>Identifies a number of targets at once.</summary>
[Serializable]
public class SearchTargetSkillData : SkillData
{
    public int count;

    public int Count => count;

    /// <summary>The identification time of the running stage's gauge; 0 outside a stage.</summary>
    public override float GetSkillTime() => GameHooks.IdentificationTime?.Invoke() ?? 0f;
}

/// <summary>Extra bullets for the stage.</summary>
[Serializable]
public class AddBulletSkillData : SkillData
{
    public int bulletCount;

    public int BulletCount => bulletCount;
}

/// <summary>Extra damage on every hit.</summary>
[Serializable]
public class AddDamageSkillData : SkillData
{
    public int damage;

    public int Damage => damage;
}

/// <summary>A language the options offer.</summary>
[Serializable]
public class LanguageData : NamedData
{
    public string languageName = "";
    public Sprite? image2D;

    public string LanguageName => languageName;
    public Sprite? Image2D => image2D;
}

/// <summary>Point costs; kept with the data, read by nothing.</summary>
[Serializable]
public class ScoreData : NamedData
{
    public int TargetHeadShotCost;
    public int TargetShotCost;
    public int NormalShotCost;
    public int ObjectShotCost;
    public int RemainingTimeCost;

    public int GetTargetHeadShotCost => TargetHeadShotCost;
    public int GetTargetShotCost => TargetShotCost;
    public int GetNormalShotCost => NormalShotCost;
    public int GetObjectShotCost => ObjectShotCost;
    public int GetRemainingTimeCost => RemainingTimeCost;
}
