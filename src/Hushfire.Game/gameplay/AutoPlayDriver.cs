using System.Numerics;
using Hushfire.Engine;

/// <summary>
/// Plays a stage the way a player does, for tests, benchmarks and --autoplay: it picks a live
/// target, opens the scope with the zoom button, swipes the aim until the screen centre rests on
/// the chosen body part, holds it there until the target is identified, and taps the fire button,
/// all through the input path. Before play it taps the briefing's start button and the first skill
/// card. An explosive whose blast or a chandelier whose fall would kill every target, or a hanging
/// load with every target under it, is shot instead once it lines up; while a mission counts stage
/// objects set off, harmless ones (a car's wheels) are shot out first.
/// When the result board has opened it taps "next stage" (while stages are left to play), so a run plays stage after stage.
/// In the lobby it closes the popups once they take a tap and presses Play on home.
/// </summary>
public class AutoPlayDriver : Behaviour
{
    /// <summary>The body part to aim at.</summary>
    public HitPart.Parts aimPart = HitPart.Parts.Head;

    /// <summary>Largest swipe per frame in pixels, like a steady thumb.</summary>
    public float maxSwipe = 60f;

    /// <summary>Frames without a clear line to the target before trying the next recommended view.</summary>
    public int patience = 45;

    readonly DriverInput input = new();
    int blockedFrames;
    int heldFrames;
    int viewTries;

    /// <summary>Stages to finish before the driver stops pressing "next stage"; 0 plays on without end.</summary>
    public int stagesToPlay;

    public int ShotsFired { get; private set; }

    /// <summary>The people fired at, in order (explosives left out).</summary>
    public IReadOnlyList<BaseObject> ShotAt => shotAt;
    readonly List<BaseObject> shotAt = new();
    public int StagesFinished { get; private set; }
    public int NextStagePresses { get; private set; }
    ResultBoard? countedBoard;
    ResultBoard? pressedBoard;

    /// <summary>A driver that survives scene loads and plays the given number of stages (0: without end).</summary>
    public static AutoPlayDriver StartRun(int stages)
    {
        var go = new GameObject("AutoPlayDriver");
        DontDestroyOnLoad(go);
        var driver = go.AddComponent<AutoPlayDriver>();
        driver.stagesToPlay = stages;
        return driver;
    }
    public BaseObject? CurrentTarget { get; private set; }

    sealed class DriverInput : IInputSource
    {
        public Vector2? Finger;
        public void Poll(InputFrame frame)
        {
            if (Finger is { } p) frame.Touches.Add(new TouchPoint(1, p));
            frame.MousePosition = Finger ?? frame.MousePosition;
        }
    }

    protected override void OnEnable() => Input.Source = input;

    protected override void OnDisable()
    {
        if (Input.Source == input) Input.Source = null;
    }

    static DioramaController? Rig => GameMode.Instance?.dioramaController;

    protected override void Update()
    {
        var mode = GameMode.Instance;
        var rig = Rig;
        if (heldFrames > 0)
        {
            // a tap lasts two frames: down, then up
            if (--heldFrames == 0) input.Finger = null;
            return;
        }
        if (mode is null || rig is null)
        {
            input.Finger = null;
            if (mode is null) PlayFromLobby();
            return;
        }
        pressedPlay = false;
        if (mode.IsGameFinished)
        {
            input.Finger = null;
            PressNextStage(mode);
            return;
        }
        if (mode.state == GameMode.GameState.state_intro)
        {
            PassBriefing(mode);
            return;
        }
        if (mode.state != GameMode.GameState.state_play) return;
        if (TutorialImpl.Instance is { } tutorial && FollowTutorial(tutorial, rig)) return;

        var target = PickTarget(mode);
        if (target is null) { CurrentTarget = null; return; }
        // a blast or a fall that would take every target is worth waiting for a while
        var blast = PickBlast(mode, out bool blastReady);
        if (blast != null) target = blast;
        else if (PickMissionObject(mode) is { } wanted) target = wanted;
        bool forMission = target != blast && target is BrokenObject;
        CurrentTarget = target;

        var fov = rig.GetComponent<DioramaControlFov>();
        if (fov != null && !fov.runfovComplete) return;
        if (rig.DSniperMode != DioramaController.SniperMode.SNIPER_MODE_ZOOM)
        {
            // a guide that holds the zoom back until the joystick has been used gets a push on the joystick
            if (rig.buttonZoom is { ActiveInHierarchy: false } && rig.joystick is { ActiveInHierarchy: true })
            {
                HoldStick(rig);
                return;
            }
            if (ReleaseStick()) return;
            Tap(rig.buttonZoom);
            return;
        }

        var cam = Camera.Main;
        var aimPoint = AimPoint(target);
        if (cam is null || aimPoint is null) return;
        var local = cam.Transform.InverseTransformPoint(aimPoint.Value);
        if (local.Z <= 0.1f) { NextView(rig); return; }
        float yawError = MathF.Atan2(local.X, local.Z) * MathEx.Rad2Deg;
        float pitchError = MathF.Atan2(local.Y, local.Z) * MathEx.Rad2Deg;

        bool onTarget = OnTarget(cam, target);
        bool identified = target is StaticObject || mode.targetProgressImpl is not { } progress || !progress.IsUnknown(target) || ++identifyFrames > identifyPatience;
        if (onTarget && identified)
        {
            blockedFrames = 0;
            identifyFrames = 0;
            if (target == blast && !blastReady) return;
            var shot = rig.GetComponent<DioramaControlShot>();
            var bolt = rig.GetRollingBoltAction;
            if (shot != null && shot.CurrentShotDelay <= 0f && bolt.isComplete && !holdFire)
            {
                Tap(rig.buttonShot);
                ShotsFired++;
                if (forMission) missionShots++;
                if (target is not StaticObject && !shotAt.Contains(target)) shotAt.Add(target);
            }
            return;
        }

        // A swipe of d pixels turns the aim by d * 0.5 * 0.01745 * sensitivity degrees.
        float perPixel = 0.5f * 0.017453292f * rig.GetDioramaAiming.AimingSensi;
        var swipe = new Vector2(yawError / perPixel, pitchError / perPixel);
        if (swipe.Length() > maxSwipe) swipe = Vector2.Normalize(swipe) * maxSwipe;
        var view = rig.GetComponent<DioramaControlZoom>();
        var centre = new Vector2(ScreenInfo.Width * 0.5f, ScreenInfo.Height * 0.5f);
        view?.OnSwipeAction(new SwipeGesture(GesturePhase.Changed, 1, 1, centre, centre + swipe, swipe, swipe * 30f, SwipeDirection.None));

        // Aimed closely but something else is in the way: try another view.
        if (onTarget) blockedFrames = 0;
        else if (MathF.Abs(yawError) < 0.5f && MathF.Abs(pitchError) < 0.5f && ++blockedFrames > patience) NextView(rig);
    }

    /// <summary>Frames of holding the scope on an unidentified target before firing all the same.</summary>
    public int identifyPatience = 600;
    int identifyFrames;

    /// <summary>The briefing: the start button once it answers, then the first skill card once it can be picked.</summary>
    void PassBriefing(GameMode mode)
    {
        if (mode.gameIntroEx is { IsWaitingForStart: true } intro && intro.startButton != null)
        {
            Tap(intro.startButton.GameObject);
            return;
        }
        if (mode.gameSelectSkillBoard is { IsChoosing: true } board && board.Cards.FirstOrDefault(c => c.CanPick) is { } card)
            Tap(card.GameObject);
    }

    void PressNextStage(GameMode mode)
    {
        var board = mode.resultBoard;
        if (board is null || !board.IsOpenComplete) return;
        if (countedBoard != board)
        {
            countedBoard = board;
            StagesFinished++;
        }
        if (pressedBoard == board || (stagesToPlay > 0 && StagesFinished >= stagesToPlay)) return;
        var next = board.nextStageButton;
        if (next is null || !next.GameObject.ActiveInHierarchy) return;
        pressedBoard = board;
        NextStagePresses++;
        Tap(next.GameObject);
    }

    void NextView(DioramaController rig)
    {
        blockedFrames = 0;
        viewTries++;
        rig.OnSniperZoomOut(true);
        var anchor = FindObjectOfType<DioramaUIAnchor>();
        if (anchor != null && (viewTries % 2 == 0)) anchor.OnLeft();
        else rig.OnRightButtonClick();
    }

    /// <summary>Seconds of play the driver waits for a blast or a fall to line up before it shoots the targets itself.</summary>
    public float blastPatience = 30f;

    readonly List<BaseObject> scratch = new();

    /// <summary>How far from straight below a hanging part a target may stand and still be struck when it falls.</summary>
    public float dropReach = 1.1f;

    InteractiveObject? PickBlast(GameMode mode, out bool ready)
    {
        ready = false;
        if (mode.GetCurrentPlayTime() > blastPatience) return null;
        foreach (var o in mode.ListStaticObject)
        {
            if (o is not InteractiveObject i || !i.IsAlive() || !i.IsLive || i.completeTrigger || !i.GameObject.ActiveInHierarchy || i.damage <= 0) continue;
            if (i is ExplosionObject or BrokenObject)
            {
                float reach = i is ExplosionObject e ? e.radius : ((BrokenObject)i).bounds;
                // only worth it while a target walks near enough to be caught soon
                foreach (var t in mode.ListTarget)
                    if (t.IsAlive() && t.IsLive && Vector3.Distance(t.Transform.Position, i.Transform.Position) < reach + 3f)
                    {
                        scratch.Clear();
                        ready = i is ExplosionObject x
                            ? mode.CalculateDamageExplosionDamage(x, x.Transform.Position, x.radius, x.damage, scratch)
                            : mode.CalculateDamageBoxDamage(i, i.Transform.Position, reach, i.damage, scratch);
                        return i;
                    }
            }
            else if (i is PhysicsObject p && !p.IsForce && p.rigidbodies.Length > 0)
            {
                bool near = false, all = true;
                foreach (var t in mode.ListTarget)
                {
                    if (!t.IsAlive() || !t.IsLive) continue;
                    float d = BelowDistance(p, t.Transform.Position);
                    near |= d < dropReach + 3f;
                    all &= d < dropReach && t.SimulationDamage(p.damage);
                }
                if (!near) continue;
                ready = all;
                return p;
            }
        }
        return null;
    }

    /// <summary>Seconds of play during which the driver shoots out harmless stage objects (a car's wheels) that a mission counts.</summary>
    public float missionObjectPatience = 20f;

    /// <summary>Shots the driver spends on such objects at most: a miss beside the road sends the bystanders running.</summary>
    public int missionShotLimit = 4;
    int missionShots;
    GameMode? missionShotsIn;

    /// <summary>
    /// While a mission still asks for stage objects set off and no target is running for the exit, the
    /// nearest live object that hurts nobody when hit (a wheel), so the mission is met before the targets fall.
    /// </summary>
    BaseObject? PickMissionObject(GameMode mode)
    {
        if (missionShotsIn != mode) { missionShotsIn = mode; missionShots = 0; }
        if (missionShots >= missionShotLimit || mode.GetCurrentPlayTime() > missionObjectPatience || mode.stageData is not { } stage) return null;
        bool wanted = false;
        foreach (var m in new[] { stage.mission2Data, stage.mission3Data })
            wanted |= m is { missionType: GameMissionData.MissionType.interactiveCount } && !mode.UpdateCompletedMission(m);
        if (!wanted || mode.ListTarget.Any(t => t.IsAlive() && t.IsLive && t.MotionState == BaseObject.ObjectMotionState.Exit)) return null;
        var cam = Camera.Main;
        BaseObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var o in mode.ListStaticObject)
        {
            if (o is not BrokenObject b || b.damage > 0 || !b.IsAlive() || !b.IsLive || b.completeTrigger || !b.GameObject.ActiveInHierarchy) continue;
            float d = cam is null ? 0 : Vector3.Distance(cam.Transform.Position, b.Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = b; }
        }
        return best;
    }

    /// <summary>Distance across the ground from a point to the nearest hanging part above it.</summary>
    static float BelowDistance(PhysicsObject load, Vector3 at)
    {
        float best = float.MaxValue;
        foreach (var body in load.rigidbodies)
        {
            if (!body.IsAlive() || body.Transform.Position.Y <= at.Y) continue;
            var d = body.Transform.Position - at;
            best = MathF.Min(best, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
        }
        return best;
    }

    BaseObject? PickTarget(GameMode mode)
    {
        var cam = Camera.Main;
        BaseObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var t in mode.ListTarget) Consider(t);
        // in a zombie stage every zombie on the field is a target
        foreach (var z in ZombieImpl.Live) Consider(z);
        return best;

        void Consider(BaseObject t)
        {
            if (!t.IsAlive() || !t.IsLive || !t.GameObject.ActiveInHierarchy) return;
            float d = cam is null ? 0 : Vector3.Distance(cam.Transform.Position, t.Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = t; }
        }
    }

    /// <summary>
    /// Frames between deciding to fire and the bullet arriving (the tap's press, its release a frame
    /// later, which fires, and the flight): a walking target is led by that much.
    /// </summary>
    public int leadFrames = 4;

    readonly List<HitPart> parts = new();
    readonly List<RaycastHit> hits = new();

    Vector3? AimPoint(BaseObject target)
    {
        if (target is StaticObject && target.GetComponentInChildren<Collider>() is { } own) return own.Bounds.Center + ObjectLead(target, own.Bounds.Center);
        var lead = target.GetComponent<NavMeshAgent>() is { } agent && agent.Enabled ? agent.Velocity * (leadFrames * Time.DeltaTime) : Vector3.Zero;
        target.GetComponentsInChildren(parts);
        foreach (var part in parts)
            if (part.part == aimPart && part.GetComponent<Collider>() is { } c) return c.Bounds.Center + lead;
        return (target.GetHead()?.Position ?? target.Transform.Position + new Vector3(0, 1.5f, 0)) + lead;
    }

    BaseObject? ledObject;
    Vector3 ledAt;

    /// <summary>A stage object carried along (a wheel on a moving car) is led by how far it moved since the last frame.</summary>
    Vector3 ObjectLead(BaseObject target, Vector3 at)
    {
        var lead = ledObject == target && Time.DeltaTime > 0f ? (at - ledAt) * leadFrames : Vector3.Zero;
        ledObject = target;
        ledAt = at;
        return lead;
    }

    /// <summary>The shot's own ray lands on the chosen part of the target before anything that stops it.</summary>
    bool OnTarget(Camera cam, BaseObject target)
    {
        var ray = cam.ScreenPointToRay(new Vector2(ScreenInfo.Width * 0.5f, ScreenInfo.Height * 0.5f));
        Physics.RaycastAll(ray, hits);
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var h in hits)
        {
            var go = h.Collider.GameObject;
            var actor = go.GetComponentInParent<BaseObject>();
            if (actor == target) return target is StaticObject || go.GetComponent<HitPart>() is { } p && p.part == aimPart;
            if (actor != null && actor.IsLive && actor.IsProtect) return false; // never shoot through the protected
            bool passes = actor != null && actor.IsLive || GlobalFunc.IsSeeThrough(go);
            if (!passes) return false;
        }
        return false;
    }

    bool pressedPlay;
    float playPressedAt;

    /// <summary>A layout that has finished growing or sliding in.</summary>
    static bool Settled(Transform layout) =>
        MathF.Abs(layout.LocalScale.X - 1f) < 1e-3f && (layout is not RectTransform rt || rt.AnchoredPosition.LengthSquared() < 1e-2f);

    /// <summary>In the lobby: closes the popups as they become ready, then presses Play on home.</summary>
    void PlayFromLobby()
    {
        var shell = LobbyManager.Instance?.Shell;
        if (shell is null || WorkflowManager.Instance?.IsWork() == true) return;
        if (shell.levelupPanel is { Armed: true } levelup) Tap(levelup.GameObject);
        else if (shell.buyPopup is { Armed: true } buy) Tap(buy.GameObject);
        else if (shell.progressiveRewardsPanel is { Armed: true } streak) Tap(streak.closeButton?.GameObject);
        else if (shell.reviewPopup is { ActiveSelf: true } review) Tap(review.GetComponentsInChildren<Button>().LastOrDefault()?.GameObject);
        else if (shell.mainLayout is { IsOpen: true } home && home.lastPlayStartButton is { } play && play.GameObject.ActiveInHierarchy
                 && !AnyPopupUp(shell) && Settled(home.Transform))
        {
            // a press that did not leave the lobby (the layout was still moving) is tried again a second later
            if (pressedPlay && Time.Elapsed - playPressedAt < 1f) return;
            pressedPlay = true;
            playPressedAt = Time.Elapsed;
            Tap(play.GameObject);
        }
    }

    static bool AnyPopupUp(MainPanel shell) =>
        shell.levelupPanel?.GameObject.ActiveSelf == true || shell.buyPopup?.GameObject.ActiveSelf == true
        || shell.progressiveRewardsPanel?.GameObject.ActiveSelf == true || shell.popup?.GameObject.ActiveSelf == true;

    void Tap(GameObject? button)
    {
        if (!button.IsAlive() || button.Transform is not RectTransform rt) return;
        input.Finger = rt.WorldRect.Center;
        heldFrames = 2;
    }

    /// <summary>While the tutorial teaches the aim it wants no shot yet.</summary>
    bool holdFire;
    int stickFrames;

    /// <summary>
    /// The tutorial's steps: the next button on a guide text, the joystick held sideways until the view
    /// has turned, the zoom button, then the usual aim (without firing until the shooting step).
    /// True when the step took this frame.
    /// </summary>
    bool FollowTutorial(TutorialImpl tutorial, DioramaController rig)
    {
        var step = tutorial.State;
        holdFire = step != TutorialImpl.TUTORIAL_STATE.TUTORIAL_SHOOTING;
        if (step != TutorialImpl.TUTORIAL_STATE.TUTORIAL_FINDTARGET && ReleaseStick()) return true;
        switch (step)
        {
            case TutorialImpl.TUTORIAL_STATE.TUTORIAL_FINDTARGET:
                HoldStick(rig);
                return true;
            case TutorialImpl.TUTORIAL_STATE.TUTORIAL_CLICKZOOM:
                if (rig.DSniperMode != DioramaController.SniperMode.SNIPER_MODE_ZOOM && rig.GetComponent<DioramaControlFov>() is not { runfovComplete: false })
                    Tap(rig.buttonZoom);
                return true;
            case TutorialImpl.TUTORIAL_STATE.TUTORIAL_TARGETING or TutorialImpl.TUTORIAL_STATE.TUTORIAL_SHOOTING:
                return false;
            default:
                if (tutorial.NextButton is { } next && next.GameObject.ActiveInHierarchy) Tap(next.GameObject);
                return true;
        }
    }

    /// <summary>Lifts a thumb held on the joystick; true when there was one.</summary>
    bool ReleaseStick()
    {
        if (stickFrames == 0) return false;
        stickFrames = 0;
        input.Finger = null;
        return true;
    }

    /// <summary>A thumb on the joystick, pushed fully to the side.</summary>
    void HoldStick(DioramaController rig)
    {
        if (!rig.joystick.IsAlive() || !rig.joystick.ActiveInHierarchy || rig.joystick.Transform is not RectTransform rt) return;
        var centre = rt.WorldRect.Center;
        input.Finger = stickFrames++ == 0 ? centre : centre + new Vector2(rt.WorldRect.Width, 0f);
    }
}
