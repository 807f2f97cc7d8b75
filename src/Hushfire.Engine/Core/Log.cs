using System.Collections.Concurrent;

namespace Hushfire.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>The engine log: console, an optional log file in the data folder, and listeners.</summary>
public static class Log
{
    static readonly object sync = new();
    static StreamWriter? file;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? Written;

    /// <summary>Whether lines go to the console (tests switch it off).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>
    /// The least level that reaches the console, on the error stream; the log file has every line.
    /// Standard output is left to the program's own results.
    /// </summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Time.FrameCount);
        lock (sync)
        {
            string line = level switch
            {
                LogLevel.Warning => "[warn] " + message,
                LogLevel.Error => "[error] " + message,
                _ => message,
            };
            if (ToConsole && level >= ConsoleLevel) Console.Error.WriteLine(line);
            file?.WriteLine($"{DateTime.UtcNow:O} f{entry.Frame} {line}");
        }
        Written?.Invoke(entry);
    }

    /// <summary>Opens (appending) the log file; earlier file is closed.</summary>
    public static void OpenFile(string path)
    {
        lock (sync)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (sync)
        {
            file?.Dispose();
            file = null;
        }
    }
}

/// <summary>Collects log lines while alive; for tests.</summary>
public sealed class LogCapture : IDisposable
{
    readonly ConcurrentQueue<LogEntry> entries = new();

    public LogCapture() => Log.Written += OnWritten;

    void OnWritten(LogEntry e) => entries.Enqueue(e);

    public IReadOnlyList<LogEntry> Entries => entries.ToArray();
    public IReadOnlyList<string> Lines => entries.Select(e => e.Message).ToArray();
    public IEnumerable<string> Errors => entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public bool Contains(string fragment) => entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    public void Clear() => entries.Clear();

    public void Dispose() => Log.Written -= OnWritten;
}
