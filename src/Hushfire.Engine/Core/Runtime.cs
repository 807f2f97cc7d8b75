/*
 * Drives each frame through Step and carries behaviours from Awake to OnDestroy. AwakeAndEnable
 * lists a behaviour and queues its Start; RunStarts empties that queue, and only started, enabled
 * behaviours are then ticked. Destroy requests wait in pendingDestroy until the end of the frame,
 * and destroyed behaviours leave null slots that CompactBehaviours removes once no pass is walking
 * the lists. Callbacks are caught and logged one by one, so a failing behaviour does not stop the
 * others. The lists are shared without locks, so calls belong on the main thread; other threads
 * use MainThread.Post.
 */
using System.Collections;

namespace Hushfire.Engine;

/// <summary>
/// The frame loop and the lifecycle: scene loads, time, systems' frame start (input), posted actions, Start, fixed steps, Update,
/// routines, systems, LateUpdate, drawing, end-of-frame routines and destruction, in that order.
/// </summary>
public static class Runtime
{
    /// <summary>
    /// A behaviour's LoopIndex is its slot here and TickIndex its slot in ticked. Destruction nulls
    /// the slot instead of removing it, which keeps the other indices valid.
    /// </summary>
    static readonly List<Behaviour?> behaviours = new();
    // the behaviours with an Update, FixedUpdate or LateUpdate, in the same order: what the loop walks
    static readonly List<Behaviour?> ticked = new();
    /// <summary>
    /// Holds enabled behaviours that have not started. One that is disabled and enabled again
    /// before its Start is queued twice; RunStarts drops the repeat.
    /// </summary>
    static readonly List<Behaviour> startQueue = new();
    static readonly List<Routine> routines = new();
    static readonly List<(EngineObject obj, double at)> pendingDestroy = new();
    static readonly List<EngineObject> dueDestroys = new();
    static readonly List<EngineSystem> systems = new();
    // what the passes walk: a copy made when the list changes, so a system added mid-pass waits for the next
    static EngineSystem[] systemPass = Array.Empty<EngineSystem>();
    // copies of the routine list, one per nested resume
    static readonly List<List<Routine>> routineBatches = new();
    /// <summary>
    /// Nesting level of ResumeRoutines, and so the index of the next free batch list.
    /// </summary>
    static int routineDepth;
    static int removedBehaviours;
    static int removedTicked;
    /// <summary>
    /// Scaled time not yet used up by fixed steps, carried from frame to frame.
    /// </summary>
    static double fixedAccumulator;

    public static bool IsQuitting { get; private set; }

    /// <summary>Raised once per frame after LateUpdate: the desktop host draws here.</summary>
    public static event Action? Render;

    /// <summary>Raised by <see cref="Reset"/>, for static state elsewhere (managers, caches).</summary>
    public static event Action? Resetting;

    /// <summary>Raised when the application begins to quit.</summary>
    public static event Action? Quitting;

    public static void RegisterSystem(EngineSystem system)
    {
        if (systems.Contains(system)) return;
        systems.Add(system);
        // Systems of equal Order have no guaranteed order among themselves, because List.Sort is
        // not stable.
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        systemPass = systems.ToArray();
    }

    /// <summary>
    /// Throws when no registered system is of this type.
    /// </summary>
    public static T GetSystem<T>() where T : EngineSystem => systems.OfType<T>().First();

    /// <summary>Drops every scene, object, routine and system state; starts time on the clock.</summary>
    public static void Reset(IClock? clock = null)
    {
        // Behaviours are dropped without OnDisable or OnDestroy; HeadlessHost.Dispose calls Quit
        // first so that they hear of the end. The removal counters are zeroed along with the lists
        // they describe.
        behaviours.Clear();
        ticked.Clear();
        removedTicked = 0;
        startQueue.Clear();
        routines.Clear();
        pendingDestroy.Clear();
        removedBehaviours = 0;
        fixedAccumulator = 0;
        IsQuitting = false;
        Render = null;
        SceneManager.Reset();
        MainThread.Reset();
        Time.Reset(clock ?? new StopwatchClock());
        // Systems stay registered and only drop their state. Render loses its subscribers above,
        // while Resetting and Quitting keep theirs.
        foreach (var s in systems) s.Reset();
        Resetting?.Invoke();
    }

    /// <summary>Runs one frame.</summary>
    public static void Step()
    {
        SceneManager.ProcessPendingLoad();
        Time.BeginFrame();
        RunSystems(SystemPass.BeginFrame);
        MainThread.Drain();
        // Runs before the fixed steps so that behaviours already waiting get Start ahead of their
        // first FixedUpdate.
        RunStarts();

        fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        // With a fixed step of 0.02 s and an empty accumulator, a 0.05 s frame runs two steps and
        // carries 0.01 s over. The small tolerance keeps rounding from pushing a due step to the
        // next frame.
        while (fixedAccumulator >= Time.FixedDeltaTime - 1e-7 && steps < 10)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            FixedStep();
        }
        // After ten steps the backlog is dropped, so one long frame does not burden the following
        // ones: at 0.02 s a step, a 0.5 s frame simulates 0.2 s and forgets the rest.
        if (steps == 10) fixedAccumulator = 0;

        // Catches behaviours enabled by the first Starts or the fixed steps, so they start before
        // this frame's Update.
        RunStarts();
        ForEachBehaviour(Behaviour.CallbackFlags.Update, static b => b.CallUpdate());
        ResumeRoutines(Routine.Phase.Update);
        RunSystems(SystemPass.Update);
        ForEachBehaviour(Behaviour.CallbackFlags.LateUpdate, static b => b.CallLateUpdate());
        RunSystems(SystemPass.LateUpdate);
        try { Render?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Drawing failed"); }
        ResumeRoutines(Routine.Phase.EndOfFrame);
        // Comes after drawing and the routines, so an object passed to Destroy stays usable for
        // the rest of the frame. Compaction follows, when no loop depends on the indices.
        ProcessDestroys();
        CompactBehaviours();
    }

    static void FixedStep()
    {
        Time.InFixedStep = true;
        Time.FixedElapsed += Time.FixedDeltaTime;
        ForEachBehaviour(Behaviour.CallbackFlags.FixedUpdate, static b => b.CallFixedUpdate());
        // Systems step after FixedUpdate and so see what the behaviours just set; routines waiting
        // on the step resume last and see its result.
        RunSystems(SystemPass.FixedStep);
        ResumeRoutines(Routine.Phase.Fixed);
        Time.InFixedStep = false;
    }

    enum SystemPass { BeginFrame, FixedStep, Update, LateUpdate }

    static void RunSystems(SystemPass pass)
    {
        foreach (var s in systemPass)
        {
            try
            {
                switch (pass)
                {
                    case SystemPass.BeginFrame: s.BeginFrame(); break;
                    case SystemPass.FixedStep: s.FixedStep(); break;
                    case SystemPass.Update: s.Update(); break;
                    default: s.LateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{s.GetType().Name} failed"); }
        }
    }

    static void ForEachBehaviour(Behaviour.CallbackFlags flag, Action<Behaviour> call)
    {
        // The count is taken up front, so behaviours that wake during the pass wait for the next
        // one. The list must not shrink meanwhile.
        int count = ticked.Count;
        for (int i = 0; i < count; i++)
        {
            var b = ticked[i];
            if (b is null || (b.Flags & flag) == 0 || !b.Started || !b.EnableCalled) continue;
            try { call(b); }
            catch (Exception e) { Log.Exception(e, $"{flag} of {b}"); }
        }
    }

    static void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // The queue is copied and cleared first, so a behaviour enabled by another's Start lands
        // in the fresh queue for the next RunStarts.
        using var batch = new Snapshot<Behaviour>(startQueue);
        startQueue.Clear();
        foreach (var b in batch.Items)
        {
            if (b.IsDestroyed || b.Started) continue;
            if (!b.EnableCalled) continue; // re-queued when enabled
            // Set before the call, so a Start that throws is not tried again.
            b.Started = true;
            try { b.CallStart(); }
            catch (Exception e) { Log.Exception(e, $"Start of {b}"); }
        }
    }

    static void ResumeRoutines(Routine.Phase phase)
    {
        if (routines.Count == 0) return;
        if (routineDepth == routineBatches.Count) routineBatches.Add(new List<Routine>());
        // Each nested call fills its own list, so it cannot disturb the one an outer call is
        // walking. Routines added meanwhile are not in the batch and wait for a later pass.
        var batch = routineBatches[routineDepth++];
        batch.AddRange(routines);
        try
        {
            foreach (var r in batch)
            {
                if (r.IsDone) continue;
                if (r.CanResume(phase)) r.Step();
            }
        }
        finally
        {
            batch.Clear();
            routineDepth--;
        }
        routines.RemoveAll(static r => r.IsDone);
    }

    internal static void AddRoutine(Routine r) => routines.Add(r);

    // ---- lifecycle -------------------------------------------------------------------------

    internal static void AwakeAndEnable(Behaviour b)
    {
        if (!b.Awoken)
        {
            // Awoken and both indices are set before Awake runs, so an Awake that toggles its
            // object does not wake it twice, and one that destroys it finds the slots to clear.
            b.Awoken = true;
            b.LoopIndex = behaviours.Count;
            behaviours.Add(b);
            if (b.Flags != Behaviour.CallbackFlags.None)
            {
                b.TickIndex = ticked.Count;
                ticked.Add(b);
            }
            try { b.CallAwake(); }
            catch (Exception e) { Log.Exception(e, $"Awake of {b}"); }
        }
        if (b.IsDestroyed) return;
        // A disabled behaviour on an active object still gets Awake; only OnEnable and Start wait.
        if (b.Enabled && b.HasGameObject && b.GameObject.ActiveInHierarchy && !b.EnableCalled) CallEnable(b);
    }

    internal static void CallEnable(Behaviour b)
    {
        if (b.EnableCalled) return;
        // Flipped before the callback, so OnEnable is not re-entered, and CallDisable sends
        // OnDisable only after an enable.
        b.EnableCalled = true;
        if (!b.Started) startQueue.Add(b);
        try { b.CallOnEnable(); }
        catch (Exception e) { Log.Exception(e, $"OnEnable of {b}"); }
    }

    internal static void CallDisable(Behaviour b)
    {
        if (!b.EnableCalled) return;
        b.EnableCalled = false;
        try { b.CallOnDisable(); }
        catch (Exception e) { Log.Exception(e, $"OnDisable of {b}"); }
    }

    /// <summary>Recomputes active-in-hierarchy below an object and runs the callbacks that follow.</summary>
    internal static void UpdateActivation(GameObject go, Scene? previousScene = null)
    {
        var parent = go.Transform.Parent;
        // A root counts as having an active parent only when it is in a scene, which keeps
        // templates inactive.
        bool parentActive = parent is null ? go.Scene is not null : parent.GameObject.ActiveInHierarchy;
        Apply(go, parentActive && go.ActiveSelf);
    }

    static void Apply(GameObject go, bool active)
    {
        if (go.IsDestroyed) return;
        bool was = go.ActiveInHierarchy;
        // Must precede the callbacks, because AwakeAndEnable reads this flag. An object that was
        // already active passes through again without harm to the pairing, as Awoken and
        // EnableCalled stop repeats.
        go.SetActiveInHierarchyFlag(active);
        if (active && go.Scene is not null)
        {
            // Awake and OnEnable for this object's behaviours, then the children.
            using (var components = new Snapshot<Component>(go.ComponentsInternal))
                foreach (var c in components.Items)
                    if (c is Behaviour b && !b.IsDestroyed) AwakeAndEnable(b);
            using var children = new Snapshot<Transform>(go.Transform.ChildrenInternal);
            foreach (var child in children.Items)
                Apply(child.GameObject, child.GameObject.ActiveSelf);
        }
        else if (!active && was)
        {
            // Turning off runs in the reverse of turning on: children first, then the object's own
            // behaviours, whose routines end rather than pause.
            using (var children = new Snapshot<Transform>(go.Transform.ChildrenInternal))
                foreach (var child in children.Items)
                    Apply(child.GameObject, false);
            using var components = new Snapshot<Component>(go.ComponentsInternal);
            foreach (var c in components.Items)
                if (c is Behaviour b)
                {
                    CallDisable(b);
                    b.StopAllRoutines();
                }
        }
        else if (!active)
        {
            // It was inactive already, so no callbacks are due here; the walk only passes the
            // state down.
            using var children = new Snapshot<Transform>(go.Transform.ChildrenInternal);
            foreach (var child in children.Items)
                Apply(child.GameObject, false);
        }
    }

    // ---- destruction -----------------------------------------------------------------------

    internal static void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform) { Log.Error("A transform cannot be destroyed; destroy its object."); return; }
        // The due time is in scaled seconds, so slowed time stretches the delay; a negative delay
        // counts as zero. Repeated requests are harmless, since DestroyNow ignores a destroyed
        // object.
        pendingDestroy.Add((obj, Time.ElapsedPrecise + Math.Max(0, delay)));
    }

    static void ProcessDestroys()
    {
        if (pendingDestroy.Count == 0) return;
        var now = Time.ElapsedPrecise;
        var due = dueDestroys;
        due.Clear();
        // Going backwards lets RemoveAt drop entries without skipping any; the Reverse below
        // restores request order. Requests A, B, C are collected as C, B, A and destroyed as A, B,
        // C.
        for (int i = pendingDestroy.Count - 1; i >= 0; i--)
        {
            if (pendingDestroy[i].at <= now + 1e-9)
            {
                due.Add(pendingDestroy[i].obj);
                pendingDestroy.RemoveAt(i);
            }
        }
        due.Reverse();
        // a destroy may queue more; those wait for the next frame's pass
        using var batch = new Snapshot<EngineObject>(due);
        due.Clear();
        foreach (var o in batch.Items) DestroyNow(o);
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                // Detached only after the tree's callbacks, so OnDisable and OnDestroy still see
                // the parent and the scene.
                go.Transform.DetachForDestroy();
                break;
            // Stands ahead of the Component case because a transform is a component too.
            case Transform:
                Log.Error("A transform cannot be destroyed; destroy its object.");
                break;
            case Component c:
                DestroyComponent(c);
                if (c.HasGameObject) c.GameObject.RemoveComponent(c);
                break;
        }
    }

    static void DestroyTree(GameObject go)
    {
        // Children go before their parent. The object is flagged destroyed last, so it still
        // counts as alive during its components' callbacks.
        foreach (var child in go.Transform.ChildrenInternal.ToArray())
            DestroyTree(child.GameObject);
        foreach (var c in go.ComponentsInternal.ToArray())
            DestroyComponent(c);
        go.SetActiveInHierarchyFlag(false);
        go.IsDestroyed = true;
    }

    static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            CallDisable(b);
            b.StopAllRoutines();
            if (b.Awoken)
            {
                try { b.CallOnDestroy(); }
                catch (Exception e) { Log.Exception(e, $"OnDestroy of {b}"); }
            }
            // Comparing the slot's content guards against an index left from before a Reset, which
            // could point at another behaviour.
            if (b.LoopIndex >= 0 && b.LoopIndex < behaviours.Count && behaviours[b.LoopIndex] == b)
            {
                behaviours[b.LoopIndex] = null;
                removedBehaviours++;
            }
            if (b.TickIndex >= 0 && b.TickIndex < ticked.Count && ticked[b.TickIndex] == b)
            {
                ticked[b.TickIndex] = null;
                removedTicked++;
            }
        }
        c.IsDestroyed = true;
    }

    static void CompactBehaviours()
    {
        // Waits until at least 64 slots or a quarter of the list is empty: of 40 entries, 9 empty
        // ones stay and 10 trigger a rebuild. Indices must be renumbered at once, as
        // DestroyComponent relies on them.
        if (removedTicked > 0 && (removedTicked >= 64 || removedTicked * 4 >= ticked.Count))
        {
            ticked.RemoveAll(static b => b is null);
            for (int i = 0; i < ticked.Count; i++) ticked[i]!.TickIndex = i;
            removedTicked = 0;
        }
        if (removedBehaviours < 64 && removedBehaviours * 4 < behaviours.Count) return;
        behaviours.RemoveAll(static b => b is null);
        for (int i = 0; i < behaviours.Count; i++) behaviours[i]!.LoopIndex = i;
        removedBehaviours = 0;
    }

    /// <summary>Tells every live behaviour that the application quits.</summary>
    public static void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Quitting?.Invoke();
        // Reaches disabled and not yet started behaviours too, since every awoken one is listed.
        // The copy lets a handler wake or destroy others.
        foreach (var b in behaviours.ToArray())
        {
            if (b is null || b.IsDestroyed) continue;
            try { b.CallOnApplicationQuit(); }
            catch (Exception e) { Log.Exception(e, $"OnApplicationQuit of {b}"); }
        }
    }

    /// <summary>Number of live behaviours the loop knows (for diagnostics and tests).</summary>
    public static int BehaviourCount => behaviours.Count - removedBehaviours;

    /// <summary>
    /// Evaluated lazily over the real list, so a caller that may wake or destroy behaviours while
    /// walking it must copy it first.
    /// </summary>
    internal static IEnumerable<Behaviour> LiveBehaviours => behaviours.Where(b => b is not null)!;
}
