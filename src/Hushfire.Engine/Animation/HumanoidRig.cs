using System.Numerics;

namespace Hushfire.Engine;

public enum HumanBone
{
    Hips, Pelvis, Spine, Chest, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}

/// <summary>
/// The humanoid skeleton: bone names, parents and rest placement of a 1.75 m figure standing with its
/// feet at y = 0 and its arms hanging, facing +Z. Limbs hang along -Y from their joints.
/// </summary>
public static class HumanoidRig
{
    public const int BoneCount = 18;

    static readonly string[] names = Enum.GetNames<HumanBone>();

    static readonly int[] parents =
    {
        -1, 0, 0, 2, 3, 4,
        3, 6, 7,
        3, 9, 10,
        1, 12, 13,
        1, 15, 16,
    };

    static readonly Vector3[] rest =
    {
        new(0, 0.95f, 0), new(0, -0.05f, 0), new(0, 0.10f, 0), new(0, 0.20f, 0), new(0, 0.25f, 0), new(0, 0.08f, 0),
        new(-0.19f, 0.19f, 0), new(0, -0.28f, 0), new(0, -0.25f, 0),
        new(0.19f, 0.19f, 0), new(0, -0.28f, 0), new(0, -0.25f, 0),
        new(-0.10f, -0.03f, 0), new(0, -0.41f, 0), new(0, -0.39f, 0),
        new(0.10f, -0.03f, 0), new(0, -0.41f, 0), new(0, -0.39f, 0),
    };

    public static string NameOf(HumanBone bone) => names[(int)bone];

    public static IReadOnlyList<string> BoneNames => names;

    /// <summary>The parent bone; null for the hips, which hang under the figure's own object.</summary>
    public static HumanBone? ParentOf(HumanBone bone) => parents[(int)bone] < 0 ? null : (HumanBone)parents[(int)bone];

    /// <summary>Rest position relative to the parent bone (the hips: relative to the figure's object).</summary>
    public static Vector3 RestPosition(HumanBone bone) => rest[(int)bone];

    /// <summary>Builds the bone objects under a parent in rest pose; returns them by bone.</summary>
    public static Transform[] Build(Transform root)
    {
        var bones = new Transform[BoneCount];
        for (int i = 0; i < BoneCount; i++)
        {
            var go = new GameObject(names[i]);
            go.Transform.SetParent(parents[i] < 0 ? root : bones[parents[i]], false);
            go.Transform.LocalPosition = rest[i];
            bones[i] = go.Transform;
        }
        return bones;
    }
}

/// <summary>A humanoid pose as Euler offsets (degrees) per bone from rest, plus the hips' displacement.</summary>
public sealed class HumanoidPose
{
    internal readonly Vector3[] Euler = new Vector3[HumanoidRig.BoneCount];

    /// <summary>Displacement of the hips from rest, in the figure's space (metres).</summary>
    public Vector3 HipsOffset;

    public ref Vector3 this[HumanBone bone] => ref Euler[(int)bone];

    public void Clear()
    {
        Array.Clear(Euler);
        HipsOffset = Vector3.Zero;
    }
}

/// <summary>A procedural humanoid motion: a pose function of the phase (0 to 1 over one pass).</summary>
public sealed class HumanoidClip : AnimationClip
{
    static readonly ClipChannel[] channels = BuildChannels();

    readonly Action<HumanoidPose, float> pose;
    readonly HumanoidPose scratch = new();

    public HumanoidClip(string name, float length, bool loop, Action<HumanoidPose, float> pose)
    {
        Name = name;
        Length = length;
        Loop = loop;
        this.pose = pose;
    }

    static ClipChannel[] BuildChannels()
    {
        var list = new List<ClipChannel>();
        foreach (var n in HumanoidRig.BoneNames) list.Add(new ClipChannel(n, ClipProperty.Rotation, true));
        list.Add(new ClipChannel(HumanoidRig.NameOf(HumanBone.Hips), ClipProperty.Position, true));
        return list.ToArray();
    }

    public override IReadOnlyList<ClipChannel> Channels => channels;

    /// <summary>The pose at a time in seconds (one shared instance, valid until the next call).</summary>
    public HumanoidPose PoseAt(float time)
    {
        float len = SafeLength;
        float phase = Loop ? MathEx.Repeat(time, len) / len : MathEx.Clamp01(time / len);
        if (Loop && phase >= 1f) phase = 0f;
        scratch.Clear();
        pose(scratch, phase);
        return scratch;
    }

    public override void Sample(float time, Span<Vector4> values)
    {
        var p = PoseAt(time);
        for (int i = 0; i < HumanoidRig.BoneCount && i < values.Length; i++)
            values[i] = TransformClip.ToVector(Rotation.Euler(p.Euler[i]));
        if (values.Length > HumanoidRig.BoneCount) values[HumanoidRig.BoneCount] = new Vector4(p.HipsOffset, 0f);
    }
}
