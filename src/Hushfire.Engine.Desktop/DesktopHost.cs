using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hushfire.Engine.Desktop;

public sealed class DesktopOptions
{
    public string Scene { get; set; } = "SampleScene";
    /// <summary>A script of input and screenshots to play (see <see cref="ScriptRunner"/>).</summary>
    public string? ScriptPath { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Hushfire";
    public int TargetFps { get; set; } = 30;
    /// <summary>Each frame advances the clock by exactly 1 / TargetFps and the loop does not wait (tests, benchmarks).</summary>
    public bool FixedTimeStep { get; set; }
    /// <summary>No frame cap and no vertical sync: draws as fast as it can and logs the frame rate on closing (measuring).</summary>
    public bool Uncapped { get; set; }
    /// <summary>Stops after this many frames.</summary>
    public int? MaxFrames { get; set; }
    /// <summary>Opens the audio device (off: sound is mixed silently).</summary>
    public bool Audio { get; set; } = true;
    /// <summary>Where shots go; DataFolder/shots unless set.</summary>
    public string? ShotFolder { get; set; }
}

/// <summary>
/// The desktop window: runs the frame loop on the real clock at 30 frames per second, feeds input,
/// draws the world, the passes, post-processing and the UI, and takes screenshots.
/// </summary>
public sealed class DesktopHost : IDisposable, IScriptTarget
{
    public const int ExitOk = 0, ExitSceneFailed = 1, ExitBadScript = 2, ExitNoDisplay = 4;

    static bool windowOpen;
    readonly DesktopOptions options;
    readonly FrameRenderer frame;
    readonly FontLibrary fonts;
    readonly UiRenderer ui;
    readonly DesktopAudioMixer audio;
    readonly ManualClock? manualClock;
    readonly List<string> pendingShots = new();
    ScriptRunner? script;
    bool quit;

    public DesktopInput Input { get; } = new();
    public int FramesRun { get; private set; }
    public IReadOnlyList<string> ShotsTaken => shotsTaken;
    readonly List<string> shotsTaken = new();
    public string ShotFolder { get; }

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls => frame.World.DrawCalls;

    /// <summary>Triangles of the last frame, shadow map included.</summary>
    public long Triangles => frame.World.Triangles;

    /// <summary>The mixer the engine's audio sources play through.</summary>
    public DesktopAudioMixer AudioMixer => audio;

    /// <summary>The font file text is drawn with (null when Raylib's own font stands in).</summary>
    public string? FontFile => fonts.RegularFile;

    /// <summary>The font file Korean, Japanese and Chinese text is drawn with, when one is installed.</summary>
    public string? CjkFontFile => fonts.CjkFile;

    DesktopHost(DesktopOptions options)
    {
        this.options = options;
        ShotFolder = options.ShotFolder ?? Path.Combine(DataFolder.Path, "shots");
        frame = new FrameRenderer();
        if (options.FixedTimeStep) manualClock = new ManualClock();
        Runtime.Reset(manualClock ?? (IClock)new StopwatchClock());
        SceneManager.SceneBuilder = Content.BuildScene;
        ScreenInfo.SetSize(options.Width, options.Height);
        Input.ScreenHeight = options.Height;
        Input.UseDevices = true;
        Engine.Input.Source = Input;
        Runtime.Render += OnRender;
        RenderPipeline.Backend = frame;
        RenderRegistry.EnsureInitialised();
        fonts = new FontLibrary();
        ui = new UiRenderer(frame.Gpu, fonts);
        Engine.UI.TextMetrics.Measurer = fonts;
        Engine.UI.UISystem.Ensure();
        frame.Overlay = ui.Draw;
        audio = new DesktopAudioMixer(options.Audio);
        AudioOutput.Mixer = audio;
        if (options.ScriptPath != null) script = ScriptRunner.Load(options.ScriptPath);
    }

    static readonly Lazy<(bool ok, string reason)> display = new(() => (ProbeDisplay(out var r), r));

    /// <summary>Whether an X display (or another windowing system) is reachable; asked once per process.</summary>
    public static bool DisplayAvailable(out string reason)
    {
        var (ok, r) = display.Value;
        reason = r;
        return ok;
    }

    static bool ProbeDisplay(out string reason)
    {
        if (!OperatingSystem.IsLinux()) { reason = ""; return true; }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
        {
            reason = "no DISPLAY or WAYLAND_DISPLAY is set";
            return false;
        }
        if (!string.IsNullOrEmpty(display))
        {
            try
            {
                var d = XOpenDisplay(display);
                if (d == IntPtr.Zero) { reason = $"display '{display}' cannot be opened"; return false; }
                bool gl = GlxProbe.CanCreateContext(d, out var why);
                XCloseDisplay(d);
                if (!gl) { reason = $"display '{display}': {why}"; return false; }
            }
            catch (DllNotFoundException) { reason = "libX11 is not installed"; return false; }
        }
        reason = "";
        return true;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    /// <summary>Opens the window and loads the scene; null (with the reason) when no window can be had.</summary>
    public static DesktopHost? Open(DesktopOptions options, out string? error)
    {
        error = null;
        if (windowOpen) { error = "a window is already open"; return null; }
        if (!DisplayAvailable(out var reason)) { error = reason; return null; }
        // Mesa's software renderer draws on as many threads as it is given
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null)
            Environment.SetEnvironmentVariable("LP_NUM_THREADS", Math.Min(Environment.ProcessorCount, 16).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.FixedTimeStep || options.Uncapped ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        if (!Raylib.IsWindowReady()) { error = "the window could not be created (OpenGL 3.3 needed)"; return null; }
        windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(options.FixedTimeStep || options.Uncapped ? 0 : options.TargetFps);
        var host = new DesktopHost(options);
        host.LoadScene(options.Scene);
        return host;
    }

    /// <summary>Opens the window, runs until it closes, the script quits or the frame limit; the exit code.</summary>
    public static int Run(DesktopOptions options)
    {
        // a script that cannot be read must not leave a window waiting for a player who is not there
        if (options.ScriptPath != null && !File.Exists(options.ScriptPath))
        {
            Log.Error($"Script '{options.ScriptPath}' not found.");
            return ExitBadScript;
        }
        using var host = Open(options, out var error);
        if (host is null)
        {
            Log.Error($"No window: {error}.");
            return ExitNoDisplay;
        }
        host.Step();
        if (SceneManager.ActiveScene is null || SceneManager.ActiveScene.RootObjects.Count == 0)
        {
            Log.Error($"Scene '{options.Scene}' has nothing in it; stopping.");
            return ExitSceneFailed;
        }
        while (host.Step()) { }
        Log.Info($"Window closed after {host.FramesRun} frames.");
        return ExitOk;
    }

    public void LoadScene(string name) => SceneManager.LoadScene(name);

    /// <summary>Plays a script from the next frame on, in place of the devices until it ends.</summary>
    public void Play(ScriptRunner runner) => script = runner;

    public bool IsFullScreen => Raylib.IsWindowFullscreen();

    /// <summary>Runs one frame: window events, script, input, the engine's frame and drawing. False once it should stop.</summary>
    public bool Step()
    {
        if (quit || Raylib.WindowShouldClose()) return false;
        if (Raylib.IsWindowResized() || Raylib.GetScreenWidth() != Screen.Width || Raylib.GetScreenHeight() != Screen.Height)
        {
            ScreenInfo.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        Input.ScreenHeight = Screen.Height;
        if (script != null)
        {
            Input.UseDevices = false;
            script.Advance(this, manualClock?.Now ?? Time.RealtimeSinceStartup);
        }
        manualClock?.Advance(1.0 / Math.Max(1, options.TargetFps));
        Runtime.Step();
        FramesRun++;
        // the rate is counted from the end of the first frame, which loads the scene
        if (FramesRun == 1) drawing.Restart();
        if (Engine.Input.GetKeyDown(Key.F11)) ToggleFullScreen();
        foreach (var shot in pendingShots) SaveScreenshot(Path.Combine(ShotFolder, shot));
        pendingShots.Clear();
        if (script is { IsFinished: true } && !quit) { Log.Info($"Script {script.Name} finished."); script = null; Input.UseDevices = true; }
        if (options.MaxFrames is { } max && FramesRun >= max) return false;
        return !quit;
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames && Step(); i++) { }
    }

    void ToggleFullScreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
        Raylib.ToggleFullscreen();
        if (!Raylib.IsWindowFullscreen()) Raylib.SetWindowSize(options.Width, options.Height);
    }

    void OnRender()
    {
        int w = Screen.Width, h = Screen.Height;
        frame.Render(w, h);
        Raylib.BeginDrawing();
        if (frame.Output is { } output) Gl.CopyToScreen(output, w, h);
        Raylib.EndDrawing();
        Gl.Mark("present");
    }

    /// <summary>Saves the last drawn picture as a PNG (written to a temporary file, then moved into place).</summary>
    public bool SaveScreenshot(string path)
    {
        if (frame.Output is not { } output) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var img = Raylib.LoadImageFromTexture(output.Color);
            Raylib.ImageFlipVertical(ref img);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            var temp = path + ".tmp.png";
            bool ok = Raylib.ExportImage(img, temp);
            Raylib.UnloadImage(img);
            if (!ok) { Log.Error($"Screenshot '{path}' could not be written."); return false; }
            File.Move(temp, path, overwrite: true);
            shotsTaken.Add(path);
            Log.Info($"Screenshot saved: {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot '{path}' could not be written: {e.Message}");
            return false;
        }
    }

    // ---- script target ------------------------------------------------------------------------

    void IScriptTarget.PointerDown(Vector2 screen) => Input.PointerDown(screen);
    void IScriptTarget.PointerMove(Vector2 screen) => Input.PointerMove(screen);
    void IScriptTarget.PointerUp() => Input.PointerUp();
    void IScriptTarget.Wheel(float delta) => Input.AddWheel(delta);
    void IScriptTarget.KeyDown(Key key) => Input.KeyDown(key);
    void IScriptTarget.KeyUp(Key key) => Input.KeyUp(key);
    void IScriptTarget.TypeText(string text) => Input.TypeText(text);
    void IScriptTarget.Screenshot(string fileName) => pendingShots.Add(fileName);
    void IScriptTarget.Quit() => quit = true;

    readonly System.Diagnostics.Stopwatch drawing = new();

    /// <summary>Frames per second since the first frame (0 before the second).</summary>
    public double FrameRate => FramesRun > 1 && drawing.Elapsed.TotalSeconds > 0 ? (FramesRun - 1) / drawing.Elapsed.TotalSeconds : 0;

    public void Dispose()
    {
        if (!windowOpen) return;
        if (options.Uncapped && FramesRun > 1)
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Drew {FramesRun - 1} frames in {drawing.Elapsed.TotalSeconds:0.00} s uncapped: {FrameRate:0.0} frames per second."));
        Runtime.Quit();
        Runtime.Render -= OnRender;
        if (RenderPipeline.Backend == frame) RenderPipeline.Backend = null;
        if (Engine.UI.TextMetrics.Measurer == fonts) Engine.UI.TextMetrics.Measurer = null!;
        if (AudioOutput.Mixer == audio) AudioOutput.Mixer = new NullAudioMixer();
        audio.Dispose();
        ui.Dispose();
        fonts.Dispose();
        frame.Dispose();
        Raylib.CloseWindow();
        windowOpen = false;
    }
}
