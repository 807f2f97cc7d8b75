using System.Collections;
using Hushfire.Engine;

/// <summary>A throw-away object that runs one routine for something that is not a component.</summary>
public class CoroutineHandler : Behaviour
{
    [NonSerialized] public IEnumerator? enumerator;
    Routine? routine;

    /// <summary>Starts the routine on a new "CoroutineHandler" object; its first step runs inside this call.</summary>
    public static CoroutineHandler StartCoroutineEvent(IEnumerator coroutine)
    {
        var go = new GameObject("CoroutineHandler");
        var handler = go.AddComponent<CoroutineHandler>();
        if (handler.IsAlive()) handler.Coroutine(coroutine);
        return handler;
    }

    public void Coroutine(IEnumerator coroutine)
    {
        enumerator = coroutine;
        routine = StartRoutine(coroutine);
    }

    /// <summary>Stops the routine and destroys the host object.</summary>
    public void Stop()
    {
        StopRoutine(routine);
        Destroy(GameObject);
    }

    // A routine whose current step is empty (a one-frame wait, or nothing yielded) is done with its
    // host: the host goes away, and callbacks bound elsewhere still arrive.
    protected override void Update()
    {
        if (enumerator != null && enumerator.Current == null) Destroy(GameObject);
    }
}
