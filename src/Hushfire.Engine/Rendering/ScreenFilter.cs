using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// A full-screen filter set up from scene content: a parameter set in the shared profile (made
/// with the given parameters when missing) and a pass that, in every frame the set is on, copies
/// the camera image through the named shader, with the set's parameters as uniforms of the same
/// names, "_TimeX" (the filter's running time) and "_ScreenResolution".
/// </summary>
public sealed class ScreenFilter : Behaviour
{
    public string Shader = "";
    /// <summary>The parameter set's name in the shared profile.</summary>
    public string Filter = "";
    public RenderPassEvent Event = RenderPassEvent.BeforePostProcessing;
    /// <summary>Whether a set made by this component starts on.</summary>
    public bool Active = true;
    public Dictionary<string, float> Floats = new();
    public Dictionary<string, Color> Colors = new();

    Pass? pass;

    public PostProcessSettings? Settings => PostProcessProfile.Shared.Get(Filter);

    protected override void Awake()
    {
        if (Filter.Length == 0) Filter = Name;
        if (PostProcessProfile.Shared.Get(Filter) is null)
        {
            var set = new FilterSettings(Filter) { Active = Active };
            foreach (var kv in Floats) set.Add(kv.Key, new FloatParameter(kv.Value));
            foreach (var kv in Colors) set.Add(kv.Key, new ColorParameter(kv.Value));
            PostProcessProfile.Shared.Add(set);
        }
        pass = new Pass(this) { Event = Event, ProfilerTag = Filter };
    }

    protected override void OnEnable()
    {
        if (pass != null) RenderPipeline.AddPass(pass);
    }

    protected override void OnDisable()
    {
        if (pass != null) RenderPipeline.RemovePass(pass);
    }

    sealed class Pass : RenderPass
    {
        readonly ScreenFilter owner;
        Material? material;
        bool made;
        float timeX;

        public Pass(ScreenFilter owner) => this.owner = owner;

        public override void Execute(RenderContext ctx)
        {
            if (!ctx.Camera.AllowPostProcessing) return;
            var set = owner.Settings;
            if (set is null || !set.IsActive) return;
            if (!made)
            {
                made = true;
                var shader = Engine.Shader.Find(owner.Shader);
                if (shader is null) Log.Error($"Screen filter '{owner.Filter}': shader '{owner.Shader}' not found; it draws nothing.");
                else material = new Material(shader) { Name = owner.Filter };
            }
            if (material is null) return;
            timeX += ctx.DeltaTime;
            if (timeX > 100f) timeX = 0f;
            material.SetFloat("_TimeX", timeX);
            material.SetVector("_ScreenResolution", new Vector4(ctx.Width, ctx.Height, 0, 0));
            foreach (var p in set.Parameters)
            {
                switch (p)
                {
                    case FloatParameter f: material.SetFloat(p.Name, f.Value); break;
                    case IntParameter i: material.SetFloat(p.Name, i.Value); break;
                    case BoolParameter b: material.SetFloat(p.Name, b.Value ? 1 : 0); break;
                    case ColorParameter c: material.SetColor(p.Name, c.Value); break;
                    case VectorParameter v: material.SetVector(p.Name, v.Value); break;
                }
            }
            var temp = ctx.GetTemporary("_" + owner.Filter, ctx.Width, ctx.Height);
            ctx.Blit(ctx.CameraColor, temp);
            ctx.Blit(temp, ctx.CameraColor, material);
        }
    }
}
