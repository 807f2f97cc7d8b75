/*
 * Checks the workflow queue: the order in which Add and Exit start and end workflows, when the
 * loading overlay goes away, and what is left after a step clears the queue or throws. Small probe
 * workflows exit at once, hold the queue or throw. The journal gathers the queue's log lines and
 * the probes' own notes in one list, so a test can compare how they interleave. Frames pass only
 * when a test steps the host, which separates what happens inside a call from what needs a later
 * frame.
 */
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Foundation;

/// <summary>Exits inside its own Work, as every backend workflow does while not logged in.</summary>
sealed class ImmediateWorkflow : Workflow
{
    readonly List<string> journal;
    readonly string name;
    public ImmediateWorkflow(List<string> journal, string name) { this.journal = journal; this.name = name; }
    public override void Work()
    {
        journal.Add(name + ".Work");
        // Exit starts the next workflow before it returns, so the ".after" note is written only
        // once the rest of the chain has run. That makes the nesting visible in the journal.
        WorkflowManager.Instance!.Exit();
        journal.Add(name + ".after");
    }
}

sealed class HeldWorkflow : Workflow
{
    public int Updates;
    public override void Work() { }
    public override void Update() => Updates++;
}

sealed class ThrowingWorkflow : Workflow
{
    public override void Work() => throw new InvalidOperationException("broken step");
}

public class WorkflowTests : GameTest
{
    readonly List<string> journal = new();

    public WorkflowTests()
    {
        MakeCanvasScene();
        // Other log lines are left out, because the tests compare the journal as an exact list.
        Log.Written += e => { if (e.Message.EndsWith(" begin") || e.Message.EndsWith(" end") || e.Message == "workflow close") journal.Add(e.Message); };
    }

    WorkflowManager Manager => WorkflowManager.Instance!;

    [Fact]
    public void AChainThatExitsAtOnceRunsInsideTheOneAdd()
    {
        var held = new HeldWorkflow();
        // The held workflow keeps the queue busy, so the two after it wait until the test calls
        // Exit.
        Manager.Add(held, true);
        Manager.Add(new ImmediateWorkflow(journal, "w1"), false);
        Manager.Add(new ImmediateWorkflow(journal, "w2"), false);
        Assert.True(Manager.LoadingPanel!.ActiveSelf);
        journal.Clear();
        Manager.Exit();
        // the next workflow starts inside Exit, each one inside the previous one's Exit
        Assert.Equal(new[]
        {
            "HeldWorkflow end", "ImmediateWorkflow begin", "w1.Work", "ImmediateWorkflow end",
            "ImmediateWorkflow begin", "w2.Work", "ImmediateWorkflow end", "workflow close", "w2.after", "w1.after",
        }, journal);
        // The queue is complete as soon as Exit returns, but the overlay is hidden only on the
        // next frame.
        Assert.True(Manager.IsComplete());
        Assert.True(Manager.LoadingPanel!.ActiveSelf);
        Host.Step();
        Assert.False(Manager.LoadingPanel!.ActiveSelf);
    }

    [Fact]
    public void OverlayCoversTheCanvasAndStaysUpWhenTheQueueRefillsInTheSameFrame()
    {
        // This workflow is over before Add returns, so the queue has already closed and the hide
        // is waiting for the next frame.
        Manager.Add(new ImmediateWorkflow(journal, "a"), true);
        var panel = Manager.LoadingPanel!;
        Assert.Equal("Canvas", panel.Transform.Parent!.GameObject.Name);
        var rt = (RectTransform)panel.Transform;
        // With the anchors spread over the parent, a size delta of zero makes the overlay exactly
        // as large as the canvas.
        Assert.Equal(System.Numerics.Vector2.Zero, rt.SizeDelta);
        Assert.Equal(System.Numerics.Vector2.One, rt.AnchorMax);
        Assert.Contains("workflow close", journal);
        var held = new HeldWorkflow();
        Manager.Add(held, true); // cancels the pending hide
        Host.Step(3);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(3, held.Updates);
    }

    [Fact]
    public void ExitOnAnIdleQueueOnlyCloses()
    {
        // No workflow is running, so no end line is written and nothing throws.
        Manager.Exit();
        Assert.Equal(new[] { "workflow close" }, journal);
    }

    [Fact]
    public void StartUpPatternEndsTheChainInOneCallAndHoldsTheQueueAfterTheFunction()
    {
        bool called = false;
        var load = new FunctionCallWorkflow(null); // stands in for the table load: 0.1 s then Exit
        Manager.Add(load, true);
        Manager.Add(new ImmediateWorkflow(journal, "b1"), false);
        Manager.Add(new ImmediateWorkflow(journal, "b2"), false);
        Manager.Add(new ImmediateWorkflow(journal, "b3"), false);
        Manager.Add(new FunctionCallWorkflow(() => called = true), false);
        Assert.False(called);
        // Once the load's 0.1 s are over, the three workflows that exit at once and the function
        // all run in the same chain, with no frames between them.
        Host.StepSeconds(0.1);
        Assert.True(called);
        Assert.True(Manager.IsWork()); // busy for 0.1 s after the function ran
        Host.StepSeconds(0.1);
        Assert.True(Manager.IsComplete());
        Assert.True(Manager.LoadingPanel!.ActiveSelf);
        Host.Step();
        Assert.False(Manager.LoadingPanel!.ActiveSelf);
    }

    [Fact]
    public void ClearFromInsideARunningFunctionDropsTheRestWithoutASecondExit()
    {
        // A list of its own keeps notes from the dropped workflows apart from the journal, which
        // is compared exactly.
        var dropped = new List<string>();
        var held = new HeldWorkflow();
        Manager.Add(held, true);
        // Clear runs while this workflow is still inside its own function. It must end it and
        // close the queue once, and also stop the Exit that the workflow would make 0.1 s later.
        Manager.Add(new FunctionCallWorkflow(() => Manager.Clear()), false);
        Manager.Add(new ImmediateWorkflow(dropped, "x"), false);
        Manager.Add(new ImmediateWorkflow(dropped, "y"), false);
        journal.Clear();
        Manager.Exit();
        Assert.Equal(new[] { "HeldWorkflow end", "FunctionCallWorkflow begin", "FunctionCallWorkflow end", "workflow close" }, journal);
        Assert.False(Manager.IsWork());
        // Half a second is well past that 0.1 s, so a late Exit would have added a second close
        // line to the four entries.
        Host.StepSeconds(0.5);
        Assert.Empty(dropped);
        Assert.Equal(4, journal.Count);
        Assert.Empty(EngineObject.FindObjectsOfType<CoroutineHandler>());
    }

    [Fact]
    public void AWorkflowWhoseWorkThrowsDoesNotWedgeTheQueue()
    {
        // The exception does not reach the caller of Add: it is logged and the queue is idle
        // again. A workflow added afterwards must run, and the overlay must still go away.
        Manager.Add(new ThrowingWorkflow(), true);
        Manager.Add(new ImmediateWorkflow(journal, "next"), false);
        Assert.Contains(Logs.Errors, l => l.Contains("broken step"));
        Assert.False(Manager.IsWork());
        Manager.Add(new ImmediateWorkflow(journal, "later"), true);
        Assert.Contains("later.Work", journal);
        Host.Step();
        Assert.False(Manager.LoadingPanel!.ActiveSelf);
    }
}
