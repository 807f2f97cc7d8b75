using Hushfire.Engine;

/// <summary>The red outline that marks an object; the renderer's outline pass reads these values.</summary>
public class OutlineHighlight : Behaviour
{
    public bool highlighted;
    public float fadeIn = 1f;
    public float fadeOut = 1f;
    public float outlineWidth = 0.2f;
    public Color outlineColor = new(1f, 0f, 0f, 1f);
    public bool onTop = true;
    public float glow;
    public float overlay;

    /// <summary>0 to 1: how far the outline has faded in.</summary>
    [NonSerialized] public float amount;

    protected override void Update()
    {
        float speed = highlighted ? (fadeIn > 0 ? 1f / fadeIn : float.MaxValue) : -(fadeOut > 0 ? 1f / fadeOut : float.MaxValue);
        amount = Math.Clamp(amount + speed * Time.DeltaTime, 0f, 1f);
    }
}
