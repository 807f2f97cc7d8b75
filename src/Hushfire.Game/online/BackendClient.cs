using System.Collections;
using Hushfire.Engine;

/// <summary>The game-backend client every workflow talks to: embedded or over HTTP, set by the executable.</summary>
public static class BackendClient
{
    public static IGameBackendClient? Instance;

    /// <summary>The program's own client: it outlives runtime resets (the window host makes one), a test's does not.</summary>
    public static IGameBackendClient? Configured
    {
        get => configured;
        set => Instance = configured = value;
    }

    static IGameBackendClient? configured;

    static BackendClient() => Runtime.Resetting += () => Instance = configured;

    /// <summary>True while the client holds a login.</summary>
    public static bool IsClientLoggedIn() => Instance?.IsClientLoggedIn() == true;
}

/// <summary>
/// The shape every backend workflow shares: the request goes out from the first step of a routine
/// host, the answer comes to a handler later; success stores, queues follow-ups, calls back, exits;
/// failure calls back, logs, exits.
/// </summary>
public abstract class RecvWorkflow : Workflow
{
    protected static IGameBackendClient? Client => BackendClient.Instance;

    /// <summary>Starts the request routine; <paramref name="send"/> runs inside this call.</summary>
    protected void StartRequest(Action<IGameBackendClient> send)
    {
        if (Client is not { } client)
        {
            Log.Error(GetType().Name + ": no backend client; the step ends without a request.");
            Exit();
            return;
        }
        InUpdateEventExecutor.Initialize();
        coroutineHandler = CoroutineHandler.StartCoroutineEvent(Request(client, send));
    }

    static IEnumerator Request(IGameBackendClient client, Action<IGameBackendClient> send)
    {
        send(client);
        yield return null;
    }

    protected static void Exit() => WorkflowManager.Instance?.Exit();

    /// <summary>Queues a follow-up behind everything already waiting.</summary>
    protected static void Follow(Workflow workflow) => WorkflowManager.Instance?.Add(workflow, true);

    protected static SniperKit.User Owner => UserManager.Instance?.OwnerUser ?? new SniperKit.User();

    /// <summary>A server function's request: name, argument, play-stream flag on.</summary>
    protected static ExecuteCloudScriptRequest Function(string name, System.Text.Json.Nodes.JsonObject? argument = null) =>
        new() { FunctionName = name, FunctionParameter = argument, GeneratePlayStreamEvent = true };
}
