using System.Diagnostics;

namespace Hushfire.Engine;

/// <summary>Where real time comes from: a stopwatch in play, a manual clock in tests.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}

public sealed class StopwatchClock : IClock
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told; the headless host advances it by one frame per step.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>Frame time: scaled and unscaled clocks, time scale, frame count and the fixed step.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since the run started (at the start of this frame).</summary>
    public static float Elapsed => (float)ElapsedPrecise;
    public static float UnscaledElapsed => (float)UnscaledElapsedPrecise;
    internal static double ElapsedPrecise { get; set; }
    internal static double UnscaledElapsedPrecise { get; set; }
    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static float FixedElapsed { get; internal set; }
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;
    public static int FrameCount { get; internal set; }
    public static bool InFixedStep { get; internal set; }

    static float timeScale = 1f;

    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
            {
                Log.Warning($"Time scale {value} refused; it must be 0 or more.");
                return;
            }
            timeScale = value;
        }
    }

    internal static IClock Clock { get; set; } = new StopwatchClock();

    /// <summary>Real seconds since start, read live from the clock.</summary>
    public static float RealtimeSinceStartup => (float)(Clock.Now - startReal);

    static double startReal;
    static double lastReal;

    internal static void Reset(IClock clock)
    {
        Clock = clock;
        startReal = lastReal = clock.Now;
        DeltaTime = UnscaledDeltaTime = FixedElapsed = 0f;
        ElapsedPrecise = UnscaledElapsedPrecise = 0;
        FrameCount = 0;
        timeScale = 1f;
        FixedDeltaTime = DefaultFixedDeltaTime;
        MaximumDeltaTime = 1f / 3f;
        InFixedStep = false;
    }

    internal static void BeginFrame()
    {
        double now = Clock.Now;
        double real = Math.Max(0, now - lastReal);
        lastReal = now;
        UnscaledDeltaTime = (float)real;
        UnscaledElapsedPrecise = now - startReal;
        double clamped = Math.Min(real, MaximumDeltaTime);
        DeltaTime = (float)(clamped * timeScale);
        ElapsedPrecise += clamped * timeScale;
        FrameCount++;
    }
}
