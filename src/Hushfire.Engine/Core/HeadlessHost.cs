namespace Hushfire.Engine;

/// <summary>
/// Runs the engine without a window on a deterministic clock: each step advances the clock by one
/// frame (1/30 s unless set) and runs one frame of the loop.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public ManualClock Clock { get; } = new();

    /// <summary>Real seconds each step advances the clock.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 30.0;

    public int FramesRun { get; private set; }

    public HeadlessHost()
    {
        Runtime.Reset(Clock);
        SceneManager.SceneBuilder = Content.BuildScene;
    }

    /// <summary>Creates a host and loads a scene at once (its objects wake before the first step).</summary>
    public HeadlessHost(string scene) : this() => LoadScene(scene);

    /// <summary>Loads a scene now, as a load request would at the start of the next frame.</summary>
    public void LoadScene(string name) => SceneManager.LoadNow(name);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameSeconds);
            Runtime.Step();
            FramesRun++;
        }
    }

    /// <summary>Steps for scaled or real seconds' worth of frames.</summary>
    public void StepSeconds(double seconds) => Step(Math.Max(1, (int)Math.Ceiling(seconds / FrameSeconds - 1e-9)));

    /// <summary>Steps until the condition holds (checked after each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        Runtime.Quit();
        Runtime.Reset(new ManualClock());
    }
}
