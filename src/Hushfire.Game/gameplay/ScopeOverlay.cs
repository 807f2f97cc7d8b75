using Hushfire.Engine;

/// <summary>Shows the scope's dark ring while the rig is zoomed in.</summary>
public class ScopeOverlay : Behaviour
{
    public GameObject? overlay;

    protected override void Awake()
    {
        StageHooks.OpenScope = _ => overlay?.SetActive(true);
        StageHooks.CloseScope = _ => overlay?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        StageHooks.OpenScope = null;
        StageHooks.CloseScope = null;
    }
}
