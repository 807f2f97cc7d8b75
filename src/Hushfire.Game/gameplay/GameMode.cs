/*
 * Runs one stage from its start through play. Start launches Starter, which hands the chosen stage
 * and weapon to StartStage; that fills the rosters, resets the counters and goes through intro and
 * skill choice to CloseSelectSkill, or straight to play for the tutorial and the zombie stage.
 * From then on Update drives the clock, the kill chain, the missions and the joystick hint while
 * the state is state_play. The state field steers nearly all of this, and the rosters are shared
 * with the damage, scoring and end-of-stage code of the class.
 */
using System.Collections;
using System.Numerics;
using DioramaUtil;
using Hushfire.Engine;

/// <summary>The per-stage controller: stage start, rosters, the play clock, pausing and the HUD hub.</summary>
public partial class GameMode : Behaviour
{
    public enum GameState
    {
        state_none = 0,
        state_intro = 1,
        state_waitingtime = 2,
        state_play = 3,
        state_paused = 4,
        state_timeline = 5,
        stage_success = 100,
        stage_failure = 101,
        state_gotolobby = 999,
    }

    /// <summary>
    /// Set in Awake, and cleared when this controller is destroyed or the runtime resets, so
    /// callers have to allow for null.
    /// </summary>
    public static GameMode? Instance;

    // a controller left from an earlier runtime is not the running stage's
    static GameMode() => Runtime.Resetting += () => Instance = null;
    public static readonly string stageRoot = "StagesEx";

    /// <summary>Developer keys (T wins, 1 uses the first skill) work only when this is set.</summary>
    public static bool DeveloperKeys;

    /// <summary>
    /// Seconds spent in state_play, counting up. Remaining time is worked out from it and the
    /// stage's own play time.
    /// </summary>
    public float currentGamePlayTime;
    public float currentWaitingTime;
    public float currentPinchActionTime;
    public float currentZoomActionTime;
    public float currentJoystickActionTime;
    [NonSerialized] public StageData? stageData;
    public GameState state = GameState.state_none;
    public bool isTestBed;
    public bool OrvaneVideo;
    public GameScoreEx? gameScore;
    public PointFeeds? pointFeeds;
    public GameMissionBoard? gameMissionBoard;
    public GameTimeBoard? gameTimeBoard;
    public HitEffectScript? hitEffectScript;
    public ResultBoard? resultBoard;
    public ReturnStage? returnStage;
    public WarningPinch? warningPinch;
    public WarningZoom? warningZoom;
    public RhythmFrame? rhythmFrame;
    public ShiningImpl? shiningImpl;
    public GameObject? inputFrame;
    public GameObject? joyStickControlEffect;
    public DioramaController? dioramaController;
    public Transform? baseFrame;
    public GameObject? popupDialog;
    public GameIntroEx? gameIntroEx;
    public GameSelectSkillBoard? gameSelectSkillBoard;
    public GameUseSkillBoard? gameUseSkillBoard;
    public TargetProgressImpl? targetProgressImpl;
    public OffScreenIndicatorManager? offScreenIndicatorManager;
    public PortraitBoard? portraitBoard;
    public InGameGuide? inGameGuide;
    public Transform? hpFrame;
    public GameObject? shotCount;
    public RectTransform? gameStart;
    public RectTransform? gameEnd;
    public RectTransform? gameFailed;
    public GameObject? goldEventDesc;
    public Button? hintButton;
    public GameObject? titleDesc;
    public GameObject? windEffect;
    public GameObject? rainEffect;
    public GameObject? snowEffect;
    public GameObject? searchPrefab;
    public GameObject? exclamationPrefab;
    public GameObject? hpPrefab;
    public WeaponData? weaponData;
    public GameObject? dialoguePrefab;
    /// <summary>
    /// The longest gap in seconds between two target kills that still continues a chain.
    /// </summary>
    public float deadContinuitySubsequentTime = 5f;
    public GameObject[] deadMotionEffect = Array.Empty<GameObject>();
    public int currentPoint;
    [NonSerialized] public GameObject? currentActiveStage;
    /// <summary>
    /// OnMoverDestroyed takes destroyed targets out, so this list can shrink during a stage;
    /// listTargetCount keeps the number from the start.
    /// </summary>
    readonly List<BaseObject> listTarget = new();
    readonly List<BaseObject> listProtect = new();
    readonly List<BaseObject> listAllMover = new();
    readonly List<BaseObject> listStaticObject = new();
    /// <summary>
    /// Targets whose search emoticon has not been shown yet; OnZoneTriggerEnter removes an entry
    /// once it has played.
    /// </summary>
    readonly List<BaseObject> listSearchTarget = new();
    readonly List<BaseObject> listTrafficObject = new();
    /// <summary>
    /// Agents with no BaseObject on or below them. Movers are switched through ActiveAI instead, so
    /// SetActiveAllAI needs this list for the rest.
    /// </summary>
    readonly List<NavMeshAgent> listAllNavMeshAgent = new();
    readonly List<BehaviourTree> listAllAITree = new();
    [NonSerialized] public GameObject? exitObj;
    public int currentShotCount;
    bool completedMission01, completedMission02, completedMission03;
    /// <summary>
    /// Taken once in StartStage and not lowered when a target is destroyed. Zero therefore means
    /// the stage began without targets, which IsTargetAllDead must tell apart from a list emptied
    /// by kills.
    /// </summary>
    public int listTargetCount;
    /// <summary>
    /// Seconds since the last chained target kill, or exactly -1 when no chain is open. The code
    /// compares with -1 directly, so no other negative value may stand for "none".
    /// </summary>
    public float deadSubsequentTime = -1f;
    /// <summary>
    /// Set once the continue offer has been made; running out of bullets after that is a loss.
    /// </summary>
    public bool adAsk;
    public int comboCount;
    int exitObjCount;
    public bool IsGameFinished;
    public bool useHint;
    /// <summary>
    /// Indexes (0 to 2) of completed missions whose announcement waits for the last direct to end.
    /// </summary>
    readonly List<int> delayMissionList = new();

    public ZoneObject.ZoneType CurrentCameraZone { get; set; } = ZoneObject.ZoneType.none;
    public int ExitObjCount { get => exitObjCount; set => exitObjCount = value; }
    public List<BaseObject> ListTarget => listTarget;
    public List<BaseObject> ListProtect => listProtect;
    public List<NavMeshAgent> ListAllNavMeshAgent => listAllNavMeshAgent;
    public List<BehaviourTree> ListAllAITree => listAllAITree;
    public List<BaseObject> ListTrafficObject => listTrafficObject;
    public List<BaseObject> ListStaticObject => listStaticObject;
    public List<BaseObject> ListSearchTarget => listSearchTarget;
    public List<BaseObject> Movers => listAllMover;
    public GameObject? ExitPoint => exitObj;
    public int CurrentShotCount { get => currentShotCount; set => currentShotCount = value; }
    public bool CompletedMission01 => completedMission01;
    public bool CompletedMission02 => completedMission02;
    public bool CompletedMission03 => completedMission03;
    public float GetCurrentPlayTime() => currentGamePlayTime;
    public StageData? GetStageData() => stageData;

    static readonly GameScoreEx defaultPoints = new();

    /// <summary>The point values: the score board's, or the defaults when the scene has none.</summary>
    public GameScoreEx PointValues => gameScore ?? defaultPoints;

    /// <summary>
    /// Reads true in any state but state_play, the intro and a timeline included. The setter moves
    /// the state only between play and paused, yet switches the AI whatever the state is: setting
    /// false during the intro wakes the actors and leaves state_intro in place.
    /// </summary>
    public bool Paused
    {
        get => state != GameState.state_play;
        set
        {
            if (value)
            {
                if (state == GameState.state_play) state = GameState.state_paused;
                SetActiveAllAI(false);
            }
            else
            {
                if (state == GameState.state_paused) state = GameState.state_play;
                SetActiveAllAI(true);
            }
        }
    }

    protected override void Awake()
    {
        Instance = this;
        GamePipeline.Configure();
    }

    protected override void Start()
    {
        if (gameScore != null) gameScore.GameObject.SetActive(false);
        var cam = Camera.Main;
        if (cam != null)
        {
            // The kinematic body without gravity lets the camera and its sphere take part in
            // collision tests without being moved by physics.
            if (cam.GetComponent<Rigidbody>() is null)
            {
                var body = cam.GameObject.AddComponent<Rigidbody>();
                body.UseGravity = false;
                body.IsKinematic = true;
            }
            if (cam.GetComponent<SphereCollider>() is null) cam.GameObject.AddComponent<SphereCollider>();
        }
        inputFrame?.SetActive(false);
        TakeScreenEffects();
        if (DeveloperKeys) GameObject.AddComponent<RenderShowcase>();
        StartRoutine(Starter());
    }

    /// <summary>
    /// Waits for one fixed step before reading the chosen stage and weapon. Without a StageManager
    /// the stage is null and StartStage returns early.
    /// </summary>
    IEnumerator Starter()
    {
        yield return WaitForFixedStep.Shared;
        var manager = StageManager.Instance;
        StartStage(manager?.stageData, manager?.weaponData);
    }

    /// <summary>
    /// Expects to run once per controller, because several rosters, listTarget and listAllMover
    /// among them, are added to without being cleared. The order matters: the layer must be active
    /// and the weapon settled before the rosters, the bullet count and the recoil are set up from
    /// them.
    /// </summary>
    public void StartStage(StageData? stage, WeaponData? weapon)
    {
        StageManager.Instance?.gameData.Reset();
        if (stage is null) return;
        // A rifle stage overrides the player's choice. If the table yields no weapon, the check
        // below keeps the weaponData already on this controller.
        if (stage.useRifle) weapon = TableManager.Instance?.GetWeaponData("Rifle", 1);
        if (weapon != null) weaponData = weapon;
        stageData = stage;

        var root = GameObject.Find(stageRoot);
        if (root != null)
        {
            foreach (var child in root.Transform.Children.ToArray())
            {
                // The child named like the stage's layer stays on and its siblings are switched
                // off. Targets and protected objects are gathered from that layer alone.
                if (child.GameObject.Name == stage.layer)
                {
                    currentActiveStage = child.GameObject;
                    child.GameObject.SetActive(true);
                    var all = new List<BaseObject>();
                    TransformEx.GetComponentsInChildrenAll(child, ref all);
                    listTarget.AddRange(all.Where(b => b.IsTarget));
                    listProtect.AddRange(all.Where(b => b.IsProtect));
                }
                else child.GameObject.SetActive(false);
            }
            listSearchTarget.Clear();
            listSearchTarget.AddRange(listTarget);
        }

        ZombieMode.Instance?.StageLayerEnable(stage.layer);

        // Looks for the exit by name, then by tag, and last in the behaviour trees' own variables
        // under the stage root.
        exitObj = GameObject.Find("Exit") ?? GameObject.FindWithTag("Exit") ?? (root != null ? FindExitInTrees(root.Transform) : null);

        if (currentActiveStage != null)
        {
            var layer = currentActiveStage.Transform;
            listAllMover.AddRange(currentActiveStage.GetComponentsInChildren<Mover>(true));
            foreach (var agent in currentActiveStage.GetComponentsInChildren<NavMeshAgent>(true))
                if (agent.GetComponentInChildren<BaseObject>(true) is null) listAllNavMeshAgent.Add(agent);
            foreach (var tree in currentActiveStage.GetComponentsInChildren<BehaviourTree>(true))
                if (tree.GetComponentInChildren<BaseObject>(true) is null) listAllAITree.Add(tree);
        }

        listStaticObject.Clear();
        // Searched for in the whole scene, not just under the active layer, unlike the movers
        // above.
        listStaticObject.AddRange(FindObjectsOfType<StaticObject>());

        var traffic = GameObject.Find("TrafficMover");
        if (traffic != null)
        {
            // With traffic on, the first BaseObject found under each child joins the roster. With
            // it off the children are hidden and nothing is added.
            if (stage.trafficEnable)
            {
                listTrafficObject.Clear();
                foreach (var child in traffic.Transform.Children)
                {
                    var b = child.GameObject.GetComponentInChildren<BaseObject>(true);
                    if (b != null) listTrafficObject.Add(b);
                }
            }
            else
                foreach (var child in traffic.Transform.Children.ToArray()) child.GameObject.SetActive(false);
        }

        // Must come after the layer's targets are gathered; the win and loss tests rely on this
        // number.
        listTargetCount = listTarget.Count;
        if (targetProgressImpl != null)
        {
            targetProgressImpl.GameObject.SetActive(true);
            targetProgressImpl.SetUnknownList(listAllMover);
            targetProgressImpl.SetUnknownList(listTrafficObject);
            targetProgressImpl.SetUnknownList(listStaticObject);
        }
        currentGamePlayTime = 0f;
        currentWaitingTime = 0f;
        currentPoint = 0;

        SetWeather(windEffect, stage.wind);
        SetWeather(rainEffect, stage.rain);
        SetWeather(snowEffect, stage.snow);
        // The wind hangs on the camera and so moves with it. The local values set last decide its
        // place: 5 units along the camera's negative X, turned by 90 about Y.
        if (windEffect != null && stage.wind && Camera.Main is { } mainCam)
        {
            windEffect.Transform.SetParent(mainCam.Transform, true);
            windEffect.Transform.LocalScale = Vector3.One;
            windEffect.Transform.Position = Vector3.Zero;
            windEffect.Transform.LocalPosition = new Vector3(-5, 0, 0);
            windEffect.Transform.LocalRotation = Quaternion.Identity;
            windEffect.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        }

        completedMission01 = completedMission02 = completedMission03 = false;
        // The weapon adds to the stage's bullets: a stage with 5 and a weapon with a count of 2
        // start at 7. This needs weaponData, which was settled at the top.
        SetShotCount(stage.maxShotCount + (weaponData?.count ?? 0));

        if (dioramaController != null)
        {
            dioramaController.GetDioramaRecoil.Initialize(weaponData);
            dioramaController.GetRollingBoltAction.Initialize(weaponData);
        }
        inGameGuide?.Initialize();

        // The tutorial starts play here and returns, so the intro, the skill choice, the gold
        // event and the opening freeze are all skipped.
        if (TutorialImpl.Instance != null)
        {
            StartPlayWithoutIntro();
            portraitBoard?.Open(listTarget);
            return;
        }

        if (ZombieMode.Instance is { } zombies && ZombieMode.IsZombieStage())
        {
            StartPlayWithoutIntro();
            zombies.StartZombieStage();
            return;
        }

        // Without an intro to show, this call can reach CloseSelectSkill at once and set
        // state_play before it returns.
        if (isTestBed || gameIntroEx is null) CloseIntroOrSkill();
        else gameIntroEx.Open(stage, CloseIntro, listTarget);
        if (stage.goldEvent) SpawnGoldEvent();
        if (ZombieMode.Instance is null)
            foreach (var id in SkillIds) gameSelectSkillBoard?.SelectSkillNormalMode(id);
        // Keeps state_play if the intro was skipped just above; setting state_intro then would
        // stop a stage that has already begun.
        if (state != GameState.state_play) state = GameState.state_intro;
        StartRoutine(FreezeAfterStart());
    }

    void SpawnGoldEvent()
    {
        if (DioramaEventObject.Instance?.goldEventObj is not { } template) return;
        // the holder keeps its template hidden so it plays nowhere else: the copy comes out
        var copy = Instantiate(template);
        copy.SetActive(true);
        // The copy appears after the layer's movers were gathered, so it is added by hand; pausing
        // and area damage reach it through this list.
        if (copy.GetComponentInChildren<BaseObject>(true) is { } actor) listAllMover.Add(actor);
    }

    static void SetWeather(GameObject? effect, bool on)
    {
        if (effect != null) effect.SetActive(on);
    }

    void CloseIntroOrSkill()
    {
        if (isTestBed) CloseSelectSkill();
        else CloseIntro();
    }

    /// <summary>
    /// Searches depth first and passes over inactive branches with all they contain. The first tree
    /// holding an exit_position object wins, and null means none was found.
    /// </summary>
    static GameObject? FindExitInTrees(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            if (!child.GameObject.ActiveInHierarchy) continue;
            foreach (var tree in child.GameObject.GetComponents<BehaviourTree>())
                if (tree.GetGameObject("exit_position") is { } go) return go;
            var deeper = FindExitInTrees(child);
            if (deeper != null) return deeper;
        }
        return null;
    }

    IEnumerator FreezeAfterStart()
    {
        // The actors run for 0.1 seconds before they are frozen for the intro. The state is tested
        // after the wait because play may have begun meanwhile, and freezing then would leave the
        // actors standing still.
        yield return new WaitSeconds(0.1f);
        if (state == GameState.state_intro) SetActiveAllAI(false);
    }

    /// <summary>The normal skills the offer draws from, in this order.</summary>
    public static readonly string[] SkillIds = { "00010", "00020", "00021", "00022", "00030", "00031", "00032", "00040" };

    /// <summary>
    /// Passes through the skill choice only if the stage allows it and the board exists; otherwise
    /// play begins directly.
    /// </summary>
    public void CloseIntro()
    {
        if (stageData is { skillActive: true } && gameSelectSkillBoard != null) gameSelectSkillBoard.Open(CloseSelectSkill);
        else CloseSelectSkill();
    }

    /// <summary>The objects the portrait board shows: the targets, else the protected, else the objects with a portrait.</summary>
    public List<BaseObject> PortraitObjects() =>
        listTarget.Count > 0 ? listTarget : listProtect.Count > 0 ? listProtect : listStaticObject.Where(o => o.sprite != null).ToList();

    public void CloseSelectSkill()
    {
        SkillSystem.Instance?.ApplyPassive();
        // Wakes the AI that FreezeAfterStart put to sleep. Coming from the intro this does not
        // change the state, which is why state_play is set separately on the next line.
        Paused = false;
        state = GameState.state_play;
        inputFrame?.SetActive(true);
        dioramaController?.CameraResetAfterIntro();
        OpenBoards();
        if (SkillSystem.Instance is { } skills) gameUseSkillBoard?.Open(skills.useSkills);
        portraitBoard?.Open(PortraitObjects());
        StartRoutine(RunGameSideBar(gameStart));
        DioramaSound.Instance?.PlaySoundBGM();
        inGameGuide?.SetGuideLayout();
    }

    /// <summary>Play at once, without intro, skill choice or warnings: the tutorial and the zombie yard.</summary>
    void StartPlayWithoutIntro()
    {
        // With these references dropped, ResetPinchActionTime and ResetZoomActionTime just zero
        // their timers and have no warning to close.
        warningPinch = null;
        warningZoom = null;
        state = GameState.state_play;
        inputFrame?.SetActive(true);
        dioramaController?.CameraResetAfterIntro();
        OpenBoards();
    }

    void OpenBoards()
    {
        gameScore?.Open();
        gameTimeBoard?.Open();
    }

    /// <summary>Slides a banner in from the right, holds it, and slides it out to the left.</summary>
    public IEnumerator RunGameSideBar(RectTransform? rt)
    {
        // Without a banner the slide and its 2 seconds are skipped, and the steps below follow at
        // once.
        if (rt != null)
        {
            // The banner's own width is added so that it clears the screen: 1280 plus a 400 wide
            // banner gives 1680 to either side.
            float w = ReferenceWidth() + rt.SizeDelta.X;
            // each wait starts with its slide: 2 s in all
            SlideX(rt, w, 0f, 0.5f);
            yield return new WaitSeconds(1.5f);
            SlideX(rt, 0f, -w, 0.5f);
            yield return new WaitSeconds(0.5f);
        }
        // EndRoutine runs the closing banners through here too. The stage is finished by then, so
        // the mission board, hint button and title must not come back.
        if (IsGameFinished) yield break;
        gameMissionBoard?.AllOpen(false);
        if (stageData is { adHintActive: true } && hintButton != null && !useHint)
        {
            hintButton.GameObject.SetActive(true);
            // Removed before it is added, so a second run can't leave two listeners and start two
            // ads with one click.
            hintButton.OnClick.RemoveListener(OnClickUseHint);
            hintButton.OnClick.AddListener(OnClickUseHint);
        }
        if (titleDesc != null && stageData != null)
        {
            // a player already in the scope sees the title when it closes (OnSniperModeChanged)
            titleDesc.SetActive(dioramaController?.DSniperMode != DioramaController.SniperMode.SNIPER_MODE_ZOOM);
            SetFirstText(titleDesc, LocalisationSystem.Get(string.Format("ID_STAGE_EX_{0}", stageData.name)));
        }
    }

    float ReferenceWidth()
    {
        var scaler = baseFrame?.GetComponentInParent<CanvasScaler>(true);
        return scaler?.ReferenceResolution.X ?? 1280f;
    }

    /// <summary>
    /// Puts the banner at its start position at once, then eases X alone; Y is read again at each
    /// step and kept.
    /// </summary>
    static void SlideX(RectTransform rt, float from, float to, float seconds)
    {
        rt.AnchoredPosition = new Vector2(from, rt.AnchoredPosition.Y);
        Tween.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y), to, seconds).SetEase(Ease.OutQuad).SetTarget(rt);
    }

    /// <summary>
    /// Does nothing but the developer keys until a stage has started. The clock, chain and missions
    /// move in state_play only, while waiting announcements are shown in any later state.
    /// </summary>
    protected override void Update()
    {
        if (DeveloperKeys)
        {
            if (Input.GetKeyDown(Key.T)) GameFinished(true);
            if (Input.GetKeyDown(Key.Alpha1)) SkillSystem.Instance?.UseSkill(0);
        }
        if (state == GameState.state_none) return;
        if (state == GameState.state_play)
        {
            float dt = Time.DeltaTime;
            currentGamePlayTime += dt;
            gameTimeBoard?.AddTime((int)currentGamePlayTime);
            UpdateJoystickHint(dt);
            if (deadSubsequentTime != -1f)
            {
                deadSubsequentTime += dt;
                // Once the window has passed, the chain closes and its count goes back to zero, so
                // the next target kill starts a new chain without a bonus.
                if (deadSubsequentTime > deadContinuitySubsequentTime)
                {
                    deadSubsequentTime = -1f;
                    if (StageManager.Instance is { } m) m.gameData.maxContinuousTreatment = 0;
                }
            }
            UpdateMission();
        }
        // Stands outside the play block, so a mission completed by the final shot is still
        // announced after the stage has left state_play.
        if (!DirectManager.LastDirectRunning && delayMissionList.Count > 0)
        {
            foreach (var index in delayMissionList) gameMissionBoard?.Open(index);
            delayMissionList.Clear();
        }
    }

    void UpdateJoystickHint(float dt)
    {
        // The hint is for stages with an index up to 4, outside the tutorial. The timer also
        // stands still in the scope and while the hint is showing.
        if (TutorialImpl.Instance != null || stageData is null || stageData.Index > 4) return;
        if (dioramaController != null && dioramaController.DSniperMode == DioramaController.SniperMode.SNIPER_MODE_ZOOM) return;
        if (joyStickControlEffect is null || joyStickControlEffect.ActiveSelf) return;
        currentJoystickActionTime += dt;
        // More than 5 seconds of play without a reset bring the hint up; a shot resets the timer
        // and hides it again.
        if (currentJoystickActionTime > 5f) joyStickControlEffect.SetActive(true);
    }

    public void Shot()
    {
        ResetPinchActionTime();
        ResetZoomActionTime();
        ResetJoystickActionTime();
        // The test bed fires without spending bullets, so the count and the target progress stay
        // as they are.
        if (isTestBed) return;
        if (currentShotCount >= 0)
        {
            SetShotCount(currentShotCount - 1);
            targetProgressImpl?.UpdateTargetProgress(null);
        }
    }

    /// <summary>
    /// Changes the count and its label together. Writing CurrentShotCount or the field directly
    /// leaves the old number on the label.
    /// </summary>
    public void SetShotCount(int current)
    {
        currentShotCount = current;
        if (shotCount != null) SetFirstText(shotCount, string.Format("{0}", current));
    }

    static void SetFirstText(GameObject holder, string text)
    {
        var t = holder.GetComponentInChildren<Text>(true);
        if (t != null) t.Content = text;
    }

    public void SubtractTime(float time)
    {
        // Takes time from the player by moving the elapsed clock forward: at 40 seconds played, a
        // penalty of 5 makes it 45, which leaves 5 less for the time missions.
        currentGamePlayTime += time;
        gameTimeBoard?.SubtractTime();
    }

    public void OnSniperModeChanged(bool b)
    {
        // After the end, leaving the scope must not bring the title back, so both labels go off
        // whichever way the mode changed.
        if (IsGameFinished)
        {
            titleDesc?.SetActive(false);
            shotCount?.SetActive(false);
            return;
        }
        // The title shows outside the scope, but not while its text is still empty, as it may be
        // before RunGameSideBar fills it in.
        if (titleDesc != null && titleDesc.GetComponentInChildren<Text>(true) is { } t && !string.IsNullOrEmpty(t.Content))
            titleDesc.SetActive(!b);
        shotCount?.SetActive(b);
    }

    public void ResetJoystickActionTime()
    {
        currentJoystickActionTime = 0f;
        joyStickControlEffect?.SetActive(false);
    }

    public void ResetPinchActionTime()
    {
        currentPinchActionTime = 0f;
        // Closes the warning only if it is showing, since this also runs on shots fired while none
        // is open.
        if (warningPinch != null && warningPinch.GameObject.ActiveSelf) warningPinch.Close();
    }

    public void ResetZoomActionTime()
    {
        currentZoomActionTime = 0f;
        if (warningZoom != null && warningZoom.GameObject.ActiveSelf) warningZoom.Close();
    }

    public void SetUIVisible(bool visible)
    {
        var group = baseFrame?.GetComponent<CanvasGroup>();
        // Fades the HUD through its alpha and leaves the objects' active flags alone, so what was
        // open before a timeline is open again after it.
        if (group != null) group.Alpha = visible ? 1f : 0f;
    }

    public void OnZoneTriggerEnter(ZoneObject zoneObject)
    {
        // Entering another zone of the same type does nothing; the search runs again when the type
        // changes.
        if (state != GameState.state_play || zoneObject.zoneType == CurrentCameraZone) return;
        CurrentCameraZone = zoneObject.zoneType;
        var box = zoneObject.GetComponent<BoxCollider>();
        if (box is null) return;
        var zone = box.Bounds;
        // Loops over a copy because entries are removed from the list on the way.
        foreach (var entry in listSearchTarget.ToArray())
        {
            if (!entry.IsAlive() || !entry.IsLive || !entry.GameObject.ActiveInHierarchy) continue;
            // The CharacterController's bounds come first and the MeshCollider's stand in for it.
            // A target with neither is passed over and stays in the list.
            Collider? c = entry.GetComponent<CharacterController>();
            c ??= entry.GetComponent<MeshCollider>();
            if (c is null) continue;
            if (!zone.Intersects(c.Bounds)) continue;
            entry.PlayEmoticon(searchPrefab, Vector3.UnitY);
            listSearchTarget.Remove(entry);
        }
    }

    /// <summary>
    /// Reaches the movers and traffic through ActiveAI, and the agents and trees that belong to no
    /// BaseObject by their Enabled flag. The state is not touched; the Paused setter sees to that.
    /// </summary>
    public void SetActiveAllAI(bool active)
    {
        foreach (var m in listAllMover) if (m.IsAlive()) m.ActiveAI(active);
        foreach (var a in listAllNavMeshAgent) if (a.IsAlive()) a.Enabled = active;
        foreach (var t in listAllAITree) if (t.IsAlive()) t.Enabled = active;
        foreach (var t in listTrafficObject) if (t.IsAlive()) t.ActiveAI(active);
    }

    public void AnnounceMissionLater(int index) => delayMissionList.Add(index);

    /// <summary>
    /// A flag set to true makes UpdateMission pass over that mission from then on. An index outside
    /// 0 to 2 changes nothing.
    /// </summary>
    internal void SetMissionFlag(int index, bool value)
    {
        if (index == 0) completedMission01 = value;
        else if (index == 1) completedMission02 = value;
        else if (index == 2) completedMission03 = value;
    }
}
