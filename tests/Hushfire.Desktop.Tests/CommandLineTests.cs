/*
 * Starts the built game as a separate process and checks its exit code, its two output streams,
 * its log file and, for window runs, the screenshots it saves. Start is the way in for each of
 * these runs: it finds the game's assembly with AppDll, supplies the test's own data folder unless
 * the arguments name one, and returns a Run once the process has ended. LogText reads the log in
 * that default folder, so it is only useful after a Start that used it. Runs within one test share
 * the folder, and some tests depend on the progress an earlier run left there.
 */
using System.Diagnostics;
using Xunit;

namespace Hushfire.Desktop.Tests;

/// <summary>The game's executable run as a player or a script runs it: exit codes and what reaches the console.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case begins with a folder name of
    /// its own and no saved progress.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "hushfire-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so tests that start no game pass through here too.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    static string AppDll()
    {
        // tests/Hushfire.Desktop.Tests/bin/<Configuration>/<tfm>/ -> src/Hushfire/bin/<Configuration>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The configuration and framework come from the test's own output path, so a Release test
        // build looks for the Release game. For bin/Release/<tfm>, Name gives the framework folder
        // and Parent the configuration.
        string tfm = here.Name, configuration = here.Parent!.Name;
        // Climbs until a folder holds the solution file; root becomes null if the top of the drive
        // is passed without finding it.
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Hushfire.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        return Path.Combine(root!.FullName, "src", "Hushfire", "bin", configuration, tfm, "Hushfire.dll");
    }

    sealed record Run(int Code, string Out, string Err);

    Run Start(IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(AppDll());
        foreach (var a in args) info.ArgumentList.Add(a);
        // Keeps the run away from the player's real data. A test that passes its own --data-dir
        // must look for the log there, not through LogText.
        if (!args.Contains("--data-dir")) { info.ArgumentList.Add("--data-dir"); info.ArgumentList.Add(dataDir); }
        // These are set on top of the inherited environment, replacing variables of the same name.
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        // Both reads start before the wait. If a pipe filled up with nobody reading it, the game
        // would block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not exit");
        return new Run(p.ExitCode, stdout.Result, stderr.Result);
    }

    string LogText => File.ReadAllText(Path.Combine(dataDir, "hushfire.log"));

    /// <summary>
    /// MISSING and FILE stand for paths made inside the test. Exit code 1 is expected where a stage
    /// or scene name is not found, and 2 where an option's value or the file or folder it points to
    /// cannot be used.
    /// </summary>
    [Theory]
    [InlineData("--headless --stage -1", 2, "--stage needs a stage number from 1 (0 for the tutorial) or the name of a zombie stage")]
    [InlineData("--headless --stage Nope", 1, "There is no zombie stage 'Nope'")]
    [InlineData("--headless --stage 2 --script MISSING", 2, "could not be read")]
    [InlineData("--headless --script MISSING", 2, "could not be read")]
    [InlineData("--stage 2 --script MISSING", 2, "could not be read")]
    [InlineData("--headless --script /dev/zero", 2, "larger than 1048576 bytes")]
    [InlineData("--headless --scene Nope", 1, "Scene file not found")]
    [InlineData("--headless --data-dir FILE", 2, "it is a file, not a folder")]
    [InlineData("--headless --data-dir FILE/sub", 2, "cannot be used")]
    [InlineData("--headless --stages 0", 2, "--stages needs a count from 1")]
    [InlineData("--headless --backend ftp://host/", 2, "--backend needs an http or https address")]
    public void ARunThatCannotDoWhatItWasAskedSaysSoAndFails(string args, int code, string message)
    {
        // /dev/zero never ends, so it shows that the script's size limit holds without reaching an
        // end of file. On systems that lack it the case passes unchecked.
        if (args.Contains("/dev/zero") && !File.Exists("/dev/zero")) return;
        Directory.CreateDirectory(dataDir);
        var file = Path.Combine(dataDir, "a-file");
        File.WriteAllText(file, "");
        // FILE/sub becomes a path below an ordinary file, where no folder can be created.
        var run = Start(args.Replace("MISSING", Path.Combine(dataDir, "no-script.txt")).Replace("FILE", file).Split(' '));

        Assert.Equal(code, run.Code);
        Assert.Contains(message, run.Err);
        Assert.DoesNotContain("   at ", run.Err); // no stack trace
        // Standard output is kept for a run's outcome, so a refused run must leave it empty.
        Assert.Equal("", run.Out);
    }

    [Fact]
    public void AStageWhoseSceneIsNotInstalledSaysSoAndFails()
    {
        // a content folder like the shipped one without the downtown scene
        var content = Path.Combine(dataDir, "content");
        // Five levels up from src/Hushfire/bin/<Configuration>/<tfm> is the repository root, which
        // holds content.
        var shipped = Path.Combine(Path.GetDirectoryName(AppDll())!, "..", "..", "..", "..", "..", "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content, Path.GetRelativePath(shipped, file));
            if (Path.GetFileName(file) == "Stage_Downtown.scene.json") continue;
            // File.Copy does not create missing folders, so the target's folder has to exist
            // first.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // Stage 16 is the one expected to need the scene left out above; HUSHFIRE_CONTENT points
        // the game at the reduced copy.
        var run = Start(new[] { "--headless", "--stage", "16", "--data-dir", dataDir }, new Dictionary<string, string> { ["HUSHFIRE_CONTENT"] = content });
        Assert.Equal(1, run.Code);
        Assert.Contains("which is not installed", run.Err);
        Assert.DoesNotContain("   at ", run.Err);
        Assert.Equal("", run.Out);
    }

    [Fact]
    public void AReadOnlyDataFolderIsRefused()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Path.Combine(dataDir, "read-only");
        Directory.CreateDirectory(folder);
        // Without the write bit the folder can be listed and entered but nothing can be created in
        // it. The finally block restores the bit before Dispose removes the tree.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // the superuser writes anywhere: nothing to refuse then
            try { File.WriteAllText(Path.Combine(folder, "probe"), ""); return; }
            catch (UnauthorizedAccessException) { }

            var run = Start(["--headless", "--frames", "1", "--data-dir", folder]);

            Assert.Equal(2, run.Code);
            Assert.Contains("no permission to write there", run.Err);
        }
        finally { File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void AMissingSceneIsNotLoggedAsLoaded()
    {
        // The exit code of this run is checked in the table of failing runs; here only the log
        // matters.
        Start(["--headless", "--scene", "Nope"]);
        Assert.Contains("could not be loaded", LogText);
        Assert.DoesNotContain("Scene 'Nope' loaded", LogText);
    }

    [Fact]
    public void TheConsoleCarriesTheOutcomeAndTheLogFileTheRest()
    {
        var run = Start(["--headless", "--stage", "1", "--autoplay"]);

        Assert.Equal(0, run.Code);
        // Dropping empty entries removes the piece after the final newline, so Single proves that
        // exactly one line was printed.
        var line = Assert.Single(run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Stage 1: targets killed", line);
        Assert.DoesNotContain("Workflow", run.Err);

        var tutorial = Start(["--headless", "--stage", "0", "--autoplay"]);
        Assert.Equal(0, tutorial.Code);
        Assert.Equal("Stage Tutorial: targets killed 1/1, head shots 1, bullets left 13, success.", tutorial.Out.Trim());
        Assert.DoesNotContain("Workflow", run.Err);
        Assert.Contains("Hushfire starting", LogText);
    }

    [Fact]
    public void TheDefaultRunPlaysFromTheLobbyAndTheLobbyLessStartStaysReachable()
    {
        // a fresh installation goes from the lobby straight into stage 1; the next run starts from home's Play
        var first = Start(["--headless", "--autoplay", "--stages", "2"]);
        // The log is read before the next run starts, so what it shows comes from this one.
        Assert.Equal(0, first.Code);
        Assert.Contains("Stage 2: targets killed", first.Out);
        Assert.Contains("Scene 'LobbyScene' loaded.", LogText);
        // the times a bench reads are those of stage 1, not of the lobby the run started in
        Assert.Matches(@"First stage 'Stage_Town': loaded to its first frame in [0-9.]+ ms \([0-9]+ methods compiled in [0-9.]+ ms\), worst frame of its first 3 s [0-9.]+ ms, mean frame from 5 s to 15 s [0-9.]+ ms", LogText);
        // No stage is named: the run must pick up the progress saved by the first one, which
        // finished stages 1 and 2, and go on to stage 3.
        var second = Start(["--headless", "--autoplay"]);
        Assert.Equal(0, second.Code);
        Assert.StartsWith("Stage 3: targets killed", second.Out);

        // This needs a new player, and the shared folder already holds progress. Dispose does not
        // cover the extra folder, so it is deleted here.
        var intro = Start(["--headless", "--scene", "SimpleIntroScene", "--autoplay", "--data-dir", dataDir + "-intro"]);
        try
        {
            Assert.Equal(0, intro.Code);
            Assert.StartsWith("Stage Tutorial: targets killed 1/1", intro.Out); // a new player's first stage is the tutorial
        }
        finally
        {
            try { Directory.Delete(dataDir + "-intro", true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("Hushfire.dll")]
    [InlineData("Hushfire.Engine.dll")]
    [InlineData("Hushfire.Game.dll")]
    [InlineData("Raylib-cs.dll")]
    public void TheReleaseBuildRunsPrecompiledCode(string assembly)
    {
        var dll = Path.Combine(Path.GetDirectoryName(AppDll())!, assembly);
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(dll));
        // Ahead-of-time compiled assemblies carry a managed native header; its size is 0 in one
        // that holds only IL. Both directions are checked, so a debug build must not be
        // precompiled.
        bool precompiled = pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0;
        // without it a fresh process JIT-compiles the whole loader in the first stage's first frame
        if (AppDll().Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}")) Assert.True(precompiled, $"{assembly} holds no native code");
        else Assert.False(precompiled, $"{assembly} is precompiled in a debug build");
    }

    [DisplayFact]
    public void TheLobbyWindowShowsTheCheckInHomeAndStageSelection()
    {
        // A fresh installation skips home and goes straight into stage 1, so a short run comes
        // first to use that up.
        Assert.Equal(0, Start(["--headless", "--frames", "5"]).Code); // the installation's first run is over
        var script = Path.Combine(dataDir, "lobby.txt");
        // The steps build on each other: the first tap leaves the check-in for home, the second
        // opens stage selection, and the waits let each screen appear before its shot. The pixel
        // checks below depend on the same layout, so a moved button means changing both.
        File.WriteAllText(script, "wait 5s\nshot streak.png\ntap 860 192\nwait 2s\nshot home.png\ntap 400 48\nwait 2s\nshot stages.png\nquit\n");
        var run = Start(["--script", script]);
        Assert.Equal(0, run.Code);
        // The low limits on red and blue keep white lettering and yellow from counting as green.
        static bool Green((int r, int g, int b) c) => c.g > 110 && c.r < 90 && c.b < 120;
        var streak = Picture.Load(Path.Combine(dataDir, "shots", "streak.png"));
        var today = streak.At(310, 340); // the first day, today's cell
        Assert.True(today.r > 160 && today.g > 110 && today.b < 80, $"the first check-in day is today's, found {today}");
        var home = Picture.Load(Path.Combine(dataDir, "shots", "home.png"));
        Assert.True(home.DistinctColours() > 300, "home looks blank");
        Assert.True(Green(home.At(870, 290)), $"home's Play button, found {home.At(870, 290)}");
        Assert.True(home.Count(900, 250, 100, 80, c => c.r > 220 && c.g > 220 && c.b > 220) > 100, "PLAY is written on it");
        var stages = Picture.Load(Path.Combine(dataDir, "shots", "stages.png"));
        Assert.True(Green(stages.At(900, 190)), $"stage selection's Start button, found {stages.At(900, 190)}");
        var slot = stages.At(160, 400); // the first stage's open slot
        Assert.True(slot.b > slot.r + 60, $"the first stage is open, found {slot}");
    }

    [DisplayFact]
    public void AWindowWithoutOpenGl33IsRefusedBeforeItIsOpened()
    {
        // Mesa's software renderer is told to report version 2.1, below the 3.3 the game asks for,
        // so the refusal can be tested on a capable machine.
        var run = Start(["--frames", "3"], new Dictionary<string, string> { ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["MESA_GL_VERSION_OVERRIDE"] = "2.1" });

        Assert.Equal(4, run.Code);
        Assert.Contains("No window", run.Err);
        Assert.Contains("OpenGL 3.3", run.Err);
    }

    [DisplayFact]
    public void AWindowRunWithoutASoundDeviceKeepsTheConsoleQuiet()
    {
        // An empty runtime folder hides the sockets through which a sound server of the user's
        // session would be found.
        var runtime = Path.Combine(dataDir, "runtime");
        Directory.CreateDirectory(runtime);
        var env = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = runtime, ["PULSE_SERVER"] = "" };
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return; // a real card plays

        var run = Start(["--frames", "3"], env);

        // A missing device is no failure: the run succeeds, both streams stay empty and only the
        // log mentions it.
        Assert.Equal(0, run.Code);
        Assert.Equal("", run.Out);
        Assert.Equal("", run.Err);
        Assert.Contains("No audio device", LogText);
    }

    [DisplayFact]
    public void TheWindowAutoplaysFromTheEntrySceneAsTheHeadlessRunDoes()
    {
        // Without --headless this opens a window, yet it must reach the same tutorial result as
        // the headless intro run.
        var run = Start(["--scene", "SimpleIntroScene", "--autoplay", "--uncapped"]);
        Assert.Equal(0, run.Code);
        Assert.StartsWith("Stage Tutorial: targets killed 1/1", run.Out);
        Assert.Contains("Stages finished: 1.", run.Out);
    }

    [DisplayFact]
    public void AnUncappedWindowLogsTheFrameRateItDrew()
    {
        var run = Start(["--stage", "1", "--uncapped", "--frames", "12"]);

        Assert.Equal(0, run.Code);
        // The expected count is one less than the 12 frames asked for.
        Assert.Matches(@"Drew 11 frames in [0-9.]+ s uncapped: [0-9.]+ frames per second", LogText);
    }
}
