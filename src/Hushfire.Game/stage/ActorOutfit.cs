using Hushfire.Engine;

/// <summary>
/// Dresses a humanoid: shirt, trousers, skin, hair and shoe colours on the body's part meshes, and the
/// pieces its style wears (a dress's skirt, an apron, a coat's hem, a uniform's cap and belt).
/// </summary>
public class ActorOutfit : Behaviour
{
    /// <summary>The cut of the clothes.</summary>
    public enum Style { Casual, Jacket, Dress, Apron, Uniform }

    public Color shirt = new(0.18f, 0.37f, 0.66f);
    public Color trousers = new(0.22f, 0.22f, 0.26f);
    public Color skin = new(0.88f, 0.67f, 0.52f);
    public Color shoes = new(0.15f, 0.12f, 0.10f);
    public Color hair = new(0.23f, 0.16f, 0.12f);
    public Style style = Style.Casual;
    /// <summary>A cap on the head (uniforms always wear one).</summary>
    public bool hat;

    static readonly string[] shirtBones = { "Spine", "Chest", "LeftUpperArm", "RightUpperArm", "LeftLowerArm", "RightLowerArm" };
    static readonly string[] trouserBones = { "Pelvis", "LeftUpperLeg", "RightUpperLeg", "LeftLowerLeg", "RightLowerLeg" };
    static readonly string[] skinBones = { "Head", "Neck", "LeftHand", "RightHand" };
    static readonly string[] shoeBones = { "LeftFoot", "RightFoot" };

    protected override void Awake() => Apply();

    public void Apply()
    {
        bool cap = hat || style == Style.Uniform;
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(true))
        {
            var name = renderer.GameObject.Name;
            bool? show = name switch
            {
                "Skirt" => style == Style.Dress,
                "Apron" => style == Style.Apron,
                "CoatHem" => style is Style.Jacket or Style.Uniform,
                "Belt" => style == Style.Uniform,
                "Collar" => style is Style.Jacket or Style.Uniform,
                "Cap" or "CapBrim" => cap,
                _ => null,
            };
            if (show is { } on) renderer.Enabled = on;
            Color? c = name switch
            {
                "Hair" or "HairBack" => hair,
                "Nose" => skin,
                "Skirt" => shirt,
                "CoatHem" => shirt,
                "Cap" or "CapBrim" => style == Style.Uniform ? shirt : trousers,
                "Mesh" => BoneColour(renderer.Transform.Parent?.GameObject.Name ?? ""),
                _ => null,
            };
            if (c is { } color && renderer.Material is { } m) m.Color = color;
        }
    }

    Color? BoneColour(string bone) =>
        shirtBones.Contains(bone) ? shirt
        : trouserBones.Contains(bone) ? (style == Style.Dress && bone == "Pelvis" ? shirt : trousers)
        : skinBones.Contains(bone) ? skin
        : shoeBones.Contains(bone) ? shoes
        : null;
}
