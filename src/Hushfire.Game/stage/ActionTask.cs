using System.Collections;
using Hushfire.Engine;

/// <summary>One step of an NPC's script; its owner's queue runs tasks one after another.</summary>
public class ActionTask : Behaviour
{
    protected BaseObject? Owner;

    [NonSerialized] public IEnumerator? coroutine;

    /// <summary>Records the owner; concrete tasks also prepare their routine in <see cref="coroutine"/>.</summary>
    public virtual void Task(BaseObject owner) => Owner = owner;
}
