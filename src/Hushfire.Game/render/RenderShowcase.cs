using Hushfire.Engine;

/// <summary>
/// Developer keys (only with --dev-keys) that show the render features in a stage for screenshots:
/// F1 to F10 switch on one filter alone, F12 switches them all off; O puts an outline on the
/// first live target and steps it through the modes, then takes it off; P makes it pulse; G greys
/// the picture as a lost stage does and L loses the stage; U shows a panel of what the UI draws; C turns the camera close onto the outlined target and back; H tints the first target with a highlight.
/// </summary>
public sealed class RenderShowcase : Behaviour
{
    static readonly Type[] filters =
    {
        typeof(ShockWaveFilter), typeof(SirenFilter), typeof(SuperComputerFilter), typeof(SuperHexagonFilter), typeof(GlitchFilter),
        typeof(DrunkFilter), typeof(MangaFlashFilter), typeof(NightVisionFilter), typeof(RadialBlurFilter), typeof(DioramaFilter),
    };

    static readonly Key[] keys = { Key.F1, Key.F2, Key.F3, Key.F4, Key.F5, Key.F6, Key.F7, Key.F8, Key.F9, Key.F10 };

    OutlineRenderer? outline;
    bool closeUp;
    float savedFov;

    protected override void Update()
    {
        var profile = GlobalFunc.GetVolume()?.SharedProfile;
        for (int i = 0; i < keys.Length; i++)
            if (Input.GetKeyDown(keys[i])) Solo(profile, filters[i]);
        if (Input.GetKeyDown(Key.F12)) Solo(profile, null);
        if (Input.GetKeyDown(Key.O)) NextOutline();
        if (Input.GetKeyDown(Key.P) && outline.IsAlive()) outline!.OutlineAnimationSpeed = outline.OutlineAnimationSpeed == 0 ? 2f : 0f;
        if (Input.GetKeyDown(Key.G)) GetComponent<CoolGrayPlayer>()?.Play();
        if (Input.GetKeyDown(Key.L)) GameMode.Instance?.GameFinished(false);
        if (Input.GetKeyDown(Key.U)) TogglePanel();
        if (Input.GetKeyDown(Key.H)) ToggleHighlight();
        if (Input.GetKeyDown(Key.C) && Camera.Main is { } cam)
        {
            closeUp = !closeUp;
            if (closeUp) savedFov = cam.FieldOfView;
            else cam.FieldOfView = savedFov;
        }
    }

    protected override void LateUpdate()
    {
        if (!closeUp || !outline.IsAlive() || Camera.Main is not { } cam) return;
        var body = outline!.Renderers.Count > 0 ? outline.Renderers[0].Bounds.Center : outline.Transform.Position;
        cam.Transform.LookAt(body, System.Numerics.Vector3.UnitY);
        cam.FieldOfView = 6f;
    }

    GameObject? panel;
    HighlightRenderer? highlight;

    void ToggleHighlight()
    {
        if (highlight.IsAlive())
        {
            Destroy(highlight);
            highlight = null;
            return;
        }
        var target = GameMode.Instance?.ListTarget.FirstOrDefault(t => t.IsAlive() && t.IsLive);
        if (target is null) return;
        highlight = target.GameObject.AddComponent<HighlightRenderer>();
        highlight.Color = new Color(1f, 0.85f, 0.2f, 1f);
        highlight.Power = 3f;
    }

    void TogglePanel()
    {
        if (panel.IsAlive())
        {
            Destroy(panel);
            panel = null;
            return;
        }
        var canvas = GameObject.Find("Canvas");
        if (canvas is null || Resources.LoadTemplate("Prefabs/Dev/RenderShowcase") is not { } template) return;
        panel = Instantiate(template, canvas.Transform);
    }

    static void Solo(PostProcessProfile? profile, Type? on)
    {
        if (profile is null) return;
        foreach (var s in profile.Settings)
            if (Array.IndexOf(filters, s.GetType()) >= 0) s.Active = s.GetType() == on;
    }

    void NextOutline()
    {
        if (!outline.IsAlive())
        {
            var target = GameMode.Instance?.ListTarget.FirstOrDefault(t => t.IsAlive() && t.IsLive);
            if (target is null) return;
            outline = target.GameObject.AddComponent<OutlineRenderer>();
            outline.OutlineMode = OutlineRenderer.Mode.OutlineAll;
            outline.OutlineColor = new Color(1f, 0.15f, 0.1f, 1f);
            outline.OutlineWidth = 3f;
            Log.Info($"Outline {outline.OutlineMode} on '{target.Name}'.");
            return;
        }
        if (outline!.OutlineMode == OutlineRenderer.Mode.SilhouetteOnly)
        {
            Destroy(outline);
            outline = null;
            return;
        }
        outline.OutlineMode = outline.OutlineMode + 1;
        Log.Info($"Outline {outline.OutlineMode}.");
    }
}
