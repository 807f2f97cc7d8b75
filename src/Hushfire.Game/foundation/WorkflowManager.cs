/*
 * Keeps a first-in, first-out queue of workflows and runs one at a time, with an overlay panel
 * that can cover the screen meanwhile. Add starts a workflow at once when nothing is running;
 * otherwise it waits until Exit ends the current one and starts the next. Update drives the
 * running workflow each frame and also carries out the hiding of the overlay, which Close merely
 * requests through closePanel.
 */
using System.Numerics;
using Hushfire.Engine;

/// <summary>Runs workflows one after another in the order added, behind one loading overlay.</summary>
public class WorkflowManager : Singleton<WorkflowManager>
{
    public const string OverlayTemplate = "Prefabs/Workflow";

    readonly Queue<Workflow> que = new();
    Workflow? current;
    GameObject? loadingPanel;
    bool closePanel;

    /// <summary>The workflow whose Work has run and that has not exited yet.</summary>
    internal Workflow? Current => current;

    internal GameObject? LoadingPanel => loadingPanel;

    /// <summary>The workflows waiting behind the current one, in order.</summary>
    internal IReadOnlyCollection<Workflow> Queued => que;

    /// <summary>
    /// The loading flag counts only when the manager is idle: a workflow added behind a running one
    /// leaves the overlay as it is.
    /// </summary>
    public void Add(Workflow workflow, bool loading)
    {
        // Cancels a hide requested earlier in the frame, so an Exit followed directly by Add does
        // not let the next Update hide the overlay.
        closePanel = false;
        if (!loadingPanel.IsAlive()) MakeOverlay();
        que.Enqueue(workflow);
        if (current != null) return;
        SetLoadingVisible(loading);
        StartWorkflow();
    }

    void MakeOverlay()
    {
        // Drops a reference to a destroyed panel. If the template cannot be loaded the field stays
        // null, and workflows still run, just without an overlay.
        loadingPanel = null;
        var template = Resources.LoadTemplate(OverlayTemplate);
        if (template is null) return;
        var canvas = GameObject.Find("Canvas");
        if (canvas is null) Log.Error("WorkflowManager: no object named \"Canvas\" for the loading overlay.");
        var panel = Instantiate(template);
        if (canvas != null) panel.Transform.SetParent(canvas.Transform, true);
        if (panel.Transform is RectTransform rt)
        {
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = Vector2.Zero;
        }
        panel.Transform.LocalPosition = Vector3.Zero;
        panel.Transform.LocalScale = Vector3.One;
        panel.Transform.LocalRotation = Quaternion.Identity;
        loadingPanel = panel;
    }

    /// <summary>
    /// Needs a non-empty queue, since Dequeue throws otherwise; Add and Exit both make sure of
    /// that.
    /// </summary>
    public void StartWorkflow()
    {
        var next = que.Dequeue();
        current = next;
        Log.Info(next.GetType().Name + " begin");
        try
        {
            next.Work();
        }
        catch (Exception e)
        {
            // A failing step ends as if it had exited, so the queue and its overlay do not stay stuck.
            Log.Exception(e, next.GetType().Name + " failed in Work");
            // Work may call Exit itself before it throws, and Exit may already have started the
            // next workflow. The comparison keeps that successor from being ended in its place.
            if (current == next) Exit();
        }
    }

    public void Exit()
    {
        if (current != null)
        {
            Log.Info(current.GetType().Name + " end");
            if (current.coroutineHandler.IsAlive()) current.coroutineHandler.Stop();
        }
        current = null;
        if (que.Count == 0) Close();
        else StartWorkflow();
    }

    /// <summary>
    /// Ends the running workflow as Exit does, but drops the waiting ones instead of starting them.
    /// </summary>
    public void Clear()
    {
        if (current != null)
        {
            Log.Info(current.GetType().Name + " end");
            if (current.coroutineHandler.IsAlive()) current.coroutineHandler.Stop();
        }
        current = null;
        que.Clear();
        Close();
    }

    /// <summary>Whether the workflow is waiting in the queue or running.</summary>
    public bool IsQueued(Workflow workflow) => current == workflow || que.Contains(workflow);

    public bool IsWork() => que.Count > 0 || current != null;

    public bool IsComplete() => !IsWork();

    public void Close()
    {
        closePanel = true;
        Log.Info("workflow close");
    }

    void SetLoadingVisible(bool visible)
    {
        if (loadingPanel.IsAlive()) loadingPanel.SetActive(visible);
    }

    protected override void Update()
    {
        if (closePanel)
        {
            SetLoadingVisible(false);
            closePanel = false;
        }
        if (current != null)
        {
            try { current.Update(); }
            catch (Exception e)
            {
                var failed = current;
                Log.Exception(e, failed.GetType().Name + " failed in Update");
                if (current == failed) Exit();
            }
        }
    }
}
