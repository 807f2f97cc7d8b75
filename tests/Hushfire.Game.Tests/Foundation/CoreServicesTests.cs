/*
 * Checks the services the game rests on: lazily found singletons, actions posted from other
 * threads to the main thread, coroutines that run on a temporary object, the short screen log, and
 * a search through child objects. Most tests set something up, step Host by whole frames and check
 * what has happened by then, so the number of steps is part of what they assert. WorkflowManager
 * stands for the singletons, and Receiver records the posted actions.
 */
using System.Collections;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Foundation;

public class SingletonTests : GameTest
{
    [Fact]
    public void FirstFoundWinsAndADuplicateIsLogged()
    {
        var a = new GameObject("A").AddComponent<WorkflowManager>();
        var b = new GameObject("B").AddComponent<WorkflowManager>();
        Assert.Same(a, WorkflowManager.Instance);
        Assert.Contains("There is more than one WorkflowManager in the scene.", Logs.Errors);
        Assert.True(b.IsAlive());
        Assert.Same(a, WorkflowManager.Instance); // cached: no second search
        // Still one error after the second access, so the duplicate is reported by the search and
        // not by each read.
        Assert.Single(Logs.Errors);
    }

    [Fact]
    public void MissingManagerIsCreatedUnderItsTypeNameAndSurvivesASceneLoad()
    {
        var m = WorkflowManager.Instance!;
        Assert.Equal("WorkflowManager", m.GameObject.Name);
        Assert.True(m.GameObject.Scene!.IsPersistent);
        // The load replaces ordinary scene objects; the manager lives in the persistent scene and
        // must come through as the same instance.
        SceneManager.LoadScene("NoSuchScene");
        Host.Step();
        Assert.True(m.IsAlive());
        Assert.Same(m, WorkflowManager.Instance);
    }

    [Fact]
    public void AnExistingObjectNamedAfterTheTypeGetsTheComponent()
    {
        var holder = new GameObject("WorkflowManager");
        // The object is found by name and given the component, so no second object with that name
        // appears.
        Assert.Same(holder, WorkflowManager.Instance!.GameObject);
    }

    [Fact]
    public void EmptyOnceTheApplicationQuits()
    {
        var m = WorkflowManager.Instance!;
        Runtime.Quit();
        // After quitting, the property gives null even though the component is still alive, so
        // callers must allow for null during shutdown.
        Assert.Null(WorkflowManager.Instance);
        Assert.True(m.IsAlive());
    }
}

public class MainThreadQueueTests : GameTest
{
    /// <summary>
    /// Posted lambdas capture an instance of this class, which gives their delegates a target,
    /// unlike the static Free.
    /// </summary>
    sealed class Receiver
    {
        public readonly List<string> Seen = new();
        public void Note(string s) { lock (Seen) Seen.Add(s); }
    }

    /// <summary>
    /// Static, so it outlives a single test and has to be cleared before use.
    /// </summary>
    static readonly List<string> freeCalls = new();
    static void Free() => freeCalls.Add("free");

    [Fact]
    public void PostsFromSeveralThreadsRunInPostingOrderNextFrame()
    {
        InUpdateEventExecutor.Initialize();
        var r = new Receiver();
        var order = new List<string>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                var name = $"t{t}-{i}";
                // Recording the name and posting the action share one lock; otherwise another
                // thread could post in between and the recorded order would differ from the
                // queue's.
                lock (order)
                {
                    order.Add(name);
                    InUpdateEventExecutor.ExecuteInUpdate(() => r.Note(name));
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // With all threads joined, the 200 actions are posted but none has run: they wait for the
        // frame and do not run on the posting thread.
        Assert.Empty(r.Seen);
        Host.Step();
        Assert.Equal(order, r.Seen);
    }

    [Fact]
    public void ActionPostedByAnActionRunsAFrameLaterAndFreeFunctionsAreDropped()
    {
        freeCalls.Clear();
        InUpdateEventExecutor.Initialize();
        var r = new Receiver();
        InUpdateEventExecutor.ExecuteInUpdate(() =>
        {
            r.Note("first");
            // Posted while the batch is running, so it belongs to the next frame; an action that
            // keeps posting itself cannot hold up a frame for ever.
            InUpdateEventExecutor.ExecuteInUpdate(() => r.Note("second"));
        });
        // A static method's delegate has no target, and the executor drops it without running it.
        InUpdateEventExecutor.ExecuteInUpdate(Free);
        Host.Step();
        Assert.Equal(new[] { "first" }, r.Seen);
        Assert.Empty(freeCalls);
        Host.Step();
        Assert.Equal(new[] { "first", "second" }, r.Seen);
    }

    [Fact]
    public void AFailingActionIsLoggedAndTheRestOfTheBatchRuns()
    {
        InUpdateEventExecutor.Initialize();
        var r = new Receiver();
        InUpdateEventExecutor.ExecuteInUpdate(() => r.Note("a"));
        // Notes itself before throwing, which proves that it ran; the one after it must still get
        // its turn.
        InUpdateEventExecutor.ExecuteInUpdate(() => { r.Note("boom"); throw new InvalidOperationException("bad"); });
        InUpdateEventExecutor.ExecuteInUpdate(() => r.Note("c"));
        Host.Step();
        Assert.Equal(new[] { "a", "boom", "c" }, r.Seen);
        Assert.Contains(Logs.Errors, l => l.Contains("bad"));
    }

    [Fact]
    public void ActionsPostedBeforeInitializeWaitForTheExecutor()
    {
        var r = new Receiver();
        InUpdateEventExecutor.ExecuteInUpdate(() => r.Note("early"));
        Host.Step();
        // The queue accepts actions with no executor present and holds them, even across a frame,
        // until Initialize provides one.
        Assert.Empty(r.Seen);
        InUpdateEventExecutor.Initialize();
        var go = InUpdateEventExecutor.instance!.GameObject;
        Assert.Equal("InUpdateMainThreadExecuter", go.Name);
        Assert.Equal(HideFlags.HideAndDontSave, go.HideFlags);
        // A second call keeps the existing object, so repeated initialisation does not make two
        // executors.
        InUpdateEventExecutor.Initialize();
        Assert.Same(go, InUpdateEventExecutor.instance!.GameObject);
        Host.Step();
        Assert.Equal(new[] { "early" }, r.Seen);
    }
}

public class RoutineHostAndLogTests : GameTest
{
    static IEnumerator SendThenWaitOneFrame(List<string> log)
    {
        log.Add("sent");
        yield return null;
    }

    static IEnumerator TimedWait()
    {
        yield return new WaitSeconds(5f);
    }

    [Fact]
    public void HostOfAnEmptyStepDestroysItselfAfterTheNextUpdate()
    {
        var log = new List<string>();
        var handler = CoroutineHandler.StartCoroutineEvent(SendThenWaitOneFrame(log));
        // The routine runs up to its first yield inside the start call, before any frame is
        // stepped.
        Assert.Equal(new[] { "sent" }, log);
        Assert.Equal("CoroutineHandler", handler.GameObject.Name);
        Assert.True(handler.IsAlive());
        Host.Step();
        Assert.False(handler.IsAlive());

        var timed = CoroutineHandler.StartCoroutineEvent(TimedWait());
        // Ten frames are far short of the 5 s wait, so the host must still be there; Stop then
        // ends it by the next step without waiting.
        Host.Step(10);
        Assert.True(timed.IsAlive());
        timed.Stop();
        Host.Step();
        Assert.False(timed.IsAlive());
    }

    [Fact]
    public void LogKeepsTheLastThirtyLines()
    {
        for (int i = 1; i <= 31; i++) ScreenLogger.Log("line " + i);
        Assert.Equal(Enumerable.Range(2, 30).Select(i => "line " + i), ScreenLogger.Lines);
        Assert.Contains("line 31", Logs.Lines);
    }

    [Fact]
    public void CollectsFromInactiveChildrenDepthFirst()
    {
        var root = new GameObject("root");
        var a = new GameObject("a"); a.Transform.SetParent(root.Transform);
        var a1 = new GameObject("a1"); a1.Transform.SetParent(a.Transform);
        var b = new GameObject("b"); b.Transform.SetParent(root.Transform);
        // Makes a1 inactive through its parent, so the search must not skip inactive branches.
        a.SetActive(false);
        var mine = new[] { root, a1, b }.Select(g => g.AddComponent<CoroutineHandler>()).ToList();
        var list = new List<CoroutineHandler>();
        TransformEx.GetComponentsInChildrenAll(root.Transform, ref list);
        // Depth first gives root, a1, b; going level by level would put b before a1. The object a
        // has no handler and adds nothing.
        Assert.Equal(mine, list);
    }
}
