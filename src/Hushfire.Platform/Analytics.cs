using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Hushfire.Engine;

namespace Hushfire.Platform;

/// <summary>The social network's app-events service.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    /// <summary>Starts the service; <paramref name="onHideGame"/> hears false when the service's own screen covers the game and true when it is shown again.</summary>
    void Init(Action initCallback, Action<bool> onHideGame);
    void ActivateApp();
    void LogAppEvent(string name, IReadOnlyDictionary<string, string> parameters);
}

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableOther }

/// <summary>The analytics and push-messaging service.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Checks (and where it can, fixes) what the service needs; completes on a service thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    /// <summary>The service's app object once its dependencies are available, else null.</summary>
    object? DefaultApp { get; }
    /// <summary>The standard level-end event with one whole-number parameter.</summary>
    void LogLevelEnd(string parameterName, long value);
    bool TokenRegistrationOnInitEnabled { get; set; }
    event Action<object?, string>? TokenReceived;
    event Action<object?, MessageInfo>? MessageReceived;
}

/// <summary>A received push message: who sent it.</summary>
public sealed record MessageInfo(string From);

/// <summary>
/// The data folder's events file: one JSON object a line. Each event is written with one append
/// call under a lock, so lines from several threads never interleave and a crash loses at most the
/// line being written.
/// </summary>
public static class EventsFile
{
    public const string FileName = "events.jsonl";
    static readonly object sync = new();

    public static string Path => System.IO.Path.Combine(DataFolder.Path, FileName);

    /// <summary>Appends one event; a file that cannot be written is logged and the event dropped.</summary>
    public static void Append(string source, string name, IReadOnlyDictionary<string, object> parameters)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["time"] = DateTime.UtcNow.ToString("O"),
            ["source"] = source,
            ["event"] = name,
            ["parameters"] = parameters,
        }) + "\n";
        var bytes = Encoding.UTF8.GetBytes(line);
        lock (sync)
        {
            try
            {
                Directory.CreateDirectory(DataFolder.Path);
                using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                stream.Write(bytes);
                stream.Flush(true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Analytics: could not write {Path} ({e.Message}); event \"{name}\" dropped.");
            }
        }
    }
}

/// <summary>The desktop's app-events service: events go to the events file and the log.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    volatile bool initialized;

    public bool IsInitialized => initialized;
    public int InitCount { get; private set; }

    public void Init(Action initCallback, Action<bool> onHideGame)
    {
        InitCount++;
        initialized = true;
        Log.Info("Social analytics: the local events file is ready.");
        initCallback();
    }

    public void ActivateApp() => Log.Info("Social analytics: app activated.");

    public void LogAppEvent(string name, IReadOnlyDictionary<string, string> parameters)
    {
        if (!initialized) return;
        Log.Info($"Social analytics: {name} {string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value))}");
        EventsFile.Append("social", name, parameters.ToDictionary(p => p.Key, p => (object)p.Value));
    }
}

/// <summary>
/// The desktop's analytics and messaging service: its dependencies are always there, the level-end
/// event goes to the events file, a messaging token is made locally (and never logged) and no
/// message ever arrives.
/// </summary>
public sealed class LocalAnalyticsSdk : IAnalyticsSdk
{
    public const string LevelEndEvent = "level_end";
    readonly object app = new();
    volatile bool available;
    volatile bool tokenSent;

    public object? DefaultApp => available ? app : null;

    public int CheckCount { get; private set; }

    public bool TokenRegistrationOnInitEnabled { get; set; }

    public event Action<object?, string>? TokenReceived
    {
        add
        {
            tokenReceived += value;
            // the token arrives later, on a service thread, once registration is on
            if (TokenRegistrationOnInitEnabled && !tokenSent)
            {
                tokenSent = true;
                ThreadPool.QueueUserWorkItem(_ => tokenReceived?.Invoke(this, MakeToken()));
            }
        }
        remove => tokenReceived -= value;
    }

    Action<object?, string>? tokenReceived;

    public event Action<object?, MessageInfo>? MessageReceived { add { } remove { } }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        CheckCount++;
        return Task.Run(() =>
        {
            available = true;
            return DependencyStatus.Available;
        });
    }

    public void LogLevelEnd(string parameterName, long value)
    {
        Log.Info($"Analytics: {LevelEndEvent} {parameterName}={value}");
        EventsFile.Append("analytics", LevelEndEvent, new Dictionary<string, object> { [parameterName] = value });
    }

    static string MakeToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
}

/// <summary>The attribution service.</summary>
public interface IAttributionSdk
{
    void Start(string appToken);
}

/// <summary>The desktop's attribution: one log line per start.</summary>
public sealed class LocalAttribution : IAttributionSdk
{
    public void Start(string appToken) => Log.Info("Attribution: started (no attribution on this desktop).");
}
