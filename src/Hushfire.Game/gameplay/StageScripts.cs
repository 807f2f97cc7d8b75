/*
 * Collects small scripts that stage content attaches to its objects, largely independent of one
 * another. The stage logics poll GameMode.Instance in Update and act on its exit count or pause
 * state, so they do nothing until a mode exists. StageLogic44, StageLogic49 and GameFinishedTask
 * end the stage through GameMode.GameFinished, the last two from a coroutine after a delay.
 * DioramaEventObject and GameNone publish themselves through a static Instance that is cleared on
 * destruction and on a runtime reset.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>Wins the stage once more than 14 movers have got away through the exit.</summary>
public class StageLogic44 : Behaviour
{
    /// <summary>
    /// The comparison is strict: 14 escapes are not enough, the 15th wins.
    /// </summary>
    public const int EscapesToWin = 14;

    protected override void Update()
    {
        if (GameMode.Instance is { } mode && mode.ExitObjCount > EscapesToWin) mode.GameFinished(true);
    }
}

/// <summary>Lets targets in on a timetable of unpaused play time.</summary>
public class StageLogic46 : Behaviour
{
    /// <summary>
    /// Paired by index with spawnTime; surplus entries in the longer array are ignored. Times are
    /// absolute on currentTime, not gaps, so they need not be sorted.
    /// </summary>
    public GameObject?[] targets = Array.Empty<GameObject?>();
    public float[] spawnTime = Array.Empty<float>();
    float currentTime;

    public float CurrentTime => currentTime;

    protected override void Update()
    {
        // The pattern rejects a missing mode as well as a paused one, so the clock stands still in
        // both cases.
        if (GameMode.Instance is not { Paused: false }) return;
        currentTime += Time.DeltaTime;
        for (int i = 0; i < targets.Length && i < spawnTime.Length; i++)
            if (targets[i] is { ActiveSelf: false } t && spawnTime[i] <= currentTime) t.SetActive(true);
    }
}

/// <summary>Once more than 23 movers have escaped, the camera leaves the rig for a close-up of the last character, and the stage is won.</summary>
public class StageLogic49 : Behaviour
{
    public const int EscapesToStart = 23;
    public GameObject? lastBoss;
    /// <summary>
    /// Set by CloseUp and not cleared again, so Update stops checking once the sequence has begun.
    /// </summary>
    bool task;

    public bool Started => task;

    protected override void Update()
    {
        if (task || GameMode.Instance is not { } mode || mode.ExitObjCount <= EscapesToStart) return;
        StartRoutine(CloseUp(mode));
    }

    /// <summary>
    /// Both branches last about as long: 1 s + 2 s of camera moves, or a plain 3 s wait when camera
    /// or head is missing, then 3 s for the animation. The win therefore comes about 6 s after the
    /// start even without a close-up.
    /// </summary>
    IEnumerator CloseUp(GameMode mode)
    {
        task = true;
        mode.dioramaController?.StopController();
        mode.CloseUI();
        var cam = Camera.Main;
        if (cam != null)
        {
            if (cam.GetComponent<Rigidbody>() is { } body) Destroy(body);
            if (cam.GetComponent<SphereCollider>() is { } sphere) Destroy(sphere);
        }
        yield return null;

        var animator = lastBoss?.GetComponentInChildren<Animator>();
        var head = lastBoss != null ? FindHead(lastBoss.Transform) : null;
        if (cam != null && head != null)
        {
            // Runs beside the moves below, keeping the view on the head while the position is
            // tweened.
            StartRoutine(LookAt(cam.Transform, head));
            // First stop is 1.3 units in front of the face; the second move lifts that same point
            // by 0.7.
            var goal = head.Position + head.Forward * 1.3f;
            cam.Transform.TweenMove(goal, 1f);
            yield return new WaitSeconds(1f);
            GlobalFunc.OnDisableAnimation(animator);
            goal.Y += 0.7f;
            cam.Transform.TweenMove(goal, 2f);
            yield return new WaitSeconds(2f);
        }
        else
        {
            GlobalFunc.OnDisableAnimation(animator);
            yield return new WaitSeconds(3f);
        }
        animator?.SetBool("isStandQuestion", true);
        yield return new WaitSeconds(3f);
        mode.GameFinished(true);
    }

    /// <summary>The first transform in tree order named "head" or "head_m" (any case).</summary>
    public static Transform? FindHead(Transform root)
    {
        var name = root.GameObject.Name.ToLowerInvariant();
        if (name is "head" or "head_m") return root;
        foreach (var child in root.Children)
            if (FindHead(child) is { } found) return found;
        return null;
    }

    static IEnumerator LookAt(Transform cam, Transform head)
    {
        var last = head.Position;
        while (true)
        {
            if (!cam.IsAlive() || !head.IsAlive()) yield break;
            // The factor is so small that the aim is practically the head's position of the
            // previous frame: a head moving from 0 to 1 is looked at near 0.0001, so the view
            // trails by one frame.
            cam.LookAt(Vector3.Lerp(last, head.Position, 0.0001f));
            last = head.Position;
            yield return null;
        }
    }
}

/// <summary>Seats killed targets on the tombstones, one after another.</summary>
public class CemeteryFrame : Behaviour
{
    public Transform?[] tombstone = Array.Empty<Transform?>();
    /// <summary>
    /// Index of the next stone to use; it advances only after a target has been seated.
    /// </summary>
    int currentIndex;

    public void AddTarget(BaseObject target)
    {
        if (currentIndex >= tombstone.Length || tombstone[currentIndex] is not { } stone)
        {
            Log.Warning($"CemeteryFrame '{Name}': no tombstone left for {target.Name}.");
            return;
        }
        var t = target.Transform;
        // Parenting comes first because the scale, position and rotation set below are relative to
        // the stone.
        t.SetParent(stone, false);
        t.LocalScale = new Vector3(50, 50, 50);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalEulerAngles = new Vector3(0, 145, 0);
        currentIndex++;
    }
}

/// <summary>A countdown started by the stage's content; the siren flashes for 2 s as it passes 20 s and 10 s.</summary>
public class GameCountDown : Behaviour
{
    public const float FlashSeconds = 2f;
    static readonly float[] Marks = { 20f, 10f };

    bool countdown;
    float countdownTime;

    /// <summary>
    /// Tells that a countdown was started, not that time is left; it stays true after the time runs
    /// out.
    /// </summary>
    public bool Running => countdown;
    public float Remaining => countdownTime;

    public void OnAction(float countdownTime)
    {
        this.countdownTime = countdownTime;
        countdown = true;
    }

    /// <summary>The same from a scene's script, whose messages carry text: the seconds as an invariant number.</summary>
    public void OnAction(string countdownTime)
    {
        // Parsing ignores the machine's locale, so "7.5" is read alike everywhere. Zero, negative
        // and non-finite values are refused with a warning and leave a running countdown
        // untouched.
        if (float.TryParse(countdownTime, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            && float.IsFinite(seconds) && seconds > 0f)
            OnAction(seconds);
        else
            Log.Warning($"GameCountDown '{Name}': '{countdownTime}' is not a number of seconds; the countdown does not start.");
    }

    protected override void Update()
    {
        if (!countdown || GameMode.Instance is not { state: GameMode.GameState.state_play } || countdownTime <= 0f) return;
        float dt = Time.DeltaTime;
        // A mark fires in the one frame that crosses it: with 20.01 s left and a step of 0.02, the
        // time goes to 19.99 and the siren flashes. A countdown started at exactly 20 skips that
        // mark, as the time must first be above it.
        foreach (var mark in Marks)
            if (countdownTime > mark && countdownTime - dt <= mark) StartRoutine(Flash(FlashSeconds));
        countdownTime -= dt;
    }

    static SirenFilter? Siren() => GlobalFunc.GetVolume()?.SharedProfile?.Get<SirenFilter>();

    IEnumerator Flash(float seconds)
    {
        var siren = Siren();
        if (siren is null) yield break;
        siren.Active = true;
        yield return new WaitSeconds(seconds);
        siren.Active = false;
    }

    /// <summary>
    /// Destruction can cut a Flash short before its last step, and the siren belongs to a shared
    /// profile, so it is switched off here too.
    /// </summary>
    protected override void OnDestroy()
    {
        if (Siren() is { } siren) siren.Active = false;
    }
}

/// <summary>The last task of a script: waits, then ends the stage as won or lost.</summary>
public class GameFinishedTask : ActionTask
{
    public bool success = true;
    public float waitTime = 1f;

    public override void Task(BaseObject owner)
    {
        base.Task(owner);
        // Only creates the iterator; the wait starts when something steps it.
        coroutine = Run();
    }

    IEnumerator Run()
    {
        yield return new WaitSeconds(waitTime);
        GameMode.Instance?.GameFinished(success);
    }
}

/// <summary>Holds the gold-event actor the stage controller copies on gold-event stages.</summary>
public class DioramaEventObject : Behaviour
{
    public static DioramaEventObject? Instance;
    public GameObject? goldEventObj;

    static DioramaEventObject() => Runtime.Resetting += () => Instance = null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // The check keeps an older object's destruction from wiping out a newer one that has
        // already registered.
        if (Instance == this) Instance = null;
    }
}

/// <summary>The test scene's controller: keys 1 and 2 open the first two scope overlays.</summary>
public class GameNone : Behaviour
{
    public static GameNone? Instance;
    public ScopeActionManager? scopeActionManager;

    static GameNone() => Runtime.Resetting += () => Instance = null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (scopeActionManager == null) return;
        if (Input.GetKeyDown(Key.Alpha1)) scopeActionManager.Open(0);
        if (Input.GetKeyDown(Key.Alpha2)) scopeActionManager.Open(1);
    }
}
