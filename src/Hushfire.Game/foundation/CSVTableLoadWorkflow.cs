using System.Collections;
using Hushfire.Engine;

/// <summary>Loads the experience table into CSVTableManager; the first step of both start-up queues.</summary>
public class CSVTableLoadWorkflow : Workflow
{
    public override void Work()
    {
        Log.Info("RunTableLoad begin");
        coroutineHandler = CoroutineHandler.StartCoroutineEvent(RunTableLoad());
    }

    IEnumerator RunTableLoad()
    {
        CSVTableManager.Instance?.LoadExpTable();
        Log.Info("RunTableLoad end");
        yield return new WaitSeconds(0.1f);
        WorkflowManager.Instance?.Exit();
    }
}
