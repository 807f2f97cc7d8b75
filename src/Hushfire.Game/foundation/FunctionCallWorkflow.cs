using System.Collections;
using Hushfire.Engine;

/// <summary>Runs a plain function once every earlier workflow has exited, then holds the queue 0.1 s.</summary>
public class FunctionCallWorkflow : Workflow
{
    public DelegateFunc.call? OnCall;

    public FunctionCallWorkflow(DelegateFunc.call? function) => OnCall = function;

    public override void Work()
    {
        coroutineHandler = CoroutineHandler.StartCoroutineEvent(Run());
    }

    IEnumerator Run()
    {
        OnCall?.Invoke();
        // The function may have cleared the queue: then this step is over and must not exit again.
        if (WorkflowManager.Instance?.Current != this) yield break;
        yield return new WaitSeconds(0.1f);
        WorkflowManager.Instance?.Exit();
    }
}
