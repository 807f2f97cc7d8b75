using Hushfire.Engine;

/// <summary>The Google sign-in's configuration.</summary>
public sealed class GoogleSignInConfiguration
{
    public string WebClientId = "";
    public bool UseGameSignIn;
    public bool RequestIdToken;
    public bool RequestAuthCode;
}

/// <summary>A signed-in Google user: the auth code the backend takes and the name to show.</summary>
public sealed record GoogleSignInUser(string AuthCode, string DisplayName);

/// <summary>
/// The desktop's Google sign-in: a local identity. The prompt asks for an account name (the sign-in
/// panel plugs its dialog in); the answer is an auth code that the game's own backend accepts.
/// </summary>
public static class LocalGoogleSignIn
{
    /// <summary>Asks the player for an account name; null or empty cancels. Without a prompt the sign-in is cancelled.</summary>
    public static Func<Task<string?>>? Prompt;

    public static GoogleSignInConfiguration? Configuration;
    static string? lastAccount;

    static LocalGoogleSignIn() => Runtime.Resetting += () =>
    {
        Prompt = null;
        Configuration = null;
        lastAccount = null;
    };

    public static Task<GoogleSignInUser> SignIn()
    {
        if (Prompt is not { } prompt)
        {
            Log.Info("Google sign-in: no sign-in prompt in this build.");
            return Task.FromCanceled<GoogleSignInUser>(new CancellationToken(true));
        }
        return prompt().ContinueWith(t =>
        {
            if (t.IsCanceled || t.Result is null || LocalGoogleAuthCode.Normalise(t.Result) is not { } account) throw new TaskCanceledException("sign-in cancelled");
            lastAccount = account;
            return new GoogleSignInUser(LocalGoogleAuthCode.Make(account), account);
        }, TaskScheduler.Default);
    }

    /// <summary>The account signed in earlier in this run, without asking; faulted when there is none.</summary>
    public static Task<GoogleSignInUser> SignInSilently() => lastAccount is { } account
        ? Task.Run(() => new GoogleSignInUser(LocalGoogleAuthCode.Make(account), account))
        : Task.FromException<GoogleSignInUser>(new InvalidOperationException("no Google account signed in on this device"));
}

/// <summary>The interactive Google sign-in; the task's end is handed to the main thread before anyone sees it.</summary>
public class GoogleSignInWorkflow : Workflow
{
    public delegate void OnGoogleAuthFinishedEvent(Task<GoogleSignInUser> task);
    public event OnGoogleAuthFinishedEvent? OnGoogleAuthFinished;

    public readonly GoogleSignInConfiguration configuration;

    public GoogleSignInWorkflow(string webClientId) =>
        configuration = new GoogleSignInConfiguration { WebClientId = webClientId, UseGameSignIn = false, RequestIdToken = true, RequestAuthCode = true };

    public override void Work() => OnGoogleSignIn();

    protected virtual Task<GoogleSignInUser> Start() => LocalGoogleSignIn.SignIn();

    public void OnGoogleSignIn()
    {
        LocalGoogleSignIn.Configuration = configuration;
        InUpdateEventExecutor.Initialize();
        Start().ContinueWith(task => InUpdateEventExecutor.ExecuteInUpdate(() => OnAuthenticationFinished(task)), TaskScheduler.Default);
    }

    public void OnAuthenticationFinished(Task<GoogleSignInUser> task)
    {
        OnGoogleAuthFinished?.Invoke(task);
        WorkflowManager.Instance?.Exit();
    }
}

/// <summary>The silent Google sign-in.</summary>
public class GoogleSilentSignInWorkflow(string webClientId) : GoogleSignInWorkflow(webClientId)
{
    protected override Task<GoogleSignInUser> Start() => LocalGoogleSignIn.SignInSilently();

    public void OnGoogleSilentSignIn() => OnGoogleSignIn();
}
