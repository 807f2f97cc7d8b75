/*
 * Times one headless frame in which 1,000 Spinner components each turn their own transform, so the
 * result holds the cost of calling Update plus a small transform change. Setup steps the host
 * once, which keeps first-frame work out of the measured frames.
 */
using BenchmarkDotNet.Attributes;
using Hushfire.Engine;

namespace Hushfire.Bench;

/// <summary>The frame loop's own cost: one frame of a scene of 1,000 objects with an Update each.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    HeadlessHost host = null!;

    sealed class Spinner : Behaviour
    {
        public float Speed = 30f;
        protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, Speed * Time.DeltaTime, 0));
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("Spinner" + i);
            go.AddComponent<Spinner>();
        }
        host.Step();
    }

    [Benchmark]
    public void OneFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
