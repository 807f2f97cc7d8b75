/*
 * Carries a stage object from its start to its death. OnEnable gathers the AI, Start queues the
 * task clones and sets up sounds and a target's health bar, and LateUpdate moves the labels and
 * runs queued tasks one after another. A hit has two sides: OnTrigger chooses the effect shown,
 * while Reaction takes the damage and then scores, plays the sound and reports the death, in that
 * order because the later steps ask IsLive. Labels, tasks, effects and scoring need a living
 * GameMode.Instance and are skipped without one.
 */
using System.Collections;
using System.Numerics;
using DioramaUtil;
using Hushfire.Engine;

/// <summary>
/// Base of everything in a diorama that can be shot, blown up or counted: role, health, motion
/// state, the queue of action tasks, the AI switches and the hit pipeline.
/// </summary>
public class BaseObject : Behaviour
{
    public enum ObjectRole
    {
        None = -1, Target = 0, Protect = 1, Citizen = 2, Police = 3, Watch = 4, Zombie = 51,
        GoldEventObj = 100, TargetBear = 150, Invincibility = 300,
    }

    public enum ObjectTriggerType { None = -1, Hit = 0, Interactive = 1, TriggerHit = 2 }

    public enum ObjectReactionType { None = -1, Hit = 0, Interactive = 1, TriggerHit = 2, Exit = 3 }

    public enum ObjectMotionState
    {
        None = -1, Hit = 0, Exit = 1, Surprise = 2, Question = 3, Direct = 4, ChaosRun = 5, FindEnemy = 6, Stunned = 7, End = 99,
    }

    public int health = 1;
    public int maxHealth = 1;
    public ObjectRole role = ObjectRole.None;
    public AudioSource? destorySound;
    public AudioSource? hitSound;
    public Vector3 emoticonOffset;
    public Sprite? sprite;
    public GameObject? footEffectPrefab;
    public ActionTask[] actionTaskPool = Array.Empty<ActionTask>();
    readonly Queue<ActionTask> taskQueue = new();
    ActionTask? currentTask;
    Routine? taskCoordinator;
    public string dialogue = "";
    protected Vector3 dialogueOffset;
    protected GameObject? dialogueInst;
    protected Routine? coroutineDialogue;
    /// <summary>
    /// Set in Start for targets alone, and then only if the mode has a bar prefab and frame, so its
    /// users test it first.
    /// </summary>
    [NonSerialized] public HPItem? hpItem;
    protected GameObject? instFootEffect;
    protected readonly List<BaseObject> ignoreList = new();
    protected ObjectMotionState motionState = ObjectMotionState.None;
    public bool completeTrigger;
    protected readonly List<BehaviourTree> listAITree = new();
    protected readonly List<StateMachine> listStateMachines = new();

    public bool IsExit { get; set; }
    public HitData? LastHitData { get; set; }

    /// <summary>
    /// A VehicleObject counts as live whatever its health, so Reaction never reports its death. The
    /// test is on the exact class name: a class derived from it, or a rename, falls back to the
    /// health rule.
    /// </summary>
    public bool IsLive => GetType().Name == "VehicleObject" || health > 0;
    public bool IsTarget => role is ObjectRole.Target or ObjectRole.TargetBear;
    public bool IsProtect => role == ObjectRole.Protect;

    public ObjectMotionState MotionState
    {
        get => motionState;
        set => motionState = value;
    }

    public float OffsetHeight => GetComponent<CharacterController>() is { } cc ? cc.Height * 0.5f : 0.5f;

    public IReadOnlyList<BehaviourTree> AITrees => listAITree;
    public IReadOnlyList<StateMachine> StateMachines => listStateMachines;
    public ActionTask? CurrentTask => currentTask;

    public virtual Transform? GetHead() => null;
    public virtual Transform? GetHips() => null;

    protected override void Start()
    {
        foreach (var template in actionTaskPool)
        {
            if (!template.IsAlive()) continue;
            // The template is cloned so that the pool entry itself is not used up. A clone without
            // an ActionTask is not queued.
            var clone = Instantiate(template.GameObject);
            var task = clone.GetComponent<ActionTask>();
            if (task != null) taskQueue.Enqueue(task);
        }
        // Overwrites any value set beforehand: the health at Start is the maximum.
        maxHealth = health;
        ActorSounds.Equip(this);
        var mode = GameMode.Instance;
        if (IsTarget && mode.IsAlive() && mode.hpPrefab != null && mode.hpFrame != null)
        {
            var bar = Instantiate(mode.hpPrefab, mode.hpFrame, false);
            hpItem = bar.GetComponent<HPItem>();
            hpItem?.Setup(health);
        }
    }

    protected virtual void OnValidate() { }

    protected override void OnEnable() => GetAI();

    protected override void OnDisable()
    {
        // Emptied so that the next OnEnable searches afresh; GetAI would otherwise keep two filled
        // lists as they are.
        listAITree.Clear();
        listStateMachines.Clear();
    }

    protected override void OnDestroy()
    {
        if (instFootEffect.IsAlive()) Destroy(instFootEffect);
        // The bar and the bubble are parented to the interface, not to this object, so they would
        // stay on screen if they were not destroyed here.
        if (hpItem.IsAlive()) Destroy(hpItem.GameObject);
        if (dialogueInst.IsAlive()) Destroy(dialogueInst);
        var mode = GameMode.Instance;
        if (mode.IsAlive())
        {
            mode.OnStaticObjectDestroyed(this);
            mode.OnMoverDestroyed(this);
            GameMode.RemoveIndicator(GameObject);
        }
    }

    protected override void LateUpdate()
    {
        var mode = GameMode.Instance;
        if (!mode.IsAlive()) return;
        // Runs ahead of the pause test, so a bubble is still placed, or removed on death, during a
        // pause; the health bar and the tasks wait.
        FollowBubble();
        if (mode.Paused) return;
        FollowHpBar();
        PumpTasks();
    }

    /// <summary>
    /// Shared by the bubble and the health bar, so the offset last given to OpenDialogue shifts
    /// both.
    /// </summary>
    Vector3 LabelPoint => dialogueOffset + emoticonOffset + GetTop();

    void FollowBubble()
    {
        if (!dialogueInst.IsAlive()) return;
        if (!IsLive)
        {
            // RunBubble is stopped first, so it does not go on timing a bubble that is destroyed
            // here.
            if (coroutineDialogue != null) StopRoutine(coroutineDialogue);
            coroutineDialogue = null;
            Destroy(dialogueInst);
            dialogueInst = null;
            return;
        }
        PlaceBubble(dialogueInst);
    }

    void PlaceBubble(GameObject bubble)
    {
        if (bubble.Transform is not RectTransform rt) return;
        var pick = bubble.GetComponent<Dialogue>()?.pick;
        var minus = pick != null ? new Vector2(pick.LocalPosition.X, pick.LocalPosition.Y) : Vector2.Zero;
        HPItem.PlaceAt(rt, LabelPoint, minus);
    }

    void FollowHpBar()
    {
        if (!hpItem.IsAlive()) return;
        if (!IsLive) { hpItem.Close(); return; }
        if (hpItem.Transform is RectTransform rt) HPItem.PlaceAt(rt, LabelPoint + Vector3.UnitY);
    }

    void PumpTasks()
    {
        // One task at a time: the next leaves the queue once Coordinate or ResetTask has cleared
        // currentTask.
        if (currentTask != null || taskQueue.Count == 0) return;
        currentTask = taskQueue.Dequeue();
        // Has to come before Coordinate starts, because Task is where a concrete task prepares the
        // coroutine that Coordinate waits for.
        currentTask.Task(this);
        taskCoordinator = StartRoutine(Coordinate(currentTask));
    }

    IEnumerator Coordinate(ActionTask task)
    {
        // A task that prepared no coroutine counts as finished at once.
        if (task.coroutine != null) yield return task.coroutine;
        if (task.IsAlive()) Destroy(task);
        if (currentTask == task) currentTask = null;
        taskCoordinator = null;
    }

    /// <summary>Gathers the behaviour trees and state machines of this object's tree and its parents, once.</summary>
    public virtual void GetAI()
    {
        // Stops early only when both lists are filled; an object that has trees but no state
        // machines is searched again on each call. The Contains tests keep those repeats, and
        // components found by both the child and the parent search, from being listed twice.
        if (listAITree.Count > 0 && listStateMachines.Count > 0) return;
        foreach (var t in GetComponentsInChildren<BehaviourTree>(true).Concat(GetComponentsInParent<BehaviourTree>(true)))
            if (!listAITree.Contains(t)) listAITree.Add(t);
        foreach (var m in GetComponentsInChildren<StateMachine>(true).Concat(GetComponentsInParent<StateMachine>(true)))
            if (!listStateMachines.Contains(m)) listStateMachines.Add(m);
    }

    /// <summary>Switches the object's AI; the stage controller does this for every actor when pausing.</summary>
    public virtual void ActiveAI(bool active)
    {
        // An inactive object is left untouched, whichever way the switch goes.
        if (!GameObject.ActiveInHierarchy) return;
        GetAI();
        var animator = GetComponent<Animator>();
        if (animator != null)
        {
            if (animator.GetBool("isDead"))
            {
                // A dead object with behaviour trees keeps its present state, so resuming does not
                // wake its trees. A dead one without trees still has its state machines and
                // animation switched.
                if (listAITree.Count > 0) return;
                foreach (var m in listStateMachines) m.Enabled = active;
                animator.Speed = active ? 1f : 0f;
                return;
            }
            // Speed 0 freezes the current pose and 1 resumes it.
            animator.Speed = active ? 1f : 0f;
        }
        // For an object not marked dead, the trees and the wandering are switched, while the state
        // machines stay as they are.
        foreach (var t in listAITree) t.Enabled = active;
        if (GetComponent<AnimalWander>() is { } wander) wander.Enabled = active;
    }

    public virtual void EnableAITree(bool enable)
    {
        // Works on the trees already gathered and, unlike ActiveAI, neither searches for more nor
        // touches the animator.
        foreach (var t in listAITree) t.Enabled = enable;
    }

    public bool CalculateDamage(int damage)
    {
        // Health is not held at zero: 3 health less 5 damage leaves -2, which is also what the bar
        // is given.
        health -= damage;
        if (hpItem.IsAlive()) hpItem.UpdateHP(health);
        return health <= 0;
    }

    /// <summary>
    /// Asks whether the damage would kill without applying it: with 3 health, 3 is enough and 2 is
    /// not.
    /// </summary>
    public bool SimulationDamage(int damage) => health - damage <= 0;

    public float GetRadius()
    {
        var c = GetComponentInChildren<Collider>(true) ?? GetComponentInParent<Collider>(true);
        if (c is null) return 0f;
        var e = c.Bounds.Extents;
        // The mean of the three half-sizes of the collider's box: extents of 0.5, 1.0 and 0.3 give
        // 0.6. Without a collider the result is 0.
        return (e.X + e.Y + e.Z) / 3f;
    }

    public Rigidbody? GetRagdollRigidbody(string boneName)
    {
        // The ragdoll is looked up under this object's parent, not under the object itself. A
        // missing parent, ragdoll, bone or body gives null.
        var parent = Transform.Parent;
        var bone = parent?.Find("Ragdoll")?.Find(boneName);
        return bone?.GameObject.GetComponent<Rigidbody>();
    }

    public float GetAITreeRunSpeed()
    {
        float best = -1f;
        bool any = false;
        foreach (var tree in listAITree)
        {
            if (tree.FindVariable<FloatVariable>("run_speed") is not { } variable) continue;
            float v = variable.Value;
            // The first value found replaces the starting -1 even if it is lower; after that the
            // largest wins, so 2 and 3.5 give 3.5. A result of -1 stands for no tree having the
            // variable.
            best = any ? MathF.Max(best, v) : v;
            any = true;
        }
        return any ? best : -1f;
    }

    public T AddTask<T>() where T : ActionTask
    {
        // The task becomes a component of this object, whereas the other overload clones a
        // template. It starts from a later PumpTasks, so the caller can still set up the returned
        // task.
        var task = GameObject.AddComponent<T>();
        taskQueue.Enqueue(task);
        return task;
    }

    public void AddTask(GameObject template)
    {
        var clone = Instantiate(template);
        var task = clone.GetComponent<ActionTask>();
        if (task != null) taskQueue.Enqueue(task);
    }

    public void ResetTask()
    {
        // The coordinator is stopped before its task, so it cannot go on to its own clean-up while
        // this method does the same work.
        if (taskCoordinator != null)
        {
            StopRoutine(taskCoordinator);
            taskCoordinator = null;
        }
        if (currentTask != null)
        {
            currentTask.StopAllRoutines();
            if (currentTask.IsAlive()) Destroy(currentTask);
            currentTask = null;
        }
        taskQueue.Clear();
    }

    /// <summary>
    /// Counts the tasks still waiting. The running one has already left the queue and shows in
    /// CurrentTask.
    /// </summary>
    public bool IsProssingTask() => taskQueue.Count > 0;

    public bool IsIgnoreList(GameObject obj) => obj.GetComponent<BaseObject>() is { } b && ignoreList.Contains(b);
    public bool IsIgnoreList(BaseObject obj) => ignoreList.Contains(obj);

    public virtual void PlaySoundDestory(HitPart.Parts parts) => ActorSounds.PlayOnce(destorySound);
    public virtual void PlaySoundHit() => ActorSounds.PlayOnce(hitSound);

    /// <summary>Shows an emoticon above the object for 3 s.</summary>
    public virtual void PlayEmoticon(GameObject? template, Vector3 offset) => SpawnEmoticon(template, offset + emoticonOffset);

    protected GameObject? SpawnEmoticon(GameObject? template, Vector3 position)
    {
        if (template is null) return null;
        var e = Instantiate(template);
        // A world position, set before the parenting, which keeps it; from then on the emoticon
        // moves with the object. PlayEmoticon's offset is therefore measured from the world
        // origin, not from this object.
        e.Transform.Position = position;
        e.Transform.Rotation = Quaternion.Identity;
        e.Transform.SetParent(Transform, true);
        Destroy(e, 3f);
        return e;
    }

    /// <summary>Opens the speech bubble with this object's line; a bubble already open is replaced.</summary>
    public virtual void OpenDialogue(Vector3 offset)
    {
        if (string.IsNullOrEmpty(dialogue)) return;
        var mode = GameMode.Instance;
        if (!mode.IsAlive() || mode.dialoguePrefab is null) return;
        // An old routine left running would end by setting coroutineDialogue to null and so lose
        // the handle of the new one.
        if (coroutineDialogue != null) StopRoutine(coroutineDialogue);
        coroutineDialogue = null;
        if (dialogueInst.IsAlive()) Destroy(dialogueInst);
        // Prefers the canvas that holds the health bars and falls back to the object named Canvas.
        var canvas = mode.hpFrame?.GetComponentInParent<Canvas>(true)?.Transform ?? GameObject.Find("Canvas")?.Transform;
        dialogueInst = Instantiate(mode.dialoguePrefab, canvas, false);
        // Set before PlaceBubble, which reads it through LabelPoint.
        dialogueOffset = offset;
        PlaceBubble(dialogueInst);
        var d = dialogueInst.GetComponent<Dialogue>();
        if (d?.text != null) d.text.Content = LocalisationSystem.Get(dialogue, true);
        coroutineDialogue = StartRoutine(RunBubble(dialogueInst));
    }

    public GameObject? DialogueBubble => dialogueInst.IsAlive() ? dialogueInst : null;

    /// <summary>
    /// Grows the bubble for 0.5 s, holds it for 3 s and shrinks it for 0.3 s, 3.8 s in all. The
    /// bubble may be destroyed during a wait, hence the repeated IsAlive tests.
    /// </summary>
    IEnumerator RunBubble(GameObject bubble)
    {
        var t = bubble.Transform;
        t.LocalScale = Vector3.Zero;
        t.TweenScale(1f, 0.5f).SetEase(Ease.InOutCirc);
        yield return new WaitSeconds(0.5f);
        yield return new WaitSeconds(3f);
        if (bubble.IsAlive()) t.TweenScale(0f, 0.3f).SetEase(Ease.InOutCirc);
        yield return new WaitSeconds(0.3f);
        if (bubble.IsAlive()) Destroy(bubble);
        if (dialogueInst == bubble) dialogueInst = null;
        coroutineDialogue = null;
    }

    /// <summary>
    /// A subclass has to return the point above its body; with zero the labels sit at their offsets
    /// alone and do not follow the object.
    /// </summary>
    public virtual Vector3 GetTop() => Vector3.Zero;
    public virtual void Direct(DelegateFunc.callParam04<HitData>? call) { }

    IEnumerable<Renderer> HighlightRenderers()
    {
        // Yields at most one mesh, the first found, inactive children included.
        var mesh = GetComponentInChildren<MeshRenderer>(true);
        if (mesh != null) yield return mesh;
    }

    /// <summary>Marks the object with a red outline; an object that has its outline keeps it as it is.</summary>
    public virtual void AttachHighlight()
    {
        foreach (var r in HighlightRenderers())
        {
            if (r.GetComponent<OutlineHighlight>() != null) continue;
            var h = r.GameObject.AddComponent<OutlineHighlight>();
            h.highlighted = true;
        }
    }

    public virtual void DettachHighlight()
    {
        foreach (var r in HighlightRenderers())
            if (r.GetComponent<OutlineHighlight>() is { } h) h.highlighted = false;
    }

    public virtual void OnTrigger(ObjectTriggerType trigger, HitData? hitData)
    {
        if (hitData is null) return;
        var mode = GameMode.Instance;
        if (!mode.IsAlive()) return;
        int chain = mode.UseContinuousTreatment(this);
        // A result of -1 means no combo. Otherwise the effect is given the number plus one, so 0
        // shows as 1, and the combo replaces the role's effect below.
        if (chain != -1)
        {
            mode.PlayComboEffect(hitData.hitPosition, chain + 1);
            mode.AddCombo();
            return;
        }
        switch (role)
        {
            case ObjectRole.Target:
            case ObjectRole.TargetBear:
                if (hitData.hitPart == HitPart.Parts.Head) mode.PlayHeadShotEffect(hitData.hitPosition);
                else mode.PlayGoodEffect(hitData.hitPosition);
                return;
            case ObjectRole.Citizen:
                mode.PlayMissEffect(hitData.hitPosition);
                return;
            case ObjectRole.Watch:
                mode.PlayBangEffect(hitData.hitPosition);
                return;
        }
        // Reached by the roles without a case above, such as Police or None. They get an effect by
        // exact class name, if listed, and lose their indicator here.
        var kind = GetType().Name;
        if (kind == "ExplosionObject") mode.PlayBoomEffect(hitData.hitPosition);
        else if (kind is "InteractiveObject" or "PhysicsObject" or "BrokenObject" or "AlarmObject") mode.PlayBangEffect(hitData.hitPosition);
        GameMode.RemoveIndicator(GameObject);
    }

    public virtual void Reaction(ObjectReactionType reaction, HitPart.Parts hitPart, int damage)
    {
        // Once health is below zero it drops no further, though the score and sound steps still
        // run.
        if (health >= 0) CalculateDamage(damage);
        UpdateStatistics(reaction, hitPart);
        UpdateSound(reaction, hitPart);
        if (IsLive) return;
        // An object that leaves by Exit, or dies while a direct is running, is not added to the
        // dead targets, but its indicator goes all the same.
        if (reaction != ObjectReactionType.Exit && !DirectManager.LastDirectRunning) GameMode.Instance?.AddDeadTarget(this);
        GameMode.RemoveIndicator(GameObject);
    }

    /// <summary>
    /// Matches exact class names, so a renamed or derived class drops out of the interactive score.
    /// OnTrigger holds its own list of these names, to be kept in step.
    /// </summary>
    static bool IsInteractiveKind(string kind) =>
        kind is "ExplosionObject" or "InteractiveObject" or "PhysicsObject" or "BrokenObject" or "AlarmObject";

    void UpdateStatistics(ObjectReactionType reaction, HitPart.Parts hitPart)
    {
        var mode = GameMode.Instance;
        var data = StageManager.Instance?.gameData;
        if (!mode.IsAlive() || data is null) return;
        var score = mode.PointValues;
        switch (reaction)
        {
            case ObjectReactionType.TriggerHit:
                if (IsInteractiveKind(GetType().Name))
                {
                    data.interactiveCount++;
                    mode.AddPoint(PointFeeds.PointType.Interactive, score.interactivePoint, this);
                }
                // Independent of the test above: an interactive object with the Police role both
                // earns the points and costs the penalty.
                if (role == ObjectRole.Police) mode.SubtractPoint(score.policeHit);
                break;
            case ObjectReactionType.Interactive:
                // Damage has already been applied, so this tells whether the object survived the
                // interaction.
                if (IsLive)
                {
                    data.interactiveCount++;
                    mode.AddPoint(PointFeeds.PointType.Interactive, score.interactivePoint, this);
                }
                else
                {
                    data.interactiveDeadCount++;
                    mode.AddPoint(PointFeeds.PointType.InteractiveDeath, score.interactiveDeathPoint, this);
                }
                break;
            // A hit that leaves the object alive matches no case and scores nothing, yet the
            // mission is still updated below.
            case ObjectReactionType.Hit when !IsLive:
                if (hitPart == HitPart.Parts.Head)
                {
                    data.targetHeadShotCount++;
                    mode.AddPoint(PointFeeds.PointType.DeathHead, score.headPoint, this);
                }
                else
                {
                    data.targetDeadCount++;
                    mode.AddPoint(PointFeeds.PointType.Death, score.deadPoint, this);
                }
                break;
        }
        mode.UpdateMission();
    }

    void UpdateSound(ObjectReactionType reaction, HitPart.Parts hitPart)
    {
        switch (reaction)
        {
            // The condition covers both reactions named before it. A dead target gets the death
            // sound, while a dead citizen falls to the next case and plays the hit sound; Exit and
            // None are silent.
            case ObjectReactionType.Hit or ObjectReactionType.TriggerHit when IsTarget && !IsLive:
                PlaySoundDestory(hitPart);
                break;
            case ObjectReactionType.Hit or ObjectReactionType.TriggerHit or ObjectReactionType.Interactive:
                PlaySoundHit();
                break;
        }
    }

    /// <summary>Plays the first effect object in the children (for scene content).</summary>
    public void PlayEffect() => GetComponentInChildren<PlayEffectObject>()?.Play();
}
