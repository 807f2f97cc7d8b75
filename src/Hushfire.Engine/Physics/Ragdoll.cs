using System.Numerics;

namespace Hushfire.Engine;

/// <summary>Finds humanoid bones by name: the enum name, or a few other spellings, in any case.</summary>
public static class HumanBones
{
    static readonly Dictionary<HumanBone, string[]> aliases = new()
    {
        [HumanBone.Spine] = new[] { "Spine", "Spine_01" },
        [HumanBone.Chest] = new[] { "Chest", "Spine_02", "UpperChest" },
    };

    public static readonly HumanBone[] All = Enum.GetValues<HumanBone>();

    /// <summary>The names a bone may have; the first is the one the builder gives.</summary>
    public static IReadOnlyList<string> NamesOf(HumanBone bone) => aliases.TryGetValue(bone, out var a) ? a : new[] { bone.ToString() };

    /// <summary>Which bone a name stands for.</summary>
    public static bool TryParse(string name, out HumanBone bone)
    {
        foreach (var b in All)
            foreach (var n in NamesOf(b))
                if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) { bone = b; return true; }
        bone = default;
        return false;
    }

    /// <summary>The bone under root (direct children first, then at any depth), or null.</summary>
    public static Transform? Find(Transform root, HumanBone bone)
    {
        foreach (var n in NamesOf(bone))
            foreach (var c in root.Children)
                if (string.Equals(c.GameObject.Name, n, StringComparison.OrdinalIgnoreCase)) return c;
        foreach (var n in NamesOf(bone))
        {
            var t = FindDeep(root, n);
            if (t != null) return t;
        }
        return null;
    }

    static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (string.Equals(c.GameObject.Name, name, StringComparison.OrdinalIgnoreCase)) return c;
            var d = FindDeep(c, name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>The bone a body-less bone moves with: chest with the spine, hands with the forearms...</summary>
    internal static HumanBone? Parent(HumanBone b) => b switch
    {
        HumanBone.Hips => null,
        HumanBone.Pelvis => HumanBone.Hips,
        HumanBone.Spine => HumanBone.Hips,
        HumanBone.Chest => HumanBone.Spine,
        HumanBone.Neck => HumanBone.Chest,
        HumanBone.Head => HumanBone.Neck,
        HumanBone.LeftUpperArm or HumanBone.RightUpperArm => HumanBone.Chest,
        HumanBone.LeftLowerArm => HumanBone.LeftUpperArm,
        HumanBone.RightLowerArm => HumanBone.RightUpperArm,
        HumanBone.LeftHand => HumanBone.LeftLowerArm,
        HumanBone.RightHand => HumanBone.RightLowerArm,
        HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => HumanBone.Pelvis,
        HumanBone.LeftLowerLeg => HumanBone.LeftUpperLeg,
        HumanBone.RightLowerLeg => HumanBone.RightUpperLeg,
        HumanBone.LeftFoot => HumanBone.LeftLowerLeg,
        HumanBone.RightFoot => HumanBone.RightLowerLeg,
        _ => null,
    };
}

/// <summary>World pose of one bone.</summary>
public readonly record struct BonePose(string Name, Vector3 Position, Quaternion Rotation);

/// <summary>One bone of a ragdoll: its transform and, for the eleven body bones, body, collider and joint.</summary>
public sealed class RagdollBone
{
    public HumanBone Role { get; internal set; }
    public Transform Transform { get; internal set; } = null!;
    public string Name => Transform.GameObject.Name;
    public Rigidbody? Body { get; internal set; }
    public Collider? Collider { get; internal set; }
    public CharacterJoint? Joint { get; internal set; }
    /// <summary>The animated bone it copies while kinematic (a separate ragdoll hierarchy only).</summary>
    public Transform? Source { get; internal set; }
    /// <summary>The body bone it rides on when it has no body of its own.</summary>
    public RagdollBone? Owner { get; internal set; }
    internal Vector3 OffsetPosition;
    internal Quaternion OffsetRotation = Quaternion.Identity;
}

/// <summary>How the builder shapes and weighs a ragdoll.</summary>
public sealed class RagdollSettings
{
    public float TotalMass = 20f;
    /// <summary>Layer of the bone objects, or -1 to leave them.</summary>
    public int Layer = -1;
    public float AngularDrag = 0.5f;
    /// <summary>Start with dynamic bones (falling at once) instead of kinematic ones.</summary>
    public bool StartDynamic;
}

/// <summary>
/// A humanoid ragdoll: bone bodies joined by limited joints. Kinematic, the bones follow the
/// animation (their own transforms, or the animated rig named by AnimatedRoot); dynamic, physics
/// moves them and the pose can be read back. Put on the rig's root, or on a separate hierarchy
/// (usually named "Ragdoll") whose bones are direct children; bones without bodies are built on
/// Awake when none exist.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    /// <summary>The animated rig to follow while kinematic, when the ragdoll is a separate hierarchy.</summary>
    [Serialized] public Transform? AnimatedRoot { get; set; }
    [Serialized] public float TotalMass { get; set; } = 20f;
    [Serialized] public bool StartDynamic { get; set; }

    readonly List<RagdollBone> bones = new();
    bool dynamic;
    bool built;
    Action? afterStep;

    public IReadOnlyList<RagdollBone> Bones => bones;
    public bool IsDynamic => dynamic;

    /// <summary>The summed mass of the bone bodies.</summary>
    public float Mass => bones.Where(b => b.Body != null).Sum(b => b.Body!.Mass);

    protected override void Awake()
    {
        if (built || RagdollBuilder.Building) return;
        RagdollBuilder.Setup(this, new RagdollSettings { TotalMass = TotalMass, StartDynamic = StartDynamic });
    }

    protected override void OnEnable()
    {
        afterStep ??= FollowBodies;
        PhysicsWorld.Instance.AfterStep += afterStep;
        Hook();
    }

    protected override void OnDisable()
    {
        Unpark();
        if (afterStep != null) PhysicsWorld.Instance.AfterStep -= afterStep;
        if (mixer != null) mixer.StateChanged -= onMixer;
        mixer = null;
    }

    RagdollMixer? mixer;
    Action<RagdollMixer, string>? onMixer;

    /// <summary>The mixer that hands the figure between animation and this ragdoll, if any.</summary>
    public RagdollMixer? Mixer => mixer;

    /// <summary>Follows a ragdoll mixer on the animated rig or a sibling: "dead" makes the bones dynamic, "animated" kinematic.</summary>
    void Hook()
    {
        if (mixer != null) return;
        var m = AnimatedRoot?.GameObject.GetComponent<RagdollMixer>();
        if (m is null && Transform.Parent is { } parent)
            foreach (var sibling in parent.Children)
            {
                if (sibling == Transform) continue;
                m = sibling.GameObject.GetComponent<RagdollMixer>();
                if (m != null) break;
            }
        if (m is null) return;
        mixer = m;
        onMixer ??= (_, state) => SetDynamic(state == RagdollMixer.DeadState);
        m.StateChanged += onMixer;
        if (m.IsRagdoll && built) SetDynamic(true);
    }

    /// <summary>The rig a mixer beside this ragdoll animates (found before the bones are matched up).</summary>
    internal Transform? FindAnimatedRoot()
    {
        if (AnimatedRoot != null) return AnimatedRoot;
        if (Transform.Parent is { } parent)
            foreach (var sibling in parent.Children)
                if (sibling != Transform && sibling.GameObject.GetComponent<RagdollMixer>() != null) return sibling;
        return null;
    }

    internal void Init(List<RagdollBone> list, bool startDynamic)
    {
        bones.Clear();
        bones.AddRange(list);
        built = true;
        dynamic = !startDynamic; // force the switch below to apply
        SetDynamic(startDynamic);
    }

    public RagdollBone? GetBone(HumanBone role) => bones.FirstOrDefault(b => b.Role == role);

    /// <summary>A bone by its object's name or by any name of its role (case does not matter).</summary>
    public RagdollBone? GetBone(string name)
    {
        foreach (var b in bones)
            if (string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase)) return b;
        return HumanBones.TryParse(name, out var role) ? GetBone(role) : null;
    }

    /// <summary>The body that moves a bone: its own, or the one it rides on.</summary>
    public Rigidbody? GetBody(string boneName)
    {
        var b = GetBone(boneName);
        return b?.Body ?? b?.Owner?.Body;
    }

    /// <summary>Pushes the body of the named bone; false (and a log line) when there is no such bone.</summary>
    public bool AddForce(string boneName, Vector3 force, ForceMode mode = ForceMode.Impulse)
    {
        var body = GetBody(boneName);
        if (body is null) { Log.Warning($"Ragdoll '{Name}': no bone '{boneName}' to push."); return false; }
        body.AddForce(force, mode);
        return true;
    }

    public bool AddForceAtPosition(string boneName, Vector3 force, Vector3 position, ForceMode mode = ForceMode.Impulse)
    {
        var body = GetBody(boneName);
        if (body is null) { Log.Warning($"Ragdoll '{Name}': no bone '{boneName}' to push."); return false; }
        body.AddForceAtPosition(force, position, mode);
        return true;
    }

    /// <summary>Switches every bone body between kinematic (animated) and dynamic (physics).</summary>
    public void SetDynamic(bool value)
    {
        if (dynamic == value) return;
        if (value) { MatchAnimatedPose(); Unpark(); }
        dynamic = value;
        foreach (var b in bones)
        {
            if (b.Body is null) continue;
            b.Body.IsKinematic = !value;
            if (value) b.Body.WakeUp();
        }
    }

    /// <summary>Copies the animated rig's pose onto the bones (a separate hierarchy only).</summary>
    public void MatchAnimatedPose()
    {
        foreach (var b in bones)
            if (b.Source != null && b.Source.IsAlive()) b.Transform.SetPositionAndRotation(b.Source.Position, b.Source.Rotation);
    }

    /// <summary>The world pose of every bone, in bone order.</summary>
    public BonePose[] ReadPose()
    {
        var list = new List<BonePose>(bones.Count);
        ReadPose(list);
        return list.ToArray();
    }

    public void ReadPose(List<BonePose> into)
    {
        into.Clear();
        FollowBodies();
        foreach (var b in bones) into.Add(new BonePose(b.Name, b.Transform.Position, b.Transform.Rotation));
    }

    /// <summary>True when every bone body sleeps or barely moves.</summary>
    public bool IsAtRest(float speed = 0.05f) =>
        bones.All(b => b.Body is null || b.Body.IsSleeping || (b.Body.Velocity.Length() < speed && b.Body.AngularVelocity.Length() < speed * 4));

    protected override void FixedUpdate()
    {
        if (!dynamic && mixer is null) MatchAnimatedPose();
    }

    protected override void LateUpdate()
    {
        if (!dynamic) { if (mixer is null) MatchAnimatedPose(); else if (!parkTried) Park(); }
        else FollowBodies();
    }

    PhysicsWorld.ColliderGroup? parked;
    bool parkTried;

    /// <summary>
    /// While the mixer animates the figure, its hit boxes and this ragdoll's kinematic bones rest in the
    /// physics as one box around the figure: the bones take the animated pose when the physics looks at them.
    /// </summary>
    void Park()
    {
        if (mixer is not { } m || !built || !m.HasGameObject) return;
        parkTried = true;
        var members = new List<Collider>();
        foreach (var b in bones) if (b.Collider != null) members.Add(b.Collider);
        members.AddRange(m.GameObject.GetComponentsInChildren<Collider>());
        parked = PhysicsWorld.Instance.Park(m.Transform, members, m.Follow);
        m.Parked = parked;
    }

    void Unpark()
    {
        parkTried = false;
        if (parked is null) return;
        PhysicsWorld.Instance.Unpark(parked);
        if (mixer != null && mixer.Parked == parked) mixer.Parked = null;
        parked = null;
    }

    /// <summary>Puts body-less bones of a flat hierarchy back on the bones they ride on.</summary>
    void FollowBodies()
    {
        if (!dynamic) return;
        foreach (var b in bones)
        {
            if (b.Body != null || b.Owner is null || b.Transform.IsChildOf(b.Owner.Transform)) continue;
            var o = b.Owner.Transform;
            var rot = o.Rotation;
            b.Transform.SetPositionAndRotation(o.Position + Vector3.Transform(b.OffsetPosition, rot), rot * b.OffsetRotation);
        }
    }
}

/// <summary>
/// Builds ragdolls on humanoid rigs whose bones carry the names of <see cref="HumanBone"/> (Hips,
/// Pelvis, Spine, Chest, Neck, Head, LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm...,
/// LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg...; "Spine_01" is understood for the
/// spine). Eleven bones get bodies: hips and torso boxes, a head sphere, capsules for the upper and
/// lower limbs; the others (pelvis, chest, neck, hands, feet) ride on them and may be missing. The
/// rig must face its root's +Z with +Y up when it is built.
/// </summary>
public static class RagdollBuilder
{
    static readonly HumanBone[] BodyBones =
    {
        HumanBone.Hips, HumanBone.Spine, HumanBone.Head,
        HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.RightUpperArm, HumanBone.RightLowerArm,
        HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg,
    };

    /// <summary>Makes the rig under root a ragdoll in place (its own bones get the bodies).</summary>
    public static Ragdoll Build(Transform root, RagdollSettings? settings = null)
    {
        settings ??= new RagdollSettings();
        var rd = root.GameObject.GetComponent<Ragdoll>() ?? AddQuietly(root.GameObject);
        rd.TotalMass = settings.TotalMass;
        rd.StartDynamic = settings.StartDynamic;
        Setup(rd, settings);
        return rd;
    }

    /// <summary>
    /// Makes a separate ragdoll next to the rig: an object "Ragdoll" under the rig's parent whose
    /// direct children copy the rig's bones (name and pose); it follows the rig while kinematic.
    /// </summary>
    public static Ragdoll BuildSeparate(Transform rigRoot, RagdollSettings? settings = null, string name = "Ragdoll")
    {
        var go = new GameObject(name);
        go.Transform.SetParent(rigRoot.Parent, false);
        go.Transform.SetPositionAndRotation(rigRoot.Position, rigRoot.Rotation);
        foreach (var role in HumanBones.All)
        {
            var src = HumanBones.Find(rigRoot, role);
            if (src is null) continue;
            var bone = new GameObject(src.GameObject.Name) { Layer = src.GameObject.Layer };
            bone.Transform.SetParent(go.Transform, false);
            bone.Transform.SetPositionAndRotation(src.Position, src.Rotation);
            bone.Transform.LocalScale = src.LossyScale / Vector3.Max(Vector3.Abs(go.Transform.LossyScale), new Vector3(1e-6f));
        }
        settings ??= new RagdollSettings();
        var rd = AddQuietly(go);
        rd.AnimatedRoot = rigRoot;
        rd.TotalMass = settings.TotalMass;
        rd.StartDynamic = settings.StartDynamic;
        Setup(rd, settings);
        return rd;
    }

    [ThreadStatic] static bool building;
    internal static bool Building => building;

    /// <summary>Adds the component without letting its Awake build with default settings.</summary>
    static Ragdoll AddQuietly(GameObject go)
    {
        building = true;
        try { return go.AddComponent<Ragdoll>(); }
        finally { building = false; }
    }

    internal static void Setup(Ragdoll rd, RagdollSettings settings)
    {
        var root = rd.Transform;
        var found = new Dictionary<HumanBone, Transform>();
        foreach (var role in HumanBones.All)
        {
            var t = HumanBones.Find(root, role);
            if (t != null) found[role] = t;
        }
        var list = new List<RagdollBone>();
        if (!found.ContainsKey(HumanBone.Hips))
        {
            Log.Warning($"Ragdoll '{rd.Name}': no hips bone found; it stays empty.");
            rd.Init(list, false);
            return;
        }
        var bones = new Dictionary<HumanBone, RagdollBone>();
        var animated = rd.FindAnimatedRoot();
        foreach (var (role, t) in found)
        {
            var b = new RagdollBone { Role = role, Transform = t };
            if (animated != null) b.Source = HumanBones.Find(animated, role);
            bones[role] = b;
            list.Add(b);
        }
        list.Sort((a, b) => a.Role.CompareTo(b.Role));

        bool authored = list.Any(b => b.Transform.GameObject.GetComponent<Rigidbody>() != null);
        if (authored)
        {
            foreach (var b in list)
            {
                b.Body = b.Transform.GameObject.GetComponent<Rigidbody>();
                b.Collider = b.Transform.GameObject.GetComponent<Collider>();
                b.Joint = b.Transform.GameObject.GetComponent<CharacterJoint>();
            }
        }
        else BuildBodies(rd, bones, settings);
        IgnoreNeighbours(list);

        // owners of body-less bones, with their offsets for flat hierarchies
        foreach (var b in list)
        {
            if (b.Body != null) continue;
            for (var p = HumanBones.Parent(b.Role); p != null; p = HumanBones.Parent(p.Value))
            {
                if (bones.TryGetValue(p.Value, out var o) && o.Body != null) { b.Owner = o; break; }
            }
            if (b.Owner is null) continue;
            var inv = Quaternion.Conjugate(b.Owner.Transform.Rotation);
            b.OffsetPosition = Vector3.Transform(b.Transform.Position - b.Owner.Transform.Position, inv);
            b.OffsetRotation = inv * b.Transform.Rotation;
        }
        rd.Init(list, settings.StartDynamic);
    }

    static readonly Dictionary<HumanBone, float> massShare = new()
    {
        [HumanBone.Hips] = 0.14f, [HumanBone.Spine] = 0.30f, [HumanBone.Head] = 0.08f,
        [HumanBone.LeftUpperArm] = 0.035f, [HumanBone.RightUpperArm] = 0.035f,
        [HumanBone.LeftLowerArm] = 0.025f, [HumanBone.RightLowerArm] = 0.025f,
        [HumanBone.LeftUpperLeg] = 0.12f, [HumanBone.RightUpperLeg] = 0.12f,
        [HumanBone.LeftLowerLeg] = 0.06f, [HumanBone.RightLowerLeg] = 0.06f,
    };

    const float UpperArmShare = 0.22f;

    static void BuildBodies(Ragdoll rd, Dictionary<HumanBone, RagdollBone> bones, RagdollSettings settings)
    {
        var root = rd.Transform;
        var up = root.Up; var forward = root.Forward; var right = root.Right;
        Vector3 P(HumanBone b) => bones[b].Transform.Position;
        bool Has(HumanBone b) => bones.ContainsKey(b);

        // the torso body sits on the spine, or on the chest when the rig has no spine bone
        var torsoRole = Has(HumanBone.Spine) ? HumanBone.Spine : Has(HumanBone.Chest) ? HumanBone.Chest : (HumanBone?)null;
        var top = Has(HumanBone.Neck) ? P(HumanBone.Neck)
            : Has(HumanBone.Head) && Has(HumanBone.Chest) ? P(HumanBone.Chest) + (P(HumanBone.Head) - P(HumanBone.Chest)) * 0.6f
            : Has(HumanBone.Head) ? P(HumanBone.Head) - up * 0.08f
            : P(HumanBone.Hips) + up * 0.5f;
        float legSpread = Has(HumanBone.LeftUpperLeg) && Has(HumanBone.RightUpperLeg) ? Vector3.Distance(P(HumanBone.LeftUpperLeg), P(HumanBone.RightUpperLeg)) : 0.2f;
        float shoulderSpread = Has(HumanBone.LeftUpperArm) && Has(HumanBone.RightUpperArm) ? Vector3.Distance(P(HumanBone.LeftUpperArm), P(HumanBone.RightUpperArm)) : legSpread * 1.8f;
        var hipsTop = torsoRole is { } tr ? P(tr) : P(HumanBone.Hips) + up * 0.15f;
        float hipsHeight = MathF.Max(0.05f, Vector3.Dot(hipsTop - P(HumanBone.Hips), up)) * 2f;
        // the shoulders' anchors lie inside the torso, an arm's thickness in from its sides, so a torso
        // lying on its side keeps the arms' roots above the ground it lies on
        float armRadius = Has(HumanBone.LeftUpperArm) && Has(HumanBone.LeftLowerArm) ? Vector3.Distance(P(HumanBone.LeftUpperArm), P(HumanBone.LeftLowerArm)) * UpperArmShare : 0.05f;
        float torsoWidth = MathF.Max(0.1f, shoulderSpread + 2f * armRadius);

        // hips: a box from a little below the hip joint up to the torso bone
        {
            float w = MathF.Max(0.1f, legSpread * 1.8f);
            var bottom = P(HumanBone.Hips) - up * (hipsHeight * 0.25f);
            var topY = P(HumanBone.Hips) + up * (hipsHeight * 0.45f);
            AddBox(bones[HumanBone.Hips], (bottom + topY) * 0.5f, right * w, up * Vector3.Distance(bottom, topY), forward * (w * 0.55f));
        }
        if (torsoRole is { } torso)
        {
            var from = P(torso);
            float h = MathF.Max(0.1f, Vector3.Dot(top - from, up));
            AddBox(bones[torso], from + up * (h * 0.5f), right * torsoWidth, up * h, forward * (torsoWidth * 0.5f));
        }
        if (Has(HumanBone.Head))
        {
            float r = Has(HumanBone.Neck) ? MathF.Max(0.06f, Vector3.Distance(P(HumanBone.Neck), P(HumanBone.Head)) * 1.1f) : 0.1f;
            r = MathF.Min(r, torsoWidth * 0.45f);
            var sc = bones[HumanBone.Head].Transform.GameObject.AddComponent<SphereCollider>();
            sc.Radius = r / MaxScale(bones[HumanBone.Head].Transform);
            sc.Center = bones[HumanBone.Head].Transform.InverseTransformPoint(P(HumanBone.Head) + up * (r * 0.8f));
            bones[HumanBone.Head].Collider = sc;
        }
        Limb(bones, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, 1f, UpperArmShare);
        Limb(bones, HumanBone.LeftLowerArm, HumanBone.LeftHand, 1.3f, 0.18f);
        Limb(bones, HumanBone.RightUpperArm, HumanBone.RightLowerArm, 1f, UpperArmShare);
        Limb(bones, HumanBone.RightLowerArm, HumanBone.RightHand, 1.3f, 0.18f);
        Limb(bones, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, 1f, 0.18f);
        Limb(bones, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, 1.1f, 0.15f);
        Limb(bones, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, 1f, 0.18f);
        Limb(bones, HumanBone.RightLowerLeg, HumanBone.RightFoot, 1.1f, 0.15f);

        // bodies, kinematic until switched
        foreach (var role in BodyBones)
        {
            if (!bones.TryGetValue(role, out var b) || b.Collider is null) continue;
            if (settings.Layer >= 0) b.Transform.GameObject.Layer = settings.Layer;
            var rb = b.Transform.GameObject.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.Mass = MathF.Max(0.01f, settings.TotalMass * massShare[role]);
            rb.AngularDrag = settings.AngularDrag;
            b.Body = rb;
        }

        // joints: each body hangs on the nearest body up the chain. Hinges (spine, neck, elbows,
        // knees) twist about the bend axis and barely swing; cones (shoulders, hips) twist about the
        // bone and swing it through an elliptical cone
        var torsoParent = torsoRole ?? HumanBone.Hips;
        Joint(bones, HumanBone.Spine, HumanBone.Hips, up, right, bend: forward, cone: false, lo: -20, hi: 40, s1: 15, s2: 15);
        Joint(bones, HumanBone.Head, torsoParent, up, right, bend: forward, cone: false, lo: -40, hi: 40, s1: 20, s2: 40);
        Joint(bones, HumanBone.LeftUpperArm, torsoParent, up, right, bend: forward, cone: true, lo: -60, hi: 60, s1: 80, s2: 70);
        Joint(bones, HumanBone.RightUpperArm, torsoParent, up, right, bend: forward, cone: true, lo: -60, hi: 60, s1: 80, s2: 70);
        Joint(bones, HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, up, right, bend: forward, cone: false, lo: -5, hi: 130, s1: 0, s2: 0);
        Joint(bones, HumanBone.RightLowerArm, HumanBone.RightUpperArm, up, right, bend: forward, cone: false, lo: -5, hi: 130, s1: 0, s2: 0);
        Joint(bones, HumanBone.LeftUpperLeg, HumanBone.Hips, up, right, bend: forward, cone: true, lo: -30, hi: 30, s1: 70, s2: 40);
        Joint(bones, HumanBone.RightUpperLeg, HumanBone.Hips, up, right, bend: forward, cone: true, lo: -30, hi: 30, s1: 70, s2: 40);
        Joint(bones, HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, up, right, bend: -forward, cone: false, lo: -5, hi: 130, s1: 0, s2: 0);
        Joint(bones, HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, up, right, bend: -forward, cone: false, lo: -5, hi: 130, s1: 0, s2: 0);
    }

    /// <summary>Bones that meet at one body overlap where they meet: keep them from pushing each other apart.</summary>
    static void IgnoreNeighbours(List<RagdollBone> bones)
    {
        var withBodies = bones.Where(b => b.Body != null && b.Collider != null).ToList();
        foreach (var a in withBodies)
            foreach (var b in withBodies)
            {
                if (a.Role >= b.Role) continue;
                var pa = a.Joint?.ConnectedBody; var pb = b.Joint?.ConnectedBody;
                var ga = pa?.GetComponent<CharacterJoint>()?.ConnectedBody; var gb = pb?.GetComponent<CharacterJoint>()?.ConnectedBody;
                bool siblings = pa != null && pa == pb;
                bool grand = (ga != null && ga == b.Body) || (gb != null && gb == a.Body);
                // bones that already overlap at rest (arms hanging beside the hips) would push apart
                bool overlapping = Narrowphase.Overlaps(a.Collider!.CurrentShape(), b.Collider!.CurrentShape(), new ContactBuffer());
                if (siblings || grand || overlapping) Physics.IgnoreCollision(a.Collider!, b.Collider!);
            }
    }

    static float MaxScale(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        return MathF.Max(1e-6f, MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    /// <summary>A box given by three world edge vectors, on the bone's own axes (each edge goes to the nearest one).</summary>
    static void AddBox(RagdollBone bone, Vector3 centre, Vector3 e1, Vector3 e2, Vector3 e3)
    {
        var t = bone.Transform;
        var box = t.GameObject.AddComponent<BoxCollider>();
        box.Center = t.InverseTransformPoint(centre);
        var size = Vector3.Zero;
        var scale = Vector3.Max(Vector3.Abs(t.LossyScale), new Vector3(1e-6f));
        var axes = new[] { t.Right, t.Up, t.Forward };
        var used = new bool[3];
        foreach (var e in new[] { e1, e2, e3 }.OrderByDescending(v => v.Length()))
        {
            int best = -1; float bestDot = -1;
            for (int i = 0; i < 3; i++)
            {
                if (used[i]) continue;
                float d = MathF.Abs(Vector3.Dot(Vector3.Normalize(e), axes[i]));
                if (d > bestDot) { bestDot = d; best = i; }
            }
            used[best] = true;
            float len = e.Length();
            if (best == 0) size.X = len / scale.X; else if (best == 1) size.Y = len / scale.Y; else size.Z = len / scale.Z;
        }
        box.Size = size;
        bone.Collider = box;
    }

    /// <summary>A capsule from a bone to its child bone (stretched by extend), radius a share of the length.</summary>
    static void Limb(Dictionary<HumanBone, RagdollBone> bones, HumanBone from, HumanBone to, float extend, float radiusShare)
    {
        if (!bones.TryGetValue(from, out var b)) return;
        var t = b.Transform;
        Vector3 end;
        if (bones.TryGetValue(to, out var child)) end = child.Transform.Position;
        else
        {
            // no hand or foot bone: the limb goes on as far again as the bone above it
            var parent = HumanBones.Parent(from) is { } p && bones.TryGetValue(p, out var pb) ? pb.Transform.Position : t.Position + t.Up * 0.3f;
            var d = t.Position - parent;
            end = t.Position + (d.LengthSquared() > 1e-8f ? d : -t.Up * 0.3f);
        }
        var start = t.Position;
        var dir = end - start;
        float len = dir.Length() * extend;
        if (len < 1e-3f) return;
        dir = Vector3.Normalize(dir);
        var localDir = t.InverseTransformDirection(dir);
        var a = Vector3.Abs(localDir);
        int axis = a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
        var scale = Vector3.Max(Vector3.Abs(t.LossyScale), new Vector3(1e-6f));
        float axisScale = axis == 0 ? scale.X : axis == 1 ? scale.Y : scale.Z;
        float radial = axis == 0 ? MathF.Max(scale.Y, scale.Z) : axis == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = len * radiusShare;
        var c = t.GameObject.AddComponent<CapsuleCollider>();
        c.Direction = axis;
        c.Radius = r / radial;
        c.Height = len / axisScale;
        c.Center = t.InverseTransformPoint(start + dir * (len * 0.5f));
        b.Collider = c;
    }

    static void Joint(Dictionary<HumanBone, RagdollBone> bones, HumanBone child, HumanBone parent, Vector3 up, Vector3 right,
        Vector3 bend, bool cone, float lo, float hi, float s1, float s2)
    {
        if (!bones.TryGetValue(child, out var c) || c.Body is null) return;
        // the nearest ancestor bone with a body
        RagdollBone? p = null;
        for (HumanBone? r = parent; r != null; r = HumanBones.Parent(r.Value))
            if (bones.TryGetValue(r.Value, out var pb) && pb.Body != null) { p = pb; break; }
        if (p is null) return;
        var t = c.Transform;
        // the bone's direction: towards its child bone, or away from its parent
        HumanBone? next = child switch
        {
            HumanBone.Spine => HumanBone.Neck,
            HumanBone.LeftUpperArm => HumanBone.LeftLowerArm,
            HumanBone.RightUpperArm => HumanBone.RightLowerArm,
            HumanBone.LeftLowerArm => HumanBone.LeftHand,
            HumanBone.RightLowerArm => HumanBone.RightHand,
            HumanBone.LeftUpperLeg => HumanBone.LeftLowerLeg,
            HumanBone.RightUpperLeg => HumanBone.RightLowerLeg,
            HumanBone.LeftLowerLeg => HumanBone.LeftFoot,
            HumanBone.RightLowerLeg => HumanBone.RightFoot,
            _ => null,
        };
        var boneDir = next is { } nx && bones.TryGetValue(nx, out var n) ? n.Transform.Position - t.Position : t.Position - p.Transform.Position;
        if (boneDir.LengthSquared() < 1e-8f) boneDir = up;
        boneDir = Vector3.Normalize(boneDir);
        // the main bend turns the bone towards 'bend': a positive angle about bone x bend
        var hinge = Vector3.Cross(boneDir, bend);
        if (hinge.LengthSquared() < 1e-6f) hinge = right;
        hinge = Vector3.Normalize(hinge);
        var j = t.GameObject.AddComponent<CharacterJoint>();
        j.ConnectedBody = p.Body;
        j.Anchor = Vector3.Zero;
        if (cone)
        {
            j.Axis = t.InverseTransformDirection(boneDir);   // twist: the bone rolls
            j.SwingAxis = t.InverseTransformDirection(hinge); // swing 1: the main bend, swing 2: sideways
        }
        else
        {
            j.Axis = t.InverseTransformDirection(hinge);      // twist: the bend
            j.SwingAxis = t.InverseTransformDirection(Vector3.Cross(hinge, boneDir)); // swing 1: sideways tilt, swing 2: roll
        }
        j.LowTwistLimit = lo;
        j.HighTwistLimit = hi;
        j.Swing1Limit = s1;
        j.Swing2Limit = s2;
        c.Joint = j;
    }
}
