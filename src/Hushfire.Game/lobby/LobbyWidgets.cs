using System.Numerics;
using Hushfire.Engine;

/// <summary>Moves its element round an ellipse about its anchor, counter-clockwise from the right.</summary>
public class UICircularMotion : Behaviour
{
    public float speed = 1f;
    public float width, height;
    public bool enableMotion;

    float timeCounter;
    RectTransform? ui;

    protected override void Start() => ui = GameObject.EnsureRectTransform();

    protected override void Update()
    {
        if (!enableMotion || ui is null) return;
        timeCounter += Time.DeltaTime * speed;
        ui.AnchoredPosition = new Vector2(MathF.Cos(timeCounter) * width / 2f, MathF.Sin(timeCounter) * height / 2f);
    }
}

/// <summary>Replays the particle system of its object every <see cref="delay"/> seconds of game time.</summary>
public class UIParticlePlayMotion : Behaviour
{
    public float delay = 1f;
    public bool enableMotion;

    ParticleSystem? particle;
    float timeCounter;

    protected override void Start()
    {
        particle = GetComponent<ParticleSystem>();
        timeCounter = Time.Elapsed;
    }

    protected override void Update()
    {
        if (!enableMotion || particle is null) return;
        if (Time.Elapsed - timeCounter <= delay) return;
        particle.Play();
        timeCounter = Time.Elapsed;
    }
}

/// <summary>Settings for a pulsing point; it does nothing by itself.</summary>
public class UIPointMotion : Behaviour
{
    public float size = 1f, speed = 1f, delay = 1f;
    public bool enableMotion;
    RectTransform? ui;

    protected override void Start() => ui = GameObject.EnsureRectTransform();
}

/// <summary>Marks the lobby's bottom menu; no behaviour.</summary>
public class BottomMenuPanel : Behaviour { }
