using Hushfire.Engine;

/// <summary>The game's debug log: engine log lines, the last 30 kept in memory.</summary>
public class ScreenLogger : Behaviour
{
    public const int KeptLines = 30;
    public static Component? logText;
    static readonly List<string> logList = new();

    static ScreenLogger()
    {
        Runtime.Resetting += () =>
        {
            lock (logList) logList.Clear();
            logText = null;
        };
    }

    public static IReadOnlyList<string> Lines
    {
        get { lock (logList) return logList.ToArray(); }
    }

    public static void Log(string text)
    {
        Hushfire.Engine.Log.Info(text);
        lock (logList)
        {
            if (logList.Count == KeptLines) logList.RemoveAt(0);
            logList.Add(text);
        }
    }

    /// <summary>The backend client's full error report (it carries no credentials).</summary>
    public static void LogPlayFabError(BackendError error) => Log(error.GenerateErrorReport());

    public void Refresh() { }

    protected override void OnEnable() => logText = GameObject.Components.FirstOrDefault(c => c.GetType().Name == "Text");

    protected override void OnDisable() => logText = null;
}
