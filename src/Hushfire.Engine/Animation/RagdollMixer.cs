using System.Numerics;

namespace Hushfire.Engine;

/// <summary>An animated bone and the ragdoll bone that stands for it.</summary>
public sealed class BonePair
{
    public Transform? Animated;
    public Transform? Ragdoll;
}

/// <summary>
/// Hands a figure from its animation to its ragdoll. While "animated" the ragdoll's bones follow the
/// animated pose (so its bodies start from it); on "dead" the animated bones blend into the ragdoll's
/// pose over <see cref="BlendDuration"/> and then follow it. The ragdoll is the sibling object named
/// "Ragdoll" (or a child of that name) whose direct children are bones named as the animated ones;
/// <see cref="Bones"/> lists pairs instead.
/// </summary>
public sealed class RagdollMixer : Behaviour
{
    public const string AnimatedState = "animated";
    public const string DeadState = "dead";

    /// <summary>The ragdoll's root; found by name when not set.</summary>
    public Transform? Ragdoll;
    public List<BonePair> Bones = new();
    /// <summary>Scaled seconds from the animated to the ragdoll pose.</summary>
    public float BlendDuration = 0.3f;
    /// <summary>Whether the ragdoll's bones copy the animated pose while animated.</summary>
    public bool FollowAnimation = true;

    (Transform animated, Transform ragdoll)[]? pairs;
    string state = AnimatedState;
    float elapsed;

    public string State => state;
    public bool IsRagdoll => state == DeadState;

    /// <summary>0 while animated, rising to 1 as the ragdoll takes over.</summary>
    public float RagdollWeight => state != DeadState ? 0f : BlendDuration > 0f ? MathEx.Clamp01(elapsed / BlendDuration) : 1f;

    /// <summary>Raised on every change of state, with the new state (the physics switches the ragdoll's bodies here).</summary>
    public event Action<RagdollMixer, string>? StateChanged;

    public IReadOnlyList<(Transform animated, Transform ragdoll)> Pairs => pairs ??= FindPairs();

    /// <summary>Goes to "dead" (the ragdoll takes over) or back to "animated"; other names are refused with a log line.</summary>
    public void Transition(string newState)
    {
        var s = (newState ?? "").Trim().ToLowerInvariant();
        if (s != DeadState && s != AnimatedState)
        {
            Log.Warning($"Ragdoll mixer on '{Transform.Path}' has no state '{newState}' (only \"{AnimatedState}\" and \"{DeadState}\").");
            return;
        }
        if (s == state) return;
        state = s;
        elapsed = 0f;
        if (pairs is null || pairs.Length == 0) pairs = FindPairs();
        if (s == DeadState && pairs.Length == 0) Log.Warning($"Ragdoll mixer on '{Transform.Path}' found no ragdoll bones.");
        AnimationSystem.Add(this);
        StateChanged?.Invoke(this, s);
    }

    public void BeginRagdoll() => Transition(DeadState);
    public void BeginAnimated() => Transition(AnimatedState);

    protected override void OnEnable() => AnimationSystem.Add(this);

    protected override void OnDisable()
    {
        // A body already handed to its ragdoll keeps following it, else it would freeze in mid-air.
        if (state != DeadState) AnimationSystem.Remove(this);
    }

    protected override void OnDestroy() => AnimationSystem.Remove(this);

    /// <summary>Set while the ragdoll's bodies are parked: the bones follow when the physics looks at them.</summary>
    internal PhysicsWorld.ColliderGroup? Parked;

    internal void Tick()
    {
        if (!HasGameObject || !GameObject.ActiveInHierarchy) return;
        if (state == AnimatedState)
        {
            if (!Enabled) return;
            if (Parked is { Parked: true } g) g.Stale = true;
            else Follow();
            return;
        }
        var list = pairs ??= FindPairs();
        elapsed += Time.DeltaTime;
        float w = RagdollWeight;
        foreach (var (animated, ragdoll) in list)
        {
            if (animated.IsDestroyed || ragdoll.IsDestroyed) continue;
            if (w >= 1f) animated.SetPositionAndRotation(ragdoll.Position, ragdoll.Rotation);
            else animated.SetPositionAndRotation(
                Vector3.Lerp(animated.Position, ragdoll.Position, w),
                Quaternion.Slerp(animated.Rotation, ragdoll.Rotation, w));
        }
    }

    /// <summary>Puts the ragdoll's bones on the animated pose (while animated, enabled and following).</summary>
    internal void Follow()
    {
        if (!HasGameObject || !GameObject.ActiveInHierarchy || state != AnimatedState || !Enabled || !FollowAnimation) return;
        var list = pairs ??= FindPairs();
        // the ragdoll's bones mostly share one parent: its inverse placement is worked out once
        Transform? parent = null;
        Matrix4x4 toParent = default;
        Quaternion parentTurnBack = default;
        foreach (var (animated, ragdoll) in list)
        {
            if (animated.IsDestroyed || ragdoll.IsDestroyed) continue;
            var p = ragdoll.Parent;
            if (p is null) { ragdoll.SetPositionAndRotation(animated.Position, animated.Rotation); continue; }
            if (p != parent)
            {
                parent = p;
                toParent = p.WorldToLocalMatrix;
                parentTurnBack = Quaternion.Inverse(p.Rotation);
            }
            ragdoll.SetLocalPositionAndRotation(Vector3.Transform(animated.Position, toParent), parentTurnBack * animated.Rotation);
            if (ragdoll.ChildCount > 0) parent = null; // it may be the next one's parent, or above it
        }
    }

    (Transform, Transform)[] FindPairs()
    {
        var found = new List<(Transform animated, Transform ragdoll)>();
        foreach (var p in Bones)
            if (p?.Animated is { } a && p.Ragdoll is { } r) found.Add((a, r));
        if (found.Count == 0)
        {
            var root = Ragdoll ?? Transform.Parent?.Find("Ragdoll") ?? Transform.Find("Ragdoll");
            if (root != null)
            {
                foreach (var bone in root.Children)
                {
                    var animated = Transform.FindDeep(bone.GameObject.Name);
                    if (animated != null && !animated.IsChildOf(root)) found.Add((animated, bone));
                }
            }
        }
        // Parents before children, so each bone is placed after the one it hangs from.
        return found.OrderBy(p => Depth(p.animated)).ToArray();
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var x = t.Parent; x != null; x = x.Parent) d++;
        return d;
    }
}
