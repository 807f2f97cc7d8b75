/*
 * Declares only nested delegate types and holds no state; FunctionCallWorkflow, for one, stores a
 * parameterless call and invokes it as its queue step, while the others hand the callback a value.
 */
using Hushfire.Engine;

#pragma warning disable CS8981 // the callback type names are the game's own

/// <summary>The shared completion-callback types.</summary>
public class DelegateFunc : Behaviour
{
    public delegate void call();
    public delegate void callParam01(bool value);
    public delegate void callParam02(int value);
    public delegate void callParam03(string value);
    public delegate void callParam04<T>(T value);
    public delegate void callParam05(float value);
    public delegate void callParam06(System.Numerics.Vector2 value);
    public delegate void callParam07<T>(T value, int number);
}
