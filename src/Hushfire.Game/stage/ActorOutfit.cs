using Hushfire.Engine;

/// <summary>Dresses a humanoid: shirt, trousers, skin and hair colours on the body's part meshes.</summary>
public class ActorOutfit : Behaviour
{
    public Color shirt = new(0.18f, 0.37f, 0.66f);
    public Color trousers = new(0.22f, 0.22f, 0.26f);
    public Color skin = new(0.88f, 0.67f, 0.52f);
    public Color shoes = new(0.15f, 0.12f, 0.10f);

    static readonly string[] shirtBones = { "Spine", "Chest", "LeftUpperArm", "RightUpperArm", "LeftLowerArm", "RightLowerArm" };
    static readonly string[] trouserBones = { "Pelvis", "LeftUpperLeg", "RightUpperLeg", "LeftLowerLeg", "RightLowerLeg" };
    static readonly string[] skinBones = { "Head", "Neck", "LeftHand", "RightHand" };
    static readonly string[] shoeBones = { "LeftFoot", "RightFoot" };

    protected override void Awake() => Apply();

    public void Apply()
    {
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(true))
        {
            var bone = renderer.Transform.Parent?.GameObject.Name ?? "";
            Color? c = shirtBones.Contains(bone) ? shirt
                : trouserBones.Contains(bone) ? trousers
                : skinBones.Contains(bone) ? skin
                : shoeBones.Contains(bone) ? shoes
                : null;
            if (c is { } color && renderer.Material is { } m) m.Color = color;
        }
    }
}
