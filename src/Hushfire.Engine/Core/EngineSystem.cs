namespace Hushfire.Engine;

/// <summary>
/// A module that takes part in the frame (physics, animation, tweens...). Systems register once and
/// live for the process; <see cref="Reset"/> drops their per-run state when the runtime resets.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>At the start of the frame, after the clock moved, before posted actions and Start (input).</summary>
    public virtual void BeginFrame() { }

    /// <summary>After the behaviours' FixedUpdate, once per fixed step.</summary>
    public virtual void FixedStep() { }

    /// <summary>After the behaviours' Update and the routines.</summary>
    public virtual void Update() { }

    /// <summary>After the behaviours' LateUpdate, before drawing.</summary>
    public virtual void LateUpdate() { }

    /// <summary>Drops every object and state of the run.</summary>
    public virtual void Reset() { }
}
