using System.Collections;
using Hushfire.Engine;

/// <summary>
/// The lobby-less mode: plays the stages one after another and keeps its progress in the local
/// progress file. Its existence tells the stage controller and the result board which mode runs.
/// </summary>
public sealed class SimpleIntro
{
    static SimpleIntro? _instance;
    public static SimpleIntro? Instance => _instance;

    public const string SceneName = "SimpleIntroScene";
    public const string FinalPanelPath = "Canvas/AllwaysVisible";
    public const int finalStage = 19;

    public OfflineDatas OfflineData { get; private set; } = new();

    static SimpleIntro() => Runtime.Resetting += () => _instance = null;

    public static SimpleIntro CreateSimpleIntro()
    {
        var intro = new SimpleIntro();
        _instance = intro;
        intro.LoadOfflineData();
        return intro;
    }

    public void LoadOfflineData()
    {
        OfflineData = OfflineDatas.Load();
        // A progress past the last stage (the game was closed after the final stage) starts again at the first.
        if (OfflineData.nextStage >= 0 && TableManager.Instance?.GetStage(OfflineData.nextStage) is null)
        {
            Log.Warning($"Progress points to stage index {OfflineData.nextStage}, which does not exist; starting again from the first stage.");
            OfflineData.nextStage = 0;
            SaveOfflineData();
        }
    }

    public void InitOfflineData() => OfflineData.Init();

    public void SaveOfflineData() => OfflineData.Save();

    /// <summary>A stage of this mode was won: its experience and gold are added and the next stage is remembered.</summary>
    public void StageCleared(int stage)
    {
        var manager = StageManager.Instance;
        var data = manager?.stageData;
        if (manager != null && data != null)
        {
            manager.gameData.addExp = data.defaultPoint + (data.mission2Data?.missionValue ?? 0);
            manager.gameData.addGold = data.defaultGold;
        }
        // kept as it is even when that stage has no scene here: the start chooses a playable stage
        OfflineData.nextStage = Math.Max(OfflineData.nextStage, stage + 1);
        OfflineData.exp = OfflineDatas.AddSaturated(OfflineData.exp, manager?.gameData.addExp ?? 0);
        OfflineData.gold = OfflineDatas.AddSaturated(OfflineData.gold, manager?.gameData.addGold ?? 0);
        SaveOfflineData();
    }

    /// <summary>The double-gold reward: the play's gold once more.</summary>
    public void TwiceGold()
    {
        OfflineData.gold = OfflineDatas.AddSaturated(OfflineData.gold, StageManager.Instance?.gameData.addGold ?? 0);
        SaveOfflineData();
    }

    /// <summary>On the mode's last stage: opens the farewell panel and answers true.</summary>
    public bool CheckFinalStage()
    {
        if (StageManager.Instance?.stageData?.Index != finalStage) return false;
        var root = GameMode.Instance?.GameObject.Transform.Find(FinalPanelPath) ?? GameObject.Find(FinalPanelPath)?.Transform;
        var panel = root?.Children.FirstOrDefault(c => c.GameObject.Name == "LastFarewell");
        if (panel is null)
        {
            Log.Error("The last stage's scene has no farewell panel \"LastFarewell\"; moving on to the first stage.");
            return false;
        }
        panel.GameObject.SetActive(true);
        panel.Find("ReplayButton")?.GetComponent<Button>()?.OnClick.AddListener(GoFirstStage);
        panel.Find("ExitButton")?.GetComponent<Button>()?.OnClick.AddListener(ExitLastStage);
        return true;
    }

    public void GoFirstStage()
    {
        OfflineData.nextStage = 0;
        SaveOfflineData();
        StageManager.Instance?.LoadScene(SceneName);
    }

    public void ExitLastStage()
    {
        OfflineData.nextStage = 0;
        SaveOfflineData();
        if (GameMode.Instance is { } mode) mode.ExitGame();
        else Device.Quit();
    }

    /// <summary>Starts the attribution SDK; every call makes another host object, as both start-up scenes do.</summary>
    public static void InitAdjust(string adjustAppToken)
    {
        new GameObject("Adjust");
        Hushfire.Platform.Sdks.Attribution.Start(adjustAppToken);
    }
}

/// <summary>The start-up scene's component: screen and services, the data queue, then the next stage.</summary>
public class SimpleIntroScript : Behaviour
{
    public const string TutorialScene = "Stage_Tutorial";

    protected override void Start()
    {
        GlobalFunc.StartSetting();
        InitializeMobileService();
        SimpleIntro.CreateSimpleIntro();
        InitLobbyData();
    }

    /// <summary>The attribution SDK's app token.</summary>
    public const string AttributionToken = "h5k2q9wz7m3x";

    public void InitializeMobileService() => StartMobileServices();

    /// <summary>The main-thread queue, attribution, analytics and the ad networks; each repeated start follows its service's rule.</summary>
    public static void StartMobileServices()
    {
        InUpdateEventExecutor.Initialize();
        SimpleIntro.InitAdjust(AttributionToken);
        FacebookService.Instance.InitFacebook();
        FirebaseService.Instance.InitFirebase();
        AdTypeService.Instance.InitAdType();
    }

    /// <summary>Queues the data loads and then the stage choice; offline every load ends at once with its defaults.</summary>
    public void InitLobbyData()
    {
        var queue = WorkflowManager.Instance;
        if (queue is null)
        {
            Log.Error("SimpleIntroScript: no workflow queue; going on without the data loads.");
            GoNext();
            return;
        }
        if (!BackendClient.IsClientLoggedIn()) Log.Info("SimpleIntroScript: no backend login; every load takes its local defaults.");
        StartUpLoads.Queue(queue);
        queue.Add(new FunctionCallWorkflow(GoNext), true);
    }

    public void GoNext() => StartRoutine(RunGoNext());

    IEnumerator RunGoNext()
    {
        while (WorkflowManager.Instance is { } q && !q.IsComplete()) yield return null;
        var manager = StageManager.Instance;
        if (manager is null) yield break;
        manager.weaponData = TableManager.Instance?.GetWeaponData("AWP", 5);
        if (manager.weaponData is null) Log.Error("SimpleIntroScript: the weapon \"AWP\" level 5 is not in the table.");
        if ((SimpleIntro.Instance?.OfflineData.nextStage ?? 0) < 0) EnterTutorial();
        else EnterGame();
    }

    public void EnterTutorial()
    {
        var manager = StageManager.Instance!;
        var tutorial = TableManager.Instance?.defaultData.tutorialStage;
        string? scene = tutorial?.sceneName;
        if (tutorial is null || scene is null || !File.Exists(Path.Combine(Content.ScenesFolder, scene + ".scene.json")))
        {
            Log.Info($"SimpleIntroScript: the tutorial scene \"{scene ?? TutorialScene}\" does not exist; starting stage 1 instead.");
            EnterStage(0);
            return;
        }
        manager.stageData = tutorial;
        manager.LoadScene(scene);
    }

    public void EnterGame() => EnterStage(SimpleIntro.Instance?.OfflineData.nextStage ?? 0);

    void EnterStage(int index)
    {
        var manager = StageManager.Instance!;
        // a stage whose scene this build does not have is never loaded: the first installed stage plays instead
        var stage = StageLauncher.Playable(index) ?? StageLauncher.Playable(0);
        if (stage?.sceneName is not { } scene)
        {
            Log.Error($"SimpleIntroScript: no stage {index} in the stage table; nothing to play.");
            return;
        }
        manager.stageData = stage;
        manager.LoadScene(scene);
    }

    /// <summary>Fades every image under "Canvas" in from transparent white over 0.5 s.</summary>
    public void FadeIn()
    {
        var canvas = GameObject.Find("Canvas");
        if (canvas is null) return;
        foreach (var image in canvas.GetComponentsInChildren<Image>(true))
        {
            var img = image;
            img.Color = new Color(1, 1, 1, 0);
            Tween.To(() => img.Alpha, a => img.Alpha = a, 1f, 0.5f).SetTarget(img);
        }
    }
}
