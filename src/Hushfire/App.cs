/*
 * Turns the command line into one run of the game and an exit code. App.Run parses the options,
 * prepares the data folder and log, sets the process-wide configuration, and only then picks a
 * mode: a single stage, autoplay in a window, a plain window or a headless run. The modes differ
 * in who drives the frames: a HeadlessHost stepped up to a frame limit, or a window stepped until
 * it reports its end. Modes that open a stage directly start the mobile services themselves, while
 * the others load the entry scene. FirstStageTiming measures headless autoplay from outside,
 * through the scene-loaded event and the time of each step.
 */
using System.Globalization;
using Hushfire.Engine;
using Hushfire.Engine.Desktop;

namespace Hushfire;

/// <summary>Command line: which scene to open, headless or in a window, and where the data folder is.</summary>
public static class App
{
    public const string DefaultScene = "LobbyScene";

    /// <summary>
    /// Returns 0 on success, 2 for unusable input and 1 for a run that failed, besides the desktop
    /// host's own codes such as the one for no display. Errors found before the log is open go to
    /// stderr.
    /// </summary>
    public static int Run(string[] args)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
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
        // This must come before the folder is checked, the log opened and the cache path built, as
        // all three read DataFolder.Path.
        if (options.DataDir != null) DataFolder.Path = options.DataDir;
        // The log is tried only once the folder is usable, so problem holds the reason of
        // whichever step failed.
        if (!DataFolder.TryEnsure(out var problem) || !TryOpenLog(out problem))
        {
            Console.Error.WriteLine($"The data folder {DataFolder.Path} cannot be used: {problem.TrimEnd('.')}.");
            Console.Error.WriteLine(Options.Usage);
            return ExitUsage;
        }
        // From here the log file is open, and the finally block closes it on each return and on an
        // exception.
        try
        {
            // a script that cannot be read is refused before anything runs, whatever the mode
            ScriptRunner? script = null;
            // Headless modes use this loaded script. Windowed modes pass the path to the desktop
            // host instead, so for them this is only the early check.
            if (options.Script != null && (script = ScriptRunner.Load(options.Script)) is null) return ExitUsage;
            NavMesh.CacheFolder = Path.Combine(DataFolder.Path, "cache");
            TypeRegistry.Register(typeof(App).Assembly);
            TypeRegistry.Register(typeof(GameEntry).Assembly);
            GameMode.DeveloperKeys = options.DeveloperKeys;
            // The shared ad network copies this when it is first created, so it has to be set
            // before a scene or service asks for ads.
            Hushfire.Platform.LocalAdNetwork.DefaultFill = options.Ads;
            BackendClient.Configured = options.Backend is { } url ? BackendSetup.Http(url) : BackendSetup.Embedded();
            var stageName = options.Stage?.ToString(CultureInfo.InvariantCulture) ?? options.StageName;
            Log.Info(stageName != null
                ? $"Hushfire starting: stage {stageName}, data folder {DataFolder.Path}"
                : $"Hushfire starting: scene {options.Scene}, data folder {DataFolder.Path}");
            // A stage takes precedence over --scene, and RunStage handles both the window and
            // headless. The tests below therefore only see runs that begin at a scene.
            if (options.Stage != null || options.StageName != null) return RunStage(options, script);
            if (!options.Headless && options.Autoplay) return RunWindowedAutoplay(options);
            if (!options.Headless)
                return Hushfire.Engine.Desktop.DesktopHost.Run(new Hushfire.Engine.Desktop.DesktopOptions
                {
                    Scene = options.Scene, ScriptPath = options.Script, MaxFrames = options.Frames, Uncapped = options.Uncapped,
                });
            return RunHeadless(options, script, clock);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>Exit codes: a bad command line, flag, script or data folder; a run that could not do what it was asked.</summary>
    public const int ExitUsage = 2, ExitFailed = 1;

    /// <summary>
    /// The problem text is worded to finish Run's sentence "The data folder ... cannot be used:
    /// ...". Only I/O and access errors are turned into text; others propagate.
    /// </summary>
    static bool TryOpenLog(out string problem)
    {
        problem = "";
        try
        {
            Log.OpenFile(Path.Combine(DataFolder.Path, "hushfire.log"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"its log file cannot be opened ({e.Message})";
            return false;
        }
    }

    /// <summary>One stage, in the window or headless; with --autoplay the driver plays it and the outcome is printed.</summary>
    static int RunStage(Options options, ScriptRunner? script)
    {
        if (options.Headless)
        {
            // The order is host, services, stage preparation, scene load, and last the autoplay
            // driver. The windowed half below keeps the same order.
            using var host = new HeadlessHost();
            StartServices();
            var scene = PrepareStage(options);
            if (scene is null) return ExitFailed;
            host.LoadScene(scene);
            if (options.Autoplay) StageLauncher.StartAutoplay();
            // An explicit --frames wins; otherwise the limit for one stage applies, so a stage
            // that never finishes still ends the run.
            int limit = options.Frames ?? StageLauncher.FrameLimit(1);
            if (script != null) Hushfire.Engine.Desktop.HeadlessScriptTarget.Run(host, script, limit);
            else host.RunUntil(() => StageLauncher.IsFinished, limit);
            Console.WriteLine(StageLauncher.Outcome());
            // Only autoplay is judged by the result: anything but stage_success, including no
            // GameMode at all, gives 1. Without autoplay, reaching this line gives 0.
            return !options.Autoplay || GameMode.Instance?.state == GameMode.GameState.stage_success ? 0 : ExitFailed;
        }
        // The scene is left empty because the stage scene can only be loaded below, after the
        // services have started and the stage is prepared.
        var desktop = new Hushfire.Engine.Desktop.DesktopOptions { Scene = "", ScriptPath = options.Script, MaxFrames = options.Frames, Uncapped = options.Uncapped };
        using var window = Hushfire.Engine.Desktop.DesktopHost.Open(desktop, out var error);
        if (window is null)
        {
            Log.Error($"No window: {error}.");
            return Hushfire.Engine.Desktop.DesktopHost.ExitNoDisplay;
        }
        StartServices();
        var stageScene = PrepareStage(options);
        if (stageScene is null) return ExitFailed;
        window.LoadScene(stageScene);
        window.Step();
        if (options.Autoplay) StageLauncher.StartAutoplay();
        // Unlike the headless run, this does not stop when the stage finishes: it goes on until
        // Step returns false.
        while (window.Step()) { }
        Console.WriteLine(StageLauncher.Outcome());
        return !options.Autoplay || GameMode.Instance?.state == GameMode.GameState.stage_success ? 0 : ExitFailed;
    }

    /// <summary>Stage after stage from the entry scene in the window, as the headless run plays them.</summary>
    static int RunWindowedAutoplay(Options options)
    {
        var desktop = new Hushfire.Engine.Desktop.DesktopOptions { Scene = "", ScriptPath = options.Script, MaxFrames = options.Frames, Uncapped = options.Uncapped };
        using var window = Hushfire.Engine.Desktop.DesktopHost.Open(desktop, out var error);
        if (window is null)
        {
            Log.Error($"No window: {error}.");
            return Hushfire.Engine.Desktop.DesktopHost.ExitNoDisplay;
        }
        window.LoadScene(options.Scene);
        int stages = options.Stages ?? 1;
        var driver = AutoPlayDriver.StartRun(stages);
        // Both conditions are needed: enough stages counted and the current one finished. They are
        // tested before the step, so no extra frame runs after the last stage. If Step returns
        // false first, the count falls short and the exit code is 1.
        while (!(driver.StagesFinished >= stages && StageLauncher.IsFinished) && window.Step()) { }
        Console.WriteLine(StageLauncher.Outcome());
        Console.WriteLine($"Stages finished: {driver.StagesFinished}.");
        return driver.StagesFinished >= stages ? 0 : ExitFailed;
    }

    /// <summary>
    /// Run calls RunStage only with a stage number or name set, so when the name is null, Stage has
    /// a value.
    /// </summary>
    static string? PrepareStage(Options options) =>
        options.StageName is { } name ? StageLauncher.PrepareZombie(name) : StageLauncher.Prepare(options.Stage!.Value);

    /// <summary>The services the start-up scene would have started: a stage's ads and analytics need them.</summary>
    static void StartServices() => SimpleIntroScript.StartMobileServices();

    /// <summary>
    /// The clock was started at the top of Run, so the speed logged after autoplay includes
    /// parsing, set-up and scene loading, not just the frames.
    /// </summary>
    static int RunHeadless(Options options, ScriptRunner? script, System.Diagnostics.Stopwatch clock)
    {
        using var host = new HeadlessHost();
        host.LoadScene(options.Scene);
        if (options.Autoplay)
        {
            // stage after stage from the entry scene: the driver presses "next stage" on each result board
            int stages = options.Stages ?? 1;
            var driver = AutoPlayDriver.StartRun(stages);
            // Created after the entry scene is loaded and before the first step, so it hears of
            // the first stage opened by a step.
            using var timing = new FirstStageTiming(options.Scene);
            int limit = options.Frames ?? StageLauncher.FrameLimit(stages);
            // The limit bounds a run whose driver gets stuck; the exit code is then 1 because too
            // few stages were counted. With --frames 0 no frame runs.
            for (int i = 0; i < limit && !(driver.StagesFinished >= stages && StageLauncher.IsFinished); i++) timing.Step(host);
            Console.WriteLine(StageLauncher.Outcome());
            Console.WriteLine($"Stages finished: {driver.StagesFinished}.");
            // Game time is frames times the fixed frame length. For example, 900 frames of 1/30 s
            // are 30 s of play; done in 2 s, that is 15 times real time. The floor of 1e-6 below
            // keeps the division from meeting zero.
            double played = host.FramesRun * host.FrameSeconds, took = clock.Elapsed.TotalSeconds;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Played {host.FramesRun} frames ({played:0.0} s) in {took:0.00} s since start, {played / Math.Max(took, 1e-6):0.0} times real time."));
            if (timing.Report() is { } report) Log.Info(report);
            return driver.StagesFinished >= stages ? 0 : ExitFailed;
        }
        // Without this check an empty scene would step through its frames and exit with 0, which
        // looks like success.
        if (SceneManager.ActiveScene?.RootObjects.Count == 0)
        {
            Log.Error($"Scene '{options.Scene}' has nothing in it; stopping.");
            return ExitFailed;
        }
        int frames = options.Frames ?? 300;
        // A script gets a far higher default cap, 100,000 frames against 300, as it may need much
        // longer than a plain run. An explicit --frames replaces either.
        if (script != null)
            Hushfire.Engine.Desktop.HeadlessScriptTarget.Run(host, script, options.Frames ?? 100_000);
        else host.Step(frames);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Ran {host.FramesRun} frames headless ({Time.Elapsed:0.00} s of game time)."));
        return 0;
    }
}

/// <summary>
/// The parsed command line. A nullable field stays null when its flag is absent, so each mode can
/// apply its own default; the other fields start with theirs.
/// </summary>
public sealed class Options
{
    public bool Headless;
    public bool Help;
    public string Scene = App.DefaultScene;
    /// <summary>
    /// Null lets the mode choose: 300 frames for a plain headless run, 100,000 with a script, or
    /// the stage launcher's limit. Windowed modes pass it on as it is.
    /// </summary>
    public int? Frames;
    public string? DataDir;
    public string? Script;
    /// <summary>
    /// One --stage argument fills either this or StageName. Zero is a real value, the tutorial, so
    /// test for null and not for 0.
    /// </summary>
    public int? Stage;
    public bool Autoplay;
    public bool DeveloperKeys;
    /// <summary>
    /// Read only by autoplay from a scene, where null means one stage; a --stage run ignores it.
    /// </summary>
    public int? Stages;
    public string? StageName;
    /// <summary>
    /// This has to stay a field: Parse passes it as an out argument, which a property cannot be.
    /// </summary>
    public Hushfire.Platform.AdFill Ads = Hushfire.Platform.AdFill.Ready;
    public bool Uncapped;
    public string? Backend;

    public const string Usage =
        "usage: Hushfire [--headless] [--scene NAME [--autoplay --stages N] | --stage N|0|NAME [--autoplay]] [--frames N] [--data-dir DIR] [--script FILE] [--dev-keys] [--backend URL] [--ads ready|not-ready|no-fill|failure] [--uncapped]";

    /// <summary>
    /// Stops at the first bad argument, returning null with the reason in error; on success error
    /// is null. A repeated flag overwrites its earlier value. --help does not end the parsing, so a
    /// bad argument after it is still an error.
    /// </summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the flag's value by advancing the loop's own index, so the value is not parsed
            // as a flag itself. With "--frames 60 --headless", i moves from 0 to 1 here and the
            // loop continues at 2. At the end of the arguments it returns null, which each caller
            // rejects.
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
                    // A missing value is null, which TryParse rejects, so it gives the same
                    // message as a bad number. Zero is allowed.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 0) { error = "--frames needs a count of 0 or more"; return null; }
                    o.Frames = f;
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrEmpty(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--stage":
                    var stageArg = Next();
                    // A number of 0 or more is a stage number, and other text is a zombie stage's
                    // name: "12" sets Stage, "crypt" sets StageName, and "-3" fails both tests and
                    // is refused. Whether the name exists is left to PrepareStage.
                    if (int.TryParse(stageArg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var st) && st >= 0) o.Stage = st;
                    else if (!string.IsNullOrEmpty(stageArg) && !stageArg.StartsWith('-') && !int.TryParse(stageArg, out _)) o.StageName = stageArg;
                    else { error = "--stage needs a stage number from 1 (0 for the tutorial) or the name of a zombie stage"; return null; }
                    break;
                case "--autoplay": o.Autoplay = true; break;
                case "--stages":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ns) || ns < 1) { error = "--stages needs a count from 1"; return null; }
                    o.Stages = ns;
                    break;
                case "--dev-keys": o.DeveloperKeys = true; break;
                case "--ads":
                    if (!Hushfire.Platform.LocalAdNetwork.TryParseFill(Next(), out o.Ads)) { error = "--ads needs ready, not-ready, no-fill or failure"; return null; }
                    break;
                case "--uncapped": o.Uncapped = true; break;
                case "--backend":
                    o.Backend = Next();
                    // TryCreate also fails on a missing value, and b is read only after it
                    // succeeds. The scheme test refuses absolute addresses such as file: ones.
                    if (!Uri.TryCreate(o.Backend, UriKind.Absolute, out var b) || (b.Scheme != Uri.UriSchemeHttp && b.Scheme != Uri.UriSchemeHttps))
                    {
                        error = "--backend needs an http or https address";
                        return null;
                    }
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

/// <summary>
/// Wall-clock times of the first stage a headless run opens after its entry scene: the frame that loads it
/// (load and first frame, and what the JIT compiled for it on the main thread), the worst of its first three
/// seconds and the mean of its frames from 5 s to 15 s. bench/Hushfire.Bench/ColdStart.cs reads the line from
/// the logs of fresh processes.
/// </summary>
sealed class FirstStageTiming : IDisposable
{
    /// <summary>
    /// Counted in frames after the load at 30 a second: 90 is 3 s, 150 is 5 s and 450 is 15 s. The
    /// steady mean thus covers frames 151 to 450, at most 300 of them.
    /// </summary>
    const int EarlyFrames = 90, SteadyFrom = 150, SteadyTo = 450;
    readonly string entryScene;
    readonly System.Diagnostics.Stopwatch watch = new();
    string? stage;
    bool loadedThisFrame;
    /// <summary>
    /// framesSinceLoad is -1 until the stage loads, 0 on the loading frame, and counts up from 1
    /// after it.
    /// </summary>
    int framesSinceLoad = -1, steadyCount;
    double loadMs, worstEarlyMs, steadyMs, loadJitMs;
    long loadJitMethods;

    public FirstStageTiming(string entryScene)
    {
        this.entryScene = entryScene;
        SceneManager.SceneLoaded += OnLoaded;
    }

    void OnLoaded(Scene scene)
    {
        // Only the first scene with another name than the entry scene is kept; later stages and a
        // reload of the entry scene change nothing.
        if (stage != null || scene.Name == entryScene) return;
        stage = scene.Name;
        loadedThisFrame = true;
    }

    public void Step(HeadlessHost host)
    {
        // The JIT counters only grow, so the load's share is the difference across the step. They
        // are read before the watch restarts to keep their cost out of the frame time.
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        watch.Restart();
        host.Step();
        double ms = watch.Elapsed.TotalMilliseconds;
        // OnLoaded set the flag during the step just timed, so this whole frame counts as the
        // load. Returning here keeps it out of the worst early frame.
        if (loadedThisFrame)
        {
            loadedThisFrame = false;
            loadMs = ms;
            loadJitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds;
            loadJitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - methodsBefore;
            framesSinceLoad = 0;
            return;
        }
        // Frames of the entry scene, before a stage has loaded, are not measured.
        if (framesSinceLoad < 0) return;
        framesSinceLoad++;
        // Frames 91 to 150 fall in neither window, which leaves a gap between the early and the
        // steady figures.
        if (framesSinceLoad <= EarlyFrames) worstEarlyMs = Math.Max(worstEarlyMs, ms);
        else if (framesSinceLoad > SteadyFrom && framesSinceLoad <= SteadyTo)
        {
            steadyMs += ms;
            steadyCount++;
        }
    }

    /// <summary>
    /// Returns null if no stage was opened. A run that ends within 150 frames of the load has no
    /// steady frames, and "not reached" then takes the place of a division by zero.
    /// </summary>
    public string? Report()
    {
        if (stage is null) return null;
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        // The peak covers the whole process since it started, not just the stage.
        long peak = self.PeakWorkingSet64;
        string steady = steadyCount > 0 ? string.Create(CultureInfo.InvariantCulture, $"{steadyMs / steadyCount:0.000} ms") : "not reached";
        return string.Create(CultureInfo.InvariantCulture,
            $"First stage '{stage}': loaded to its first frame in {loadMs:0.0} ms ({loadJitMethods} methods compiled in {loadJitMs:0.0} ms), worst frame of its first 3 s {worstEarlyMs:0.0} ms, mean frame from 5 s to 15 s {steady}; peak memory {peak / (1024.0 * 1024.0):0} MiB.");
    }

    /// <summary>
    /// The event is static, so without this it would keep the object alive and go on calling it.
    /// </summary>
    public void Dispose() => SceneManager.SceneLoaded -= OnLoaded;
}
