/*
 * Forwards the engine's three collision callbacks to delegates that other code adds and removes.
 * Each kind of contact has one slot per instance and one static slot shared by all instances, and
 * the callbacks invoke the instance slot first. Add and Remove do the updating for every slot, and
 * the shared slots are emptied when the runtime resets.
 */
using Hushfire.Engine;

/// <summary>Hands its object's contacts on as events: its own, then the ones shared by every instance.</summary>
public class CollisionEvents : Behaviour
{
    public delegate void Handler(CollisionEvents events, Collision collision);

    /// <summary>
    /// Fills every unused slot, so the callbacks can invoke a slot without a null check.
    /// </summary>
    static readonly Handler Empty = static (_, _) => { };

    Handler onCollisionEnter = Empty, onCollisionExit = Empty, onCollisionStay = Empty;
    static Handler onAllCollisionEnter = Empty, onAllCollisionExit = Empty, onAllCollisionStay = Empty;

    /// <summary>
    /// Static handlers would otherwise outlive a reset and keep their subscribers reachable.
    /// Instance slots are not touched here.
    /// </summary>
    static CollisionEvents() => Runtime.Resetting += () =>
    {
        onAllCollisionEnter = Empty;
        onAllCollisionExit = Empty;
        onAllCollisionStay = Empty;
    };

    // handlers are swapped in whole, so one added or removed while an event is raised never tears the list
    static void Add(ref Handler slot, Handler h)
    {
        Handler seen, next;
        // If another thread changed the slot between the read and the exchange, the exchange fails
        // and the loop combines again from the new value, so neither change is lost. Adding a
        // handler twice makes it run twice.
        do { seen = slot; next = (Handler)Delegate.Combine(seen, h); }
        while (Interlocked.CompareExchange(ref slot, next, seen) != seen);
    }

    static void Remove(ref Handler slot, Handler h)
    {
        Handler seen, next;
        // Delegate.Remove takes out the last matching entry and returns the list unchanged if
        // there is none. It gives null when nothing is left, and Empty then keeps the slot
        // callable.
        do { seen = slot; next = (Handler?)Delegate.Remove(seen, h) ?? Empty; }
        while (Interlocked.CompareExchange(ref slot, next, seen) != seen);
    }

    public void AddCollisionEnter(Handler h) => Add(ref onCollisionEnter, h);
    public void RemoveCollisionEnter(Handler h) => Remove(ref onCollisionEnter, h);
    public void AddCollisionExit(Handler h) => Add(ref onCollisionExit, h);
    public void RemoveCollisionExit(Handler h) => Remove(ref onCollisionExit, h);
    public void AddCollisionStay(Handler h) => Add(ref onCollisionStay, h);
    public void RemoveCollisionStay(Handler h) => Remove(ref onCollisionStay, h);
    public static void AddAllCollisionEnter(Handler h) => Add(ref onAllCollisionEnter, h);
    public static void RemoveAllCollisionEnter(Handler h) => Remove(ref onAllCollisionEnter, h);
    public static void AddAllCollisionExit(Handler h) => Add(ref onAllCollisionExit, h);
    public static void RemoveAllCollisionExit(Handler h) => Remove(ref onAllCollisionExit, h);
    public static void AddAllCollisionStay(Handler h) => Add(ref onAllCollisionStay, h);
    public static void RemoveAllCollisionStay(Handler h) => Remove(ref onAllCollisionStay, h);

    protected override void OnCollisionEnter(Collision collision)
    {
        // Delegates are immutable, so a handler removed during this call still gets the current
        // contact. An exception from an instance handler stops the shared ones from running.
        onCollisionEnter(this, collision);
        onAllCollisionEnter(this, collision);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        onCollisionStay(this, collision);
        onAllCollisionStay(this, collision);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        onCollisionExit(this, collision);
        onAllCollisionExit(this, collision);
    }
}
