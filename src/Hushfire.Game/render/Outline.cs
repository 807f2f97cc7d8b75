/*
 * Changes how objects, UI images and the whole picture look by adding materials or writing
 * material and profile values. OutlineRenderer and HighlightRenderer copy their materials in
 * Awake, append them to the renderers in OnEnable and take them off by reference in OnDisable, so
 * Awake must run first. Their setters only mark a change, which the next Update writes to the
 * materials. The outline also needs smoothed normals in its meshes, baked beforehand or computed
 * in Awake, and a routine that drives its alpha. The grey effects stand apart: one sets a UI
 * image's material, the other animates the shared profile's colour adjustments.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>
/// A coloured, optionally pulsing outline or silhouette around every renderer below its object:
/// two material copies (a mask and a fill) appended to each renderer while enabled.
/// </summary>
public sealed class OutlineRenderer : Behaviour
{
    public enum Mode { OutlineAll = 0, OutlineVisible = 1, OutlineHidden = 2, OutlineAndSilhouette = 3, SilhouetteOnly = 4 }

    /// <summary>One smoothed normal per vertex of a mesh.</summary>
    [Serializable]
    public sealed class ListVector3
    {
        /// <summary>
        /// Entry i belongs to vertex i of the mesh at the same position in bakeKeys.
        /// </summary>
        public List<Vector3> data = new();
    }

    /// <summary>Depth comparisons as the outline shaders read "_ZTest".</summary>
    public const float ZTestLessEqual = 4f, ZTestGreater = 5f, ZTestAlways = 8f;

    public const string MaskResource = "Shaders/Objects/Materials/OutlineMask";
    public const string FillResource = "Shaders/Objects/Materials/OutlineFill";

    /// <summary>
    /// Shared by all outlines, so a mesh used by several objects is processed once. Meshes are
    /// compared by reference, not by content.
    /// </summary>
    static readonly HashSet<Mesh> registeredMeshes = new(ReferenceEqualityComparer.Instance);

    static OutlineRenderer()
    {
        // A static set outlives the objects, so it is emptied on a reset and meshes are then
        // processed anew.
        Runtime.Resetting += () => registeredMeshes.Clear();
    }

    [Serialized] Mode outlineMode = Mode.OutlineAll;
    [Serialized] Color outlineColor = Color.White;
    [Serialized] float outlineWidth = 2f;
    /// <summary>
    /// At 0 the outline stays at full alpha; otherwise the alpha changes by this amount per second.
    /// </summary>
    [Serialized] float outlineAnimationSpeed;
    public bool precomputeOutline;
    /// <summary>
    /// Runs parallel to bakeValues: the same index means the same mesh, so entries must be added
    /// and cleared in both.
    /// </summary>
    [Serialized] List<Mesh> bakeKeys = new();
    [Serialized] List<ListVector3> bakeValues = new();

    /// <summary>
    /// Gathered once in Awake; renderers added below the object later get no outline.
    /// </summary>
    Renderer[] renderers = Array.Empty<Renderer>();
    Material? outlineMaskMaterial;
    Material? outlineFillMaterial;
    bool needsUpdate;
    /// <summary>
    /// The current alpha of the pulse, from 0 to 1; pulseDown tells which way it is moving.
    /// </summary>
    float pulseT;
    bool pulseDown;

    public Mode OutlineMode { get => outlineMode; set { outlineMode = value; needsUpdate = true; } }
    /// <summary>
    /// Only red, green and blue last: Pulse replaces the alpha at its next step.
    /// </summary>
    public Color OutlineColor { get => outlineColor; set { outlineColor = value; needsUpdate = true; } }
    public float OutlineWidth { get => outlineWidth; set { outlineWidth = value; needsUpdate = true; } }
    public float OutlineAnimationSpeed { get => outlineAnimationSpeed; set { outlineAnimationSpeed = value; needsUpdate = true; } }

    public Material? MaskMaterial => outlineMaskMaterial;
    public Material? FillMaterial => outlineFillMaterial;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Mesh> BakeKeys => bakeKeys;

    /// <summary>Whether a mesh's smoothed normals are already in its fourth texture-coordinate channel.</summary>
    public static bool IsRegistered(Mesh mesh) => registeredMeshes.Contains(mesh);

    /// <summary>
    /// Prepares all that OnEnable and Update rely on. The material copies are private to this
    /// component, so its colour and width don't reach other outlines.
    /// </summary>
    protected override void Awake()
    {
        renderers = GetComponentsInChildren<Renderer>();
        outlineMaskMaterial = Copy(MaskResource, "OutlineMask (Instance)");
        outlineFillMaterial = Copy(FillResource, "OutlineFill (Instance)");
        LoadSmoothNormals();
        needsUpdate = true;
    }

    /// <summary>
    /// Returns null with a warning when the resource is missing; callers must cope with a missing
    /// copy.
    /// </summary>
    static Material? Copy(string resource, string name)
    {
        var source = Resources.Load<Material>(resource);
        if (source is null)
        {
            Log.Warning($"Outline material '{resource}' not found.");
            return null;
        }
        return new Material(source) { Name = name };
    }

    protected override void OnEnable()
    {
        // Every renderer gets the same two copies, so one write to a copy changes the whole
        // object. The mask is appended before the fill, and the renderer's own materials keep
        // their places in front.
        foreach (var r in renderers)
        {
            if (!r.IsAlive()) continue;
            var list = r.SharedMaterials.ToList();
            if (outlineMaskMaterial != null) list.Add(outlineMaskMaterial);
            if (outlineFillMaterial != null) list.Add(outlineFillMaterial);
            r.SharedMaterials = list.ToArray();
        }
    }

    protected override void OnDisable()
    {
        foreach (var r in renderers)
        {
            if (!r.IsAlive()) continue;
            // Filters out the two copies by reference and keeps the rest in order, including
            // materials that were added in the meantime.
            r.SharedMaterials = r.SharedMaterials.Where(m => m != outlineMaskMaterial && m != outlineFillMaterial).ToArray();
        }
    }

    protected override void Start() => StartRoutine(Pulse());

    protected override void Update()
    {
        // Several setter calls between two updates result in one write.
        if (!needsUpdate) return;
        needsUpdate = false;
        UpdateMaterialProperties();
    }

    void UpdateMaterialProperties()
    {
        if (outlineMaskMaterial is null || outlineFillMaterial is null) return;
        outlineFillMaterial.SetColor("_OutlineColor", outlineColor);
        // For OutlineHidden and width 2 this gives mask 8, fill 5 and width 2; SilhouetteOnly
        // gives 4, 5 and width 0, whatever width is set.
        var (mask, fill, width) = DepthTests(outlineMode, outlineWidth);
        outlineMaskMaterial.SetFloat("_ZTest", mask);
        outlineFillMaterial.SetFloat("_ZTest", fill);
        outlineFillMaterial.SetFloat("_OutlineWidth", width);
    }

    /// <summary>The mask's and the fill's depth comparison and the fill's width of a mode.</summary>
    public static (float mask, float fill, float width) DepthTests(Mode mode, float width) => mode switch
    {
        Mode.OutlineAll => (ZTestAlways, ZTestAlways, width),
        Mode.OutlineVisible => (ZTestAlways, ZTestLessEqual, width),
        Mode.OutlineHidden => (ZTestAlways, ZTestGreater, width),
        Mode.OutlineAndSilhouette => (ZTestLessEqual, ZTestAlways, width),
        Mode.SilhouetteOnly => (ZTestLessEqual, ZTestGreater, 0f),
        _ => (ZTestAlways, ZTestAlways, width),
    };

    /// <summary>
    /// Repeated float additions may end just short of 1 or just above 0; without this margin the
    /// turn could come one step late.
    /// </summary>
    const float PulseEpsilon = 1e-4f;

    IEnumerator Pulse()
    {
        while (true)
        {
            float alpha;
            // pulseT is left alone at speed 0, so a pulse started again goes on from where it
            // stopped.
            if (outlineAnimationSpeed == 0f) alpha = 1f;
            else
            {
                // One step covers 0.05 s. At speed 1 it is 0.05, so the alpha takes 20 steps,
                // about one second, to rise and as long to fall. From speed 20 on a step spans the
                // whole range, and the alpha jumps between 1 and 0.
                pulseT += (pulseDown ? -1f : 1f) * outlineAnimationSpeed * 0.05f;
                // the ends count once reached within rounding, so five steps of 0.2 turn at 1
                if (pulseT > 1f - PulseEpsilon) { pulseT = 1f; pulseDown = true; }
                else if (pulseT < PulseEpsilon) { pulseT = 0f; pulseDown = false; }
                alpha = pulseT;
            }
            // Writes the field and the material directly, so no full update is requested. Keeping
            // the alpha in the field lets a later UpdateMaterialProperties write the same value.
            outlineColor = outlineColor with { A = alpha };
            outlineFillMaterial?.SetColor("_OutlineColor", outlineColor);
            yield return new WaitSeconds(0.05f);
        }
    }

    // ---- smoothed normals ---------------------------------------------------------------------

    IEnumerable<Mesh> OutlinedMeshes()
    {
        // every drawn mesh below the object; the engine has no skinned meshes of its own
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
            if (r.Mesh is { } m) yield return m;
    }

    void LoadSmoothNormals()
    {
        foreach (var mesh in OutlinedMeshes())
        {
            // Add returns false for a mesh already handled, by this or another outline, whose
            // normals are then in place.
            if (!registeredMeshes.Add(mesh)) continue;
            int index = bakeKeys.IndexOf(mesh);
            // Prefers baked normals. IndexOf gives -1 for a mesh that wasn't baked, and the second
            // test covers a value list shorter than the key list; both cases compute the normals
            // now.
            var normals = index >= 0 && index < bakeValues.Count ? bakeValues[index].data.ToArray() : SmoothNormals(mesh);
            mesh.SetUVs(3, normals);
        }
    }

    /// <summary>
    /// Normals averaged over the vertices that share a position (exactly), so that an outline
    /// pushed out along them stays closed at hard edges; vertices alone keep their own normal.
    /// </summary>
    public static Vector3[] SmoothNormals(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var source = mesh.Normals;
        var result = new Vector3[vertices.Length];
        // A mesh may have fewer normals than vertices; the missing ones count as zero here and in
        // the sum below.
        for (int i = 0; i < result.Length; i++) result[i] = i < source.Length ? source[i] : Vector3.Zero;
        // Maps each position to the indices of its vertices. The floats must be equal, so vertices
        // a tiny distance apart land in separate groups.
        var groups = new Dictionary<Vector3, List<int>>();
        for (int i = 0; i < vertices.Length; i++)
        {
            if (!groups.TryGetValue(vertices[i], out var list)) groups[vertices[i]] = list = new List<int>();
            list.Add(i);
        }
        foreach (var list in groups.Values)
        {
            if (list.Count < 2) continue;
            var sum = Vector3.Zero;
            foreach (int i in list) sum += i < source.Length ? source[i] : Vector3.Zero;
            // At a cube's corner (1,0,0), (0,1,0) and (0,0,1) add up to (1,1,1), which normalizes
            // to about 0.577 per axis. Opposite normals cancel to a sum near zero, which has no
            // direction to normalize, so the result is zero.
            var n = sum.LengthSquared() > 1e-10f ? Vector3.Normalize(sum) : Vector3.Zero;
            foreach (int i in list) result[i] = n;
        }
        return result;
    }

    /// <summary>Stores the smoothed normals with the component (or clears them when baking is off).</summary>
    public void Bake()
    {
        needsUpdate = true;
        // Lists of different length can't be paired any more, so they are dropped even while
        // baking is on.
        if ((!precomputeOutline && bakeKeys.Count > 0) || bakeKeys.Count != bakeValues.Count)
        {
            bakeKeys.Clear();
            bakeValues.Clear();
        }
        // An existing bake is kept, even if the meshes have changed. To renew it, call Bake with
        // precomputeOutline off, which clears the lists, and again with it on.
        if (!precomputeOutline || bakeKeys.Count > 0) return;
        // Keeps a mesh shared by several renderers from being baked twice. It is separate from
        // registeredMeshes, as baking doesn't touch the mesh itself.
        var met = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var mesh in OutlinedMeshes())
        {
            if (!met.Add(mesh)) continue;
            bakeKeys.Add(mesh);
            bakeValues.Add(new ListVector3 { data = SmoothNormals(mesh).ToList() });
        }
    }

    /// <summary>
    /// Must come after OnDisable, which needs these references to find the copies on the renderers.
    /// </summary>
    protected override void OnDestroy()
    {
        outlineMaskMaterial = null;
        outlineFillMaterial = null;
    }
}

/// <summary>Redraws the camera image through an outline material after the transparent geometry.</summary>
public sealed class OutlineFeature : MaterialImageFeature
{
    public sealed class OutlineSettings { public Material? outlineMaterial; }

    public OutlineSettings settings = new();

    public OutlineFeature() : base("Outline Pass") { }

    /// <summary>
    /// Read from the settings at each access, so a material assigned later is picked up.
    /// </summary>
    protected override Material? SettingsMaterial => settings.outlineMaterial;
}

/// <summary>A tinted highlight material appended to every renderer below its object while enabled.</summary>
public sealed class HighlightRenderer : Behaviour
{
    public const string Resource = "Shaders/Objects/Materials/Highlight";

    [Serialized] float power = 2.57f;
    [Serialized] Color highlightColor = Color.White;
    bool needsUpdate;
    Renderer[] renderers = Array.Empty<Renderer>();
    Material? material;

    public Color Color { get => highlightColor; set { highlightColor = value; needsUpdate = true; } }
    public float Power { get => power; set { power = value; needsUpdate = true; } }
    public Material? Material => material;

    /// <summary>
    /// The renderer list is fixed here. Without the resource the component stays in place but has
    /// no effect.
    /// </summary>
    protected override void Awake()
    {
        renderers = GetComponentsInChildren<Renderer>();
        if (Resources.Load<Material>(Resource) is { } source) material = new Material(source) { Name = "Highlight (Instance)" };
        else Log.Warning($"Highlight material '{Resource}' not found.");
        needsUpdate = true;
    }

    protected override void OnEnable()
    {
        if (material is null) return;
        // Appended last, behind the materials the renderer already has; one copy serves all
        // renderers of the object.
        foreach (var r in renderers)
            if (r.IsAlive()) r.SharedMaterials = r.SharedMaterials.Append(material).ToArray();
    }

    protected override void OnDisable()
    {
        foreach (var r in renderers)
            if (r.IsAlive()) r.SharedMaterials = r.SharedMaterials.Where(m => m != material).ToArray();
    }

    protected override void Update()
    {
        // Without a material the mark stays set, since nothing has been written yet.
        if (!needsUpdate || material is null) return;
        needsUpdate = false;
        material.SetColor("Color_D3B0C42", highlightColor);
        material.SetFloat("Vector1_C7CD8EDA", power);
    }
}

/// <summary>Draws its UI image in shades of grey, by <see cref="effect"/> (0 colour, 1 grey).</summary>
public sealed class GrayscaleEffectApplier : Behaviour
{
    public const string Resource = "Shaders/Objects/Materials/UIGrayscale";

    public float effect = 1f;
    public Material? mat;

    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image is null) return;
        // An image that already has a material of this name keeps it; any other material is
        // replaced.
        if (image.Material?.Name != "UIGrayscale")
        {
            if (Resources.Load<Material>(Resource) is { } m) image.Material = m;
            else Log.Warning($"Grey-scale material '{Resource}' not found.");
        }
        mat = image.Material;
    }

    protected override void Update()
    {
        var image = GetComponent<Image>();
        if (image is null) return;
        // Fetched again in each update, so the effect follows a material that was exchanged after
        // Start.
        mat = image.Material;
        mat?.SetFloat("_EffectAmount", effect);
    }
}

/// <summary>On the stage controller's object: turns the whole picture grey over one second when a stage is lost.</summary>
public sealed class CoolGrayPlayer : Behaviour
{
    /// <summary>
    /// Null when there is no volume, profile or adjustment; Play and Update then do nothing.
    /// </summary>
    ColorAdjustments? colorAdjustments;
    bool play;
    float currentTime;

    public bool IsPlaying => play;

    protected override void Start()
    {
        var volume = GlobalFunc.GetVolume();
        if (volume is null) return;
        colorAdjustments = volume.SharedProfile?.ColorAdjustments;
        if (colorAdjustments is null) return;
        // The adjustments belong to the shared profile, so they are switched off and reset here to
        // begin without grey.
        colorAdjustments.Active = false;
        Reset(colorAdjustments);
    }

    static void Reset(ColorAdjustments c)
    {
        c.PostExposure.Value = 0.8f;
        c.HueShift.Value = 0f;
        c.Saturation.Value = 0f;
    }

    /// <summary>
    /// Starts from full colour again, even when called while the change is still running.
    /// </summary>
    public void Play()
    {
        if (colorAdjustments is null) return;
        colorAdjustments.Active = true;
        Reset(colorAdjustments);
        currentTime = 0f;
        play = true;
    }

    protected override void Update()
    {
        if (!play || colorAdjustments is null) return;
        currentTime += Time.DeltaTime;
        // The time in seconds serves as the blend factor because the change lasts one second:
        // after 0.25 s the saturation is -25.
        colorAdjustments.Saturation.Value = MathEx.Lerp(0f, -100f, currentTime);
        if (currentTime > 1f)
        {
            // Set once at the end. Only play is cleared; the adjustments remain active, so the
            // picture stays grey until this object is destroyed.
            colorAdjustments.HueShift.Value = -180f;
            play = false;
        }
    }

    protected override void OnDestroy()
    {
        // Switches the shared adjustments off so that the grey doesn't outlast this object.
        if (colorAdjustments != null) colorAdjustments.Active = false;
    }
}
