using System.Globalization;
using Hushfire.Engine;

namespace Hushfire;

/// <summary>Command line: which scene to open, headless or in a window, and where the data folder is.</summary>
public static class App
{
    public const string DefaultScene = "SampleScene";

    public static int Run(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.DataDir != null) DataFolder.Path = options.DataDir;
        DataFolder.Ensure();
        Log.OpenFile(Path.Combine(DataFolder.Path, "hushfire.log"));
        try
        {
            TypeRegistry.Register(typeof(App).Assembly);
            TypeRegistry.Register(typeof(GameEntry).Assembly);
            Log.Info($"Hushfire starting: scene {options.Scene}, data folder {DataFolder.Path}");
            if (!options.Headless)
                return Hushfire.Engine.Desktop.DesktopHost.Run(new Hushfire.Engine.Desktop.DesktopOptions
                {
                    Scene = options.Scene, ScriptPath = options.Script, MaxFrames = options.Frames,
                });
            return RunHeadless(options);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    static int RunHeadless(Options options)
    {
        using var host = new HeadlessHost();
        host.LoadScene(options.Scene);
        if (SceneManager.ActiveScene?.RootObjects.Count == 0)
        {
            Log.Error($"Scene '{options.Scene}' has nothing in it; stopping.");
            return 1;
        }
        int frames = options.Frames ?? 300;
        if (options.Script != null && Hushfire.Engine.Desktop.ScriptRunner.Load(options.Script) is { } script)
            Hushfire.Engine.Desktop.HeadlessScriptTarget.Run(host, script, frames);
        else host.Step(frames);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Ran {host.FramesRun} frames headless ({Time.Elapsed:0.00} s of game time)."));
        return 0;
    }
}

public sealed class Options
{
    public bool Headless;
    public bool Help;
    public string Scene = App.DefaultScene;
    public int? Frames;
    public string? DataDir;
    public string? Script;

    public const string Usage =
        "usage: Hushfire [--headless] [--scene NAME] [--frames N] [--data-dir DIR] [--script FILE]";

    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--help": case "-h": o.Help = true; break;
                case "--scene":
                    o.Scene = Next() ?? "";
                    if (o.Scene.Length == 0) { error = "--scene needs a name"; return null; }
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 0) { error = "--frames needs a count of 0 or more"; return null; }
                    o.Frames = f;
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrEmpty(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--script":
                    o.Script = Next();
                    if (string.IsNullOrEmpty(o.Script)) { error = "--script needs a file"; return null; }
                    break;
                default:
                    error = $"unknown argument '{a}'";
                    return null;
            }
        }
        return o;
    }
}
