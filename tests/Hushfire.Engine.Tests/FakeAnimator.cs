using Hushfire.Engine;

namespace Hushfire.Engine.Tests;

/// <summary>Stands in for an animator: records the states played and the bools set.</summary>
public sealed class FakeAnimator : Behaviour
{
    public readonly List<string> Played = new();
    public readonly Dictionary<string, bool> Bools = new();

    public void Play(string state) => Played.Add(state);
    public void SetBool(string name, bool value) => Bools[name] = value;
}
