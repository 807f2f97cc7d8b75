using System.Numerics;
using System.Text;

namespace Hushfire.Engine;

public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,
    /// <summary>The finger moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move.</summary>
    Stationary,
    /// <summary>The finger left the screen; reported once, at its last position.</summary>
    Ended,
    /// <summary>The system took the touch away; reported once.</summary>
    Canceled,
}

/// <summary>
/// One finger in this frame. Positions are screen pixels, origin at the bottom left, Y up; the delta
/// is the movement since the last frame.
/// </summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition, Vector2 StartPosition)
{
    /// <summary>Began, Moved or Stationary: the finger is on the screen.</summary>
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}

/// <summary>A finger as the host reports it: an id and where it is. Phases and deltas are worked out by <see cref="Input"/>.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position, bool Canceled = false);

/// <summary>What the host reports for one frame. The source fills it; the mouse position stays until changed.</summary>
public sealed class InputFrame
{
    /// <summary>Fingers on the screen (and canceled ones, once) in this frame.</summary>
    public List<TouchPoint> Touches { get; } = new();

    /// <summary>Screen pixels, origin at the bottom left, Y up.</summary>
    public Vector2 MousePosition { get; set; }

    public HashSet<MouseButton> MouseButtons { get; } = new();

    /// <summary>Wheel movement in this frame, in notches; positive away from the player.</summary>
    public float Wheel { get; set; }

    public HashSet<Key> Keys { get; } = new();

    /// <summary>Characters typed since the last frame, in order (the keyboard's text, not its keys).</summary>
    public StringBuilder Text { get; } = new();

    public void Clear()
    {
        Touches.Clear();
        MouseButtons.Clear();
        Keys.Clear();
        Text.Clear();
        Wheel = 0f;
    }
}

/// <summary>Where input comes from: the desktop host, or a script in tests. Polled once at the start of each frame.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
