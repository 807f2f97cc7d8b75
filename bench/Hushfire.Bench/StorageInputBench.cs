/*
 * Times a record's round trip through the NRBF binary format, and input updates fed by a scripted
 * pinch. Setup writes the record once to give ReadRecord its bytes, then installs the input source
 * and steps one frame before InputFrame is timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hushfire.Engine;

namespace Hushfire.Bench;

/// <summary>Writing and reading one option record, and one frame of input with a two-finger pinch.</summary>
[MemoryDiagnoser]
public class StorageInputBench
{
    public sealed class OptionRecord
    {
        public bool isHaptic = true, isBGM = true, isSoundEffect = true;
        public string? language = "English";
        public float rotateSensi = 3f, aimingSensi = 3f;
        public int shotType = 1;
        public bool review;
    }

    const string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    readonly OptionRecord record = new();
    byte[] bytes = Array.Empty<byte>();
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        // The type name here must match the one ReadRecord passes. It is given as text, so it does
        // not follow the name of OptionRecord.
        bytes = NrbfWriter.Write(record, "SniperKit.GameOptionDatas", Library);
        host = new HeadlessHost();
        Input.Source = new ScriptedInput().Pinch(0, 1_000_000_000, new Vector2(640, 360), 100, 600, 0, 90);
        host.Step();
    }

    [Benchmark]
    public byte[] WriteRecord() => NrbfWriter.Write(record, "SniperKit.GameOptionDatas", Library);

    [Benchmark]
    public OptionRecord ReadRecord() => NrbfRecordReader.Read<OptionRecord>(bytes, "SniperKit.GameOptionDatas");

    /// <summary>
    /// Updates input alone, without the rest of a host frame.
    /// </summary>
    [Benchmark]
    public void InputFrame() => Input.Update();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
