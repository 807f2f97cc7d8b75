using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>The identification gauge: fills while one object stays under the scope and reports it when full.</summary>
public class TargetProgress
{
    public delegate void OnProgressFinishEvent(GameObject target);

    OnProgressFinishEvent? finished;

    /// <summary>Raised with the object when the gauge is full.</summary>
    public event OnProgressFinishEvent OnTargetProgressFinished
    {
        add
        {
            OnProgressFinishEvent? seen, next;
            do { seen = finished; next = (OnProgressFinishEvent?)Delegate.Combine(seen, value); }
            while (Interlocked.CompareExchange(ref finished, next, seen) != seen);
        }
        remove
        {
            OnProgressFinishEvent? seen, next;
            do { seen = finished; next = (OnProgressFinishEvent?)Delegate.Remove(seen, value); }
            while (Interlocked.CompareExchange(ref finished, next, seen) != seen);
        }
    }

    public readonly Image? targetProgress;
    public GameObject? currentTarget;
    public float progressTime = 1f;

    public TargetProgress(Image? image, float time = 1f)
    {
        targetProgress = image;
        progressTime = time;
        SetTargetProgress(0f);
    }

    public float Fill => targetProgress?.FillAmount ?? 0f;

    public void SetTargetProgress(float fillAmount)
    {
        if (targetProgress != null) targetProgress.FillAmount = Math.Clamp(fillAmount, 0f, 1f);
    }

    public void AddTargetProgress(float addAmount)
    {
        if (targetProgress != null) targetProgress.FillAmount = Math.Clamp(targetProgress.FillAmount + addAmount, 0f, 1f);
    }

    public bool IsTargetProgressFinished() => targetProgress != null && targetProgress.FillAmount >= 1f;

    public void Update(GameObject? newtarget, float deltaTime)
    {
        if (newtarget != currentTarget)
        {
            currentTarget = newtarget;
            SetTargetProgress(0f);
            PlayTargetStart();
        }
        if (currentTarget != null) AddTargetProgress(deltaTime / Math.Max(progressTime, 1e-4f));
        if (currentTarget != null && IsTargetProgressFinished())
        {
            InvokeTargetProgressFinished();
            PlayTargetSuccess();
        }
    }

    public void InvokeTargetProgressFinished()
    {
        if (currentTarget != null) finished?.Invoke(currentTarget);
    }

    public static void PlayTargetStart() => DioramaSound.Instance?.PlayTargetStart();
    public static void PlayTargetSuccess() => DioramaSound.Instance?.PlayTargetSuccess();
}

/// <summary>
/// Identification by steady aim: once the zoomed scope has rested on an unidentified object for the
/// steady time, the gauge fills; a full gauge identifies it (its scripts hear "targeting", it gets an
/// indicator or its portrait turns sharp, it pays the identification points and speaks).
/// </summary>
public class TargetProgressImpl : Behaviour
{
    public float delayTime = 1f;
    public float progressTime = 1f;
    public float currentTime;
    public GameObject? prevTarget;
    float prevRealTime;
    float realDeltaTime;
    public readonly List<BaseObject> unknownList = new();
    TargetProgress? targetProgress;
    readonly List<RaycastHit> hits = new();

    public TargetProgress Gauge => targetProgress ??= new TargetProgress(GetComponent<Image>(), progressTime);

    protected override void Start()
    {
        _ = Gauge;
        Gauge.OnTargetProgressFinished += OnTargetProgressFinished;
        prevRealTime = Time.RealtimeSinceStartup;
        GameHooks.IdentificationTime = IdentificationTime;
    }

    float IdentificationTime() => progressTime;

    protected override void OnDestroy()
    {
        if (GameHooks.IdentificationTime == IdentificationTime) GameHooks.IdentificationTime = null;
    }

    public void SetUnknownList(List<BaseObject> targets) => unknownList.AddRange(targets);

    public bool IsUnknown(BaseObject obj) => unknownList.Contains(obj);

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        realDeltaTime = now - prevRealTime;
        prevRealTime = now;
        var mode = GameMode.Instance;
        if (mode is null || mode.Paused) return;
        var rig = mode.dioramaController;
        GameObject? aimed = rig != null && rig.DSniperMode != DioramaController.SniperMode.SNIPER_MODE_NONE ? GetRayTarget() : null;
        if (aimed != null && CheckDelayTime(aimed)) return;
        UpdateTargetProgress(aimed);
    }

    /// <summary>The live unidentified object whose collider is the nearest under the screen centre, if any (ragdoll bones and effects are looked through).</summary>
    GameObject? GetRayTarget()
    {
        var cam = Camera.Main;
        if (cam is null) return null;
        var ray = cam.ScreenPointToRay(new Vector2(ScreenInfo.Width * 0.5f, ScreenInfo.Height * 0.5f));
        RaycastHit? nearest = null;
        Physics.RaycastAll(ray, hits);
        foreach (var h in hits)
            if (!GlobalFunc.IsSeeThrough(h.Collider.GameObject) && (nearest is not { } n || h.Distance < n.Distance)) nearest = h;
        if (nearest is not { } hit) return null;
        var actor = hit.Collider.GameObject.GetComponentInParent<BaseObject>();
        if (actor is null || !unknownList.Contains(actor)) return null;
        if (actor.IsLive) return actor.GameObject;
        unknownList.Remove(actor);
        return null;
    }

    bool CheckDelayTime(GameObject target)
    {
        if (target != prevTarget)
        {
            currentTime = 0f;
            prevTarget = target;
            return true;
        }
        currentTime += realDeltaTime;
        return currentTime < delayTime;
    }

    public void UpdateTargetProgress(GameObject? target)
    {
        if (target is null || (GameMode.Instance?.Paused ?? false)) currentTime = 0f;
        Gauge.Update(target, realDeltaTime);
    }

    /// <summary>Identifies an object; nothing for one that is gone or no longer unidentified.</summary>
    public void OnTargetProgressFinished(GameObject target)
    {
        if (!target.IsAlive()) return;
        var actor = target.GetComponent<BaseObject>() ?? target.GetComponentInParent<BaseObject>();
        // a second finish for the same object (the gauge and the search skill at once) pays nothing more
        if (actor != null && !unknownList.Contains(actor)) return;
        var machines = target.GetComponentsInChildren<StateMachine>(true);
        foreach (var m in machines) m.SendEvent("targeting");
        var mode = GameMode.Instance;
        if (machines.Length == 0) mode?.offScreenIndicatorManager?.Add(target);
        if (actor is null) return;
        mode?.TargetFound(actor);
        unknownList.Remove(actor);
        if (StageManager.Instance is { } manager) manager.gameData.targetingCount++;
        mode?.AddPoint(PointFeeds.PointType.Targeting, mode.PointValues.targeting, actor);
        actor.OpenDialogue(Vector3.Zero);
    }

    /// <summary>Identifies up to <paramref name="count"/> live unidentified targets, one after another.</summary>
    public void UseSkill(int count)
    {
        var picked = new List<BaseObject>();
        foreach (var o in unknownList)
        {
            if (picked.Count >= count) break;
            if (o.IsAlive() && o.IsTarget && o.IsLive) picked.Add(o);
        }
        StartRoutine(RunAuto(picked));
    }

    /// <summary>Identifies every unidentified object of exactly this type.</summary>
    public void ShowAllInteractiveTarget(Type objecttype) =>
        StartRoutine(RunAuto(unknownList.Where(o => o.GetType() == objecttype).ToList()));

    IEnumerator RunAuto(List<BaseObject> objects)
    {
        foreach (var o in objects) yield return RunGauge(o);
    }

    IEnumerator RunGauge(BaseObject obj)
    {
        var gauge = Gauge;
        gauge.SetTargetProgress(0f);
        TargetProgress.PlayTargetStart();
        float elapsed = 0f;
        while (elapsed < progressTime)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            gauge.SetTargetProgress(elapsed / progressTime);
        }
        // one that died while its gauge ran is no longer a find: it leaves the list without points
        if (obj.IsAlive() && obj.IsLive) OnTargetProgressFinished(obj.GameObject);
        else unknownList.Remove(obj);
        TargetProgress.PlayTargetSuccess();
        UpdateTargetProgress(null);
        gauge.SetTargetProgress(0f);
    }
}
