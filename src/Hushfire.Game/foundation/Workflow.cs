/// <summary>One queued asynchronous step; it ends with exactly one WorkflowManager.Exit on every path.</summary>
public class Workflow
{
    public CoroutineHandler? coroutineHandler;

    public virtual void Work() { }

    public virtual void Update() { }
}
