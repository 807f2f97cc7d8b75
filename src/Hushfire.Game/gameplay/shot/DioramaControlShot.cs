/*
 * Takes fire-button events through to damage and death events. OnShotButtonClick passes the bolt
 * and delay gates, starts the feedback and runs RunShot, where CheckShotInGame fills hitList from
 * one ray and ProcessShotInGame then applies damage and picks the delivery. A kill reaches the
 * actor through SendEventToHitObject, either directly or through OnBulletHit when a kill camera
 * takes part. The two steps share hitList, so the ray step must come first, and currentDamage
 * holds the last value worked out by DamageFor.
 */
using System.Collections;
using System.Numerics;
using DioramaUtil;
using Hushfire.Engine;

/// <summary>
/// Turns a press of the fire button into one shot: the bolt and rate-of-fire gates, recoil and
/// feedback, a bullet, one ray through the screen centre, the hit list and its dispatch.
/// </summary>
public class DioramaControlShot : Behaviour
{
    public enum ShotType { SHOT_BUTTON_PRESSED = 0, SHOT_BUTTON_UP = 1 }

    public ShotType dShotType = ShotType.SHOT_BUTTON_UP;
    [NonSerialized] public List<HitData> hitList = new();
    [NonSerialized] public Ray ray;
    RollingBoltAction? rollingBoltAction;
    DioramaRecoil? dioramaRecoil;
    DioramaCutscene? dioramaCutscene;
    /// <summary>
    /// Real seconds until the next shot is allowed; zero means ready.
    /// </summary>
    float currentShotDelay;
    float currentShotDelaylastIntervalTime;
    int currentDamage;

    public ShotType DShotType { get => dShotType; set => dShotType = value; }
    public float CurrentShotDelay => currentShotDelay;
    public int CurrentDamage => currentDamage;

    /// <summary>Raised once per shot that fired, after its dispatch (for drivers and tests).</summary>
    public event Action<DioramaControlShot>? Fired;

    protected override void Start()
    {
        var rig = GetComponent<DioramaController>();
        rollingBoltAction = rig?.GetRollingBoltAction;
        dioramaRecoil = rig?.GetDioramaRecoil;
        dioramaCutscene = GetComponent<DioramaCutscene>();
        currentShotDelaylastIntervalTime = Time.RealtimeSinceStartup;
    }

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        if (currentShotDelay > 0f)
            currentShotDelay = MathF.Max(0f, currentShotDelay - (now - currentShotDelaylastIntervalTime));
        // Stamped even when no delay is running, so the first subtraction after a shot covers one
        // frame and not the idle time before it.
        currentShotDelaylastIntervalTime = now;
    }

    static WeaponData? Weapon => GameMode.Instance?.weaponData;

    /// <summary>
    /// A weapon that is not bolt action passes here and in OnShotButtonUp, whatever dShotType says,
    /// and the delay gate decides whether the release fires too. Bolt-action weapons, or no weapon,
    /// fire only on the event dShotType names.
    /// </summary>
    public void OnShotButtonPressed()
    {
        if (Weapon is { isBoltAction: false } || dShotType == ShotType.SHOT_BUTTON_PRESSED) OnShotButtonClick();
    }

    public void OnShotButtonUp()
    {
        if (Weapon is { isBoltAction: false } || dShotType == ShotType.SHOT_BUTTON_UP) OnShotButtonClick();
    }

    public void OnShotButtonClick()
    {
        // Tested before CheckShotDelay because that call starts the delay; a press refused by the
        // bolt must not cost waiting time.
        if (rollingBoltAction != null && !rollingBoltAction.isComplete) return;
        if (!CheckShotDelay()) return;
        var zoom = GetComponent<DioramaControlZoom>();
        dioramaRecoil?.OnShot(this, zoom?.RecoilScale ?? 1f);
        DioramaSound.Instance?.PlaySoundFire();
        DioramaEffect.Instance?.PlayMuzzleEffect();
        GetComponent<DioramaController>()?.scopeActionManager?.Shot();
        GlobalFunc.Haptic();
        StartRoutine(RunShot());
        ProcessBoltAction();
        Fired?.Invoke(this);
    }

    /// <summary>
    /// Tests and arms in one call: true means the delay has been restarted, so call it once per
    /// shot. Without a weapon the delay is 1 s.
    /// </summary>
    bool CheckShotDelay()
    {
        if (currentShotDelay > 0f) return false;
        currentShotDelay = Weapon?.ShotDelay ?? 1f;
        return true;
    }

    void ProcessBoltAction()
    {
        var mode = GameMode.Instance;
        // No bolt cycle is started when the shot count is zero.
        if (Weapon is { isBoltAction: true } && rollingBoltAction != null && mode != null && mode.currentShotCount != 0)
            rollingBoltAction.OnShot(this);
    }

    IEnumerator RunShot()
    {
        var cam = Camera.Main;
        if (cam != null)
        {
            ray = cam.ScreenPointToRay(new Vector2(ScreenInfo.Width * 0.5f, ScreenInfo.Height * 0.5f));
            CheckShotInGame();
            ProcessShotInGame();
        }
        else GameMode.Instance?.CheckTarget();
        yield return null;
    }

    /// <summary>Nearest first; equal distances come in no defined order.</summary>
    static int SortHitDistance(RaycastHit a, RaycastHit b) => a.Distance > b.Distance ? 1 : -1;

    /// <summary>
    /// Walks the hits from near to far and collects live actors until something solid stops the
    /// bullet. With glass at 3, actor A at 5, a wall at 8 and actor B at 9, only A is listed.
    /// </summary>
    void CheckShotInGame()
    {
        hitList.Clear();
        var mode = GameMode.Instance;
        mode?.Shot();
        var hits = Physics.RaycastAll(ray, float.PositiveInfinity);
        Array.Sort(hits, SortHitDistance);
        bool penetrate = true;
        int meshHit = -1;
        for (int i = 0; i < hits.Length; i++)
        {
            var hit = hits[i];
            var colliderObject = hit.Collider.GameObject;
            var actor = colliderObject.GetComponentInParent<BaseObject>();
            // A live actor does not stop the bullet. An actor no longer live falls to the branch
            // below and stops it unless it is see-through.
            if (actor != null && actor.IsLive && penetrate)
            {
                var part = colliderObject.GetComponent<HitPart>();
                if (!OverlapHitList(actor, part))
                {
                    hitList.Add(new HitData(actor.GameObject, hit.Point)
                    {
                        hitPart = part?.part ?? HitPart.Parts.None,
                        hitNormal = hit.Normal,
                        detailObject = colliderObject,
                    });
                }
            }
            else if (!GlobalFunc.IsSeeThrough(colliderObject))
                penetrate = false;
            // The exact type is compared, so other collider kinds are passed over; the nearest
            // match is kept for the impact effect of a miss.
            if (meshHit < 0 && hit.Collider.GetType() == typeof(MeshCollider)) meshHit = i;
        }
        // Everything below is for a shot that hit no live actor.
        if (hitList.Count > 0) return;
        if (meshHit >= 0)
        {
            var h = hits[meshHit];
            DioramaEffect.Instance?.PlayHitEffect(h);
            mode?.EmptyHit(h.Point);
        }
        mode?.CheckTarget();
    }

    /// <summary>Keeps one entry per actor, with the largest body-part number seen; true when the new hit is dropped.</summary>
    bool OverlapHitList(BaseObject actor, HitPart? part)
    {
        int index = hitList.FindIndex(h => h.hitObject == actor.GameObject);
        if (index < 0) return false;
        if (part is null) return true;
        var existing = hitList[index];
        if (existing.hitPart != HitPart.Parts.None && (int)existing.hitPart >= (int)part.part) return true;
        // The caller appends the better hit at the end, so hitList may stop being in distance
        // order. Parts numbered 2, 5, 3 on one actor leave only 5.
        hitList.RemoveAt(index);
        return false;
    }

    /// <summary>
    /// The head doubles weapon and passive damage together: 40 plus 10 gives 100. It also stores
    /// the result in currentDamage, in simulation as well.
    /// </summary>
    int DamageFor(HitData hit)
    {
        int damage = (Weapon?.damage ?? 0) + (SkillSystem.Instance?.GetPassiveDamage() ?? 0);
        if (hit.hitPart == HitPart.Parts.Head) damage *= 2;
        currentDamage = damage;
        return damage;
    }

    bool CalculateDamage(BaseObject? actor, HitData hit) => actor != null && actor.CalculateDamage(DamageFor(hit));

    bool SimulationDamage(BaseObject? actor, HitData hit) => actor != null && actor.SimulationDamage(DamageFor(hit));

    /// <summary>
    /// Asks each actor whether the hit would kill, before real damage is dealt. True needs at least
    /// two such kills and the game mode's consent; a single kill takes the per-actor path.
    /// </summary>
    bool ProcessLastShotSimulation(out List<BaseObject> killed)
    {
        killed = new List<BaseObject>();
        foreach (var hit in hitList)
        {
            var actor = hit.hitObject?.GetComponent<BaseObject>();
            if (SimulationDamage(actor, hit)) killed.Add(actor!);
        }
        return killed.Count >= 2 && (GameMode.Instance?.IsSimulationLastDirect(killed) ?? false);
    }

    void ProcessShotInGame()
    {
        var mode = GameMode.Instance;
        var rig = GetComponent<DioramaController>();
        if (ProcessLastShotSimulation(out _))
        {
            var dead = new List<BaseObject>();
            foreach (var hit in hitList)
            {
                var actor = hit.hitObject?.GetComponent<BaseObject>();
                if (actor is null) continue;
                actor.LastHitData = hit;
                if (CalculateDamage(actor, hit)) dead.Add(actor);
            }
            rig?.StopController();
            // The kill camera gets all the dead at once and reports through OnBulletHit; without a
            // manager the kills are delivered here, so none is lost.
            if (DirectManager.Instance.IsAlive() && dead.Count > 0) DirectManager.Instance.ActiveEX(dead, Camera.Main, OnBulletHit);
            else foreach (var actor in dead) if (actor.LastHitData != null) OnBulletHit(actor.LastHitData);
            return;
        }
        // Loops over a copy, so a handler that changes hitList cannot break the enumeration.
        foreach (var hit in hitList.ToArray())
        {
            var actor = hit.hitObject?.GetComponent<BaseObject>();
            if (actor != null)
            {
                actor.LastHitData = hit;
                // Zombies get the Hit trigger for a wound and a kill alike, and skip the cutscene,
                // the last-target test and SendEventToHitObject.
                if (actor.role == BaseObject.ObjectRole.Zombie)
                {
                    if (actor.IsLive)
                    {
                        CalculateDamage(actor, hit);
                        // Must directly follow CalculateDamage, since the next DamageFor
                        // overwrites currentDamage.
                        hit.hitDamage = currentDamage;
                        actor.OnTrigger(BaseObject.ObjectTriggerType.Hit, hit);
                    }
                    continue;
                }
                // False means the actor survived, so it gets TriggerHit and no death event.
                if (!CalculateDamage(actor, hit))
                {
                    dioramaCutscene?.Open();
                    actor.OnTrigger(BaseObject.ObjectTriggerType.TriggerHit, hit);
                    continue;
                }
                if (mode != null && mode.IsLastTarget(actor))
                {
                    rig?.StopController();
                    actor.Direct(OnBulletHit);
                    // an actor whose Direct starts no kill camera still has its kill delivered, or the stage would stall
                    if (!DirectManager.LastDirectRunning) OnBulletHit(hit);
                    continue;
                }
            }
            SendEventToHitObject(hit);
        }
    }

    /// <summary>The kill camera's completion: the kill reaches the actor's scene logic.</summary>
    public void OnBulletHit(HitData hit)
    {
        SendEventToHitObject(hit);
        // While the kill camera still runs, the target check is held back.
        if (!DirectManager.LastDirectRunning) GameMode.Instance?.CheckTarget();
    }

    public static void SendEventToHitObject(HitData? hit)
    {
        var obj = hit?.hitObject;
        if (hit is null || !obj.IsAlive()) return;
        var tree = obj.GetComponent<BehaviourTree>();
        tree?.SendEvent("death");
        var machines = obj.GetComponentsInChildren<StateMachine>();
        foreach (var m in machines)
        {
            if (!m.IsActiveAndEnabled) continue;
            // Set before the event is sent, so that a transition it causes can already read the
            // body part. Machines without the variable still get the event.
            if (m.FindVariable<IntVariable>("HitPart") != null) m.SetInt("HitPart", (int)hit.hitPart);
            m.SendEvent("Hit Box");
        }
        // Fallback for actors with neither a tree nor a state machine. Disabled machines count in
        // Length, so they too rule it out.
        if (tree is null && machines.Length == 0)
            obj.GetComponent<BaseObject>()?.OnTrigger(BaseObject.ObjectTriggerType.Hit, hit);
    }
}
