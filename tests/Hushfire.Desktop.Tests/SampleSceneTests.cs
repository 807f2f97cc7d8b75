/*
 * Plays the sample scene in a real window and judges the result by the pixels of saved
 * screenshots. ScriptedRunTests goes through DesktopHost.Run from options to exit code, while
 * DrawingTests keeps one window open through WindowFixture, changes the scene, steps frames and
 * compares shots. The window, the main camera, the post-processing profile and the render settings
 * are shared between drawing tests, so a test has to take back what it changes. World points are
 * turned into pixels with WorldToScreenPoint, and picture rows count from the bottom.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.Desktop;
using Xunit;

namespace Hushfire.Desktop.Tests;

/// <summary>The executable's path: the sample scene played by a script file, screenshots checked.</summary>
public sealed class ScriptedRunTests : DesktopTest
{
    [DisplayFact]
    public void ScriptedRunOfTheSampleSceneSavesPicturesOfTheLitScene()
    {
        // The script lies in the test's data folder, and the pictures are read back from the shots
        // folder beneath it. The folder has to exist before the script can be written.
        var scriptFile = Path.Combine(DataDir, "run.txt");
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(scriptFile, "wait 10f\nshot start.png\ntap 640 360\nwheel 1\nwait 50f\nshot later.png\nquit\n");
        int code = DesktopHost.Run(new DesktopOptions { Scene = "SampleScene", ScriptPath = scriptFile, FixedTimeStep = true, MaxFrames = 200, Audio = false });
        Assert.Equal(DesktopHost.ExitOk, code);

        foreach (var name in new[] { "start.png", "later.png" })
        {
            var pic = Picture.Load(Path.Combine(DataDir, "shots", name));
            Assert.Equal((1280, 720), (pic.Width, pic.Height));
            // A frame that was merely cleared, or drawn in a few flat colours, stays far below 300
            // distinct colours.
            Assert.True(pic.DistinctColours() > 300, $"{name} looks blank ({pic.DistinctColours()} colours)");
            // sky above, ground below
            var (r, g, b) = pic.At(640, 700);
            Assert.True(b > r, $"{name}: the top of the picture should be sky, found {r},{g},{b}");
            var ground = pic.At(640, 60);
            Assert.True(ground.g > ground.b, $"{name}: the bottom of the picture should be grass, found {ground}");
            // the tall house's lit plaster wall between its windows (boxes drawn in their colour, not black)
            var wall = pic.At(610, 540);
            Assert.True(wall.r > 150 && wall.g > 130 && wall.b > 100, $"{name}: the house wall should be pale plaster, found {wall}");
            // the title panel's text: white letters and the orange rich-text run on the dark panel
            int white = pic.Count(25, 640, 420, 56, c => c.r > 200 && c.g > 200 && c.b > 200);
            // White needs blue above 200 and orange needs it below 110, so no pixel counts for
            // both.
            int orange = pic.Count(25, 640, 420, 56, c => c.r > 200 && c.g is > 120 and < 210 && c.b < 110);
            Assert.True(white > 150, $"{name}: {white} white text pixels in the title");
            Assert.True(orange > 150, $"{name}: {orange} orange text pixels in the title");
            // the scroll list's red and green runs, clipped to the panel
            int green = pic.Count(990, 320, 260, 200, c => c.g > 180 && c.r < 150 && c.b < 150);
            Assert.True(green > 30, $"{name}: {green} green text pixels in the list");
            // Smoke needs time to build up, so it is looked for only in the shot taken after the
            // script's longer wait.
            if (name == "later.png")
            {
                // the barrels' smoke: greyer than the house wall behind it
                int smoke = pic.Count(780, 380, 60, 70, c => Math.Abs(c.r - c.g) < 14 && Math.Abs(c.g - c.b) < 14 && c.r < 150);
                // The wall test above wants red over 150 and this count wants it under 150, so
                // bare wall in full light is not taken for smoke.
                Assert.True(smoke > 150, $"{smoke} smoke pixels above the barrels");
            }
            // Brown is told from grey by red standing clearly above blue, whatever the brightness.
            var crate = pic.At(480, 330);
            Assert.True(crate.r > crate.b + 40, $"{name}: the crates should be wood brown, found {crate}");
        }
        // The picture can pass the checks above although some shader failed, so the log is
        // searched as well.
        Assert.DoesNotContain(Logs.Errors, e => e.Contains("did not compile"));
        // A file left under this temporary name would mean the shot was written but not moved to
        // its final name.
        Assert.False(File.Exists(Path.Combine(DataDir, "shots", "start.png.tmp.png")), "shots are moved into place");
    }

    /// <summary>
    /// A plain Fact, so it also runs where there is no display: the script has to be turned down
    /// without needing a window.
    /// </summary>
    [Fact]
    public void MissingScriptFileEndsAtOnceWithAnErrorCode()
    {
        int code = DesktopHost.Run(new DesktopOptions { ScriptPath = Path.Combine(DataDir, "none.txt"), Audio = false });
        Assert.Equal(DesktopHost.ExitBadScript, code);
        Assert.Contains(Logs.Errors, e => e.Contains("none.txt"));
    }

    [DisplayFact]
    public void MissingSceneEndsWithAnErrorCode()
    {
        // MaxFrames keeps the run short should the missing scene not end it.
        int code = DesktopHost.Run(new DesktopOptions { Scene = "NoSuchScene", FixedTimeStep = true, MaxFrames = 5, Audio = false });
        Assert.Equal(DesktopHost.ExitSceneFailed, code);
        Assert.Contains(Logs.Errors, e => e.Contains("NoSuchScene"));
    }
}

/// <summary>One window on the sample scene for the drawing checks that compare pictures.</summary>
public sealed class WindowFixture : IDisposable
{
    public DesktopHost Host { get; }
    /// <summary>
    /// The random part keeps fixtures of several test classes from writing into one another's
    /// folder.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "hushfire-shots-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Numbers the shots, so a later picture does not overwrite an earlier one of the same fixture.
    /// </summary>
    int n;

    /// <summary>
    /// xUnit builds the fixture once for a test class, so the tests of that class share this window
    /// and whatever state they leave in it.
    /// </summary>
    public WindowFixture()
    {
        Log.ToConsole = false;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is null)
            Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", "1");
        // Open answers null on failure and puts the reason in error; throwing it here makes the
        // reason show up in the tests that wanted the window.
        Host = DesktopHost.Open(new DesktopOptions { Scene = "SampleScene", FixedTimeStep = true, ShotFolder = Folder, Audio = false }, out var error)
               ?? throw new InvalidOperationException(error);
        // Lets the scene run a few frames before the first test looks at it.
        Host.Step(3);
    }

    /// <summary>Draws a few frames and returns the picture.</summary>
    public Picture Shoot(int frames = 2)
    {
        // The picture shows the last of these frames. A test that must catch a change in the very
        // next frame asks for one.
        Host.Step(frames);
        var path = Path.Combine(Folder, $"shot{n++}.png");
        Assert.True(Host.SaveScreenshot(path));
        return Picture.Load(path);
    }

    public void Dispose()
    {
        Host.Dispose();
        // Deleting is best effort: the folder is missing if no shot was saved, and that error is
        // an IOException too.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// xUnit makes a new instance for each test, so the log capture and Dispose belong to one test,
/// while the window belongs to the whole class.
/// </summary>
public sealed class DrawingTests : IClassFixture<WindowFixture>, IDisposable
{
    readonly WindowFixture window;
    readonly LogCapture logs = new();

    public DrawingTests(WindowFixture window) => this.window = window;

    public void Dispose()
    {
        // Leaves SampleVignette as the one active setting, whatever the test switched, so the next
        // test starts from a known profile.
        foreach (var s in PostProcessProfile.Shared.Settings) s.Active = s.Name == "SampleVignette";
        logs.Dispose();
    }

    /// <summary>
    /// Tests that compare colours call this first, because a vignette or colour effect would shift
    /// the pixels they read. It holds until Dispose.
    /// </summary>
    static void AllOff()
    {
        foreach (var s in PostProcessProfile.Shared.Settings) s.Active = false;
    }

    /// <summary>Destroys what a drawing test made and lets a frame pass, so the next test starts on an empty view.</summary>
    void Remove(params GameObject[] made)
    {
        foreach (var o in made) EngineObject.Destroy(o);
        window.Host.Step(1);
    }

    /// <summary>A cube at a place, turned square to the main camera, drawn with the material given.</summary>
    static GameObject FacingCube(string name, Vector3 at, Vector3 size, Material material)
    {
        var cube = Primitives.CreateObject(PrimitiveType.Cube, name);
        cube.Transform.Position = at;
        // With the camera's rotation the front face is square to the view and lies half the depth
        // nearer than the position: a 0.8 cube placed 6 ahead has its face at 5.6.
        cube.Transform.Rotation = Camera.Main!.Transform.Rotation;
        cube.Transform.LocalScale = size;
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return cube;
    }

    /// <summary>
    /// Guards against stale drawing data: cubes are left still for some frames, then one moves or
    /// is switched off, and the very next frame has to show it.
    /// </summary>
    [DisplayFact]
    public void SmallMeshesDrawnTogetherShowWhereTheyAreNowAfterMovingOrGoing()
    {
        AllOff();
        var cam = Camera.Main!;
        var t = cam.Transform;
        // One material object serves the three cubes, unlike the next test, where each has its own
        // copy.
        var green = new Material("Unlit") { Color = new Engine.Color(0.1f, 0.9f, 0.1f) };
        GameObject Cube(string name, Vector3 at) => FacingCube(name, at, new Vector3(0.8f), green);
        // The cubes sit left, right and below this point, 1.5 away. The place above stays free and
        // is where a cube moves later.
        var centre = t.Position + t.Forward * 6;
        var a = Cube("A", centre - t.Right * 1.5f);
        var b = Cube("B", centre + t.Right * 1.5f);
        var c = Cube("C", centre - t.Up * 1.5f);
        // Reads the single pixel at the projected point. The bounds are loose around the
        // material's 0.1, 0.9, 0.1 but leave out grey, sky and white.
        bool Green(Picture p, Vector3 world)
        {
            var s = cam.WorldToScreenPoint(world);
            var (r, g, bl) = p.At((int)s.X, (int)s.Y);
            return g > 150 && r < 120 && bl < 120;
        }
        try
        {
            var before = window.Shoot(3);
            Assert.True(Green(before, a.Transform.Position) && Green(before, b.Transform.Position) && Green(before, c.Transform.Position), "three cubes drawn");
            // still for several frames, then one moves; still again, then another is switched off
            window.Shoot(3);
            // A Vector3 is a value, so this keeps the old place after the transform changes.
            var was = a.Transform.Position;
            a.Transform.Position = centre + t.Up * 1.5f;
            // One frame only: with more, a batch that is refreshed a frame late would go
            // unnoticed.
            var moved = window.Shoot(1);
            Assert.False(Green(moved, was), "the moved cube left its old place");
            Assert.True(Green(moved, a.Transform.Position), "the moved cube is drawn at its new place");
            window.Shoot(3);
            // Switches off the renderer, not the object, so the transform still tells where to
            // look.
            b.GetComponent<MeshRenderer>()!.Enabled = false;
            var gone = window.Shoot(1);
            Assert.False(Green(gone, b.Transform.Position), "the switched-off cube is gone");
            Assert.True(Green(gone, a.Transform.Position) && Green(gone, c.Transform.Position), "the other two are still drawn");
        }
        finally
        {
            Remove(a, b, c);
        }
    }

    /// <summary>
    /// Equal materials may share a draw, yet they remain separate objects. The test recolours one
    /// cube and moves another after the three have settled, and checks that neither change is lost
    /// or spreads to the others.
    /// </summary>
    [DisplayFact]
    public void CopiesOfOneMaterialDrawTogetherYetEachShowsItsOwnColourAndPlace()
    {
        AllOff();
        var cam = Camera.Main!;
        var t = cam.Transform;
        var green = new Engine.Color(0.1f, 0.9f, 0.1f);
        // each its own copy of one colour, as the scenes load them
        GameObject Cube(string name, Vector3 at) => FacingCube(name, at, new Vector3(0.8f), new Material("Unlit") { Color = green });
        var centre = t.Position + t.Forward * 6;
        var a = Cube("A", centre - t.Right * 1.5f);
        var b = Cube("B", centre + t.Right * 1.5f);
        var c = Cube("C", centre - t.Up * 1.5f);
        (int r, int g, int b) At(Picture p, Vector3 world)
        {
            var s = cam.WorldToScreenPoint(world);
            return p.At((int)s.X, (int)s.Y);
        }
        bool Green(Picture p, Vector3 world) => At(p, world) is var x && x.g > 150 && x.r < 120 && x.b < 120;
        bool Red(Picture p, Vector3 world) => At(p, world) is var x && x.r > 150 && x.g < 120 && x.b < 120;
        try
        {
            // long enough to stand still: the three are kept on the GPU as one batch
            var settled = window.Shoot(Stillness.Frames + 5);
            Assert.True(Green(settled, a.Transform.Position) && Green(settled, b.Transform.Position) && Green(settled, c.Transform.Position), "three cubes drawn");

            // Changes the copy that belongs to A. A batch with one colour for its members would
            // either leave A green or turn its twins red.
            a.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = new Engine.Color(0.9f, 0.1f, 0.1f);
            var recoloured = window.Shoot(1);
            Assert.True(Red(recoloured, a.Transform.Position), $"the recoloured cube shows its new colour, found {At(recoloured, a.Transform.Position)}");
            Assert.True(Green(recoloured, b.Transform.Position) && Green(recoloured, c.Transform.Position), "its twins keep theirs");

            // B has stood still long enough to be settled, so this move has to take it out of what
            // was kept for it, or it would show in two places.
            var was = b.Transform.Position;
            b.Transform.Position = centre + t.Up * 1.5f;
            var moved = window.Shoot(1);
            Assert.False(Green(moved, was), "the cube that stood still and then moved left its old place");
            Assert.True(Green(moved, b.Transform.Position) && Green(moved, c.Transform.Position) && Red(moved, a.Transform.Position), "it shows at its new place beside the others");

            // standing still again at the new place
            var again = window.Shoot(Stillness.Frames + 5);
            // After settling a second time, a leftover of the first batch would show up here.
            Assert.False(Green(again, was), "nothing is left at the old place");
            Assert.True(Green(again, b.Transform.Position) && Green(again, c.Transform.Position) && Red(again, a.Transform.Position), "all three where they stand, in their colours");
        }
        finally
        {
            Remove(a, b, c);
        }
    }

    /// <summary>
    /// Checks the light's reach for small boxes and for a long bar of which only one end is in
    /// range. Each reading is compared with a picture taken while the lamp was off.
    /// </summary>
    [DisplayFact]
    public void APointLightTintsWhatItsRangeReachesAndNothingPastIt()
    {
        AllOff();
        var cam = Camera.Main!;
        var t = cam.Transform;
        // Dark enough that added red light still has room to raise the channel before it
        // saturates.
        var grey = new Engine.Color(0.3f, 0.3f, 0.3f);
        GameObject Box(string name, Vector3 at, Vector3 size) => FacingCube(name, at, size, new Material("Standard") { Color = grey });
        var centre = t.Position + t.Forward * 6;
        var a = Box("A", centre - t.Right * 1.5f + t.Up * 0.8f, new Vector3(0.6f));
        var b = Box("B", centre + t.Right * 1.5f + t.Up * 0.8f, new Vector3(0.6f));
        // a long bar whose middle is far from a light at one of its ends
        var bar = Box("Bar", centre - t.Up * 0.8f, new Vector3(5f, 0.4f, 0.4f));
        var lamp = new GameObject("Lamp");
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Engine.Color(1f, 0.1f, 0.1f);
        light.Intensity = 3f;
        // With the lamp before A, B's centre is about 3.1 away. With the lamp at the bar's right
        // end, that end is 0.6 away, the left end 4.4 and A about 4.0. The bar's own centre is
        // about 2.28 away, just out of range, so choosing lights by an object's centre would leave
        // the near end dark.
        light.Range = 2.2f;
        lamp.SetActive(false);
        // Red minus green is about zero on grey however bright it is, so the number follows the
        // lamp's tint and not the general light.
        int Red(Picture p, Vector3 world)
        {
            var s = cam.WorldToScreenPoint(world);
            var (r, g, _) = p.At((int)s.X, (int)s.Y);
            return r - g;
        }
        // Points 2.2 from the middle of a bar that reaches 2.5 each way, so both pixels lie on the
        // bar.
        var barLeft = bar.Transform.Position - t.Right * 2.2f;
        var barRight = bar.Transform.Position + t.Right * 2.2f;
        try
        {
            // The boxes are settled before the lamp goes on, so the single-frame shots below also
            // show that light reaches things that stand still.
            var dark = window.Shoot(Stillness.Frames + 5);
            lamp.Transform.Position = a.Transform.Position - t.Forward * 0.9f;
            lamp.SetActive(true);
            var atA = window.Shoot(1);
            lamp.Transform.Position = barRight - t.Forward * 0.6f;
            var atBarEnd = window.Shoot(1);

            Assert.True(Red(atA, a.Transform.Position) > Red(dark, a.Transform.Position) + 40, $"the lamp tints the box it stands by ({Red(dark, a.Transform.Position)} to {Red(atA, a.Transform.Position)})");
            // Out of range should mean no change; three steps of 255 are allowed for rounding.
            Assert.InRange(Red(atA, b.Transform.Position) - Red(dark, b.Transform.Position), -3, 3);
            Assert.True(Red(atBarEnd, barRight) > Red(dark, barRight) + 40, $"the bar's end by the lamp is tinted ({Red(dark, barRight)} to {Red(atBarEnd, barRight)})");
            Assert.InRange(Red(atBarEnd, barLeft) - Red(dark, barLeft), -3, 3);
            // A was tinted in the shot before, so this also shows that the tint leaves with the
            // lamp.
            Assert.InRange(Red(atBarEnd, a.Transform.Position) - Red(dark, a.Transform.Position), -3, 3);
        }
        finally
        {
            Remove(a, b, bar, lamp);
        }
    }

    /// <summary>
    /// Both boxes are in range in both shots, so a difference between them can come only from the
    /// direction of the cone.
    /// </summary>
    [DisplayFact]
    public void ASpotLightTintsOnlyWhatItsConeTakesIn()
    {
        AllOff();
        var cam = Camera.Main!;
        var t = cam.Transform;
        GameObject Box(string name, Vector3 at) => FacingCube(name, at, new Vector3(0.6f), new Material("Standard") { Color = new Engine.Color(0.3f, 0.3f, 0.3f) });
        var centre = t.Position + t.Forward * 6;
        var a = Box("A", centre - t.Right * 1.2f);
        var b = Box("B", centre + t.Right * 1.2f);
        var lamp = new GameObject("Spot");
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = new Engine.Color(1f, 0.1f, 0.1f);
        light.Intensity = 3f;
        light.Range = 5f;
        // From the lamp the boxes lie about 39 degrees to either side of straight ahead, some 77
        // apart, so a 30 degree cone aimed at one stays clear of the other. They are about 1.9
        // away, well within the range of 5.
        light.SpotAngle = 30f;
        lamp.SetActive(false);
        // between the two and nearer the camera: both within its range, one at a time in its cone
        lamp.Transform.Position = centre - t.Forward * 1.5f;
        int Red(Picture p, Vector3 world)
        {
            var s = cam.WorldToScreenPoint(world);
            var (r, g, _) = p.At((int)s.X, (int)s.Y);
            return r - g;
        }
        try
        {
            var dark = window.Shoot(3);
            lamp.Transform.Rotation = Rotation.LookRotation(a.Transform.Position - lamp.Transform.Position, t.Up);
            lamp.SetActive(true);
            var onA = window.Shoot(1);
            // The lamp turns without moving, so its distance to both boxes stays the same.
            lamp.Transform.Rotation = Rotation.LookRotation(b.Transform.Position - lamp.Transform.Position, t.Up);
            var onB = window.Shoot(1);

            Assert.True(Red(onA, a.Transform.Position) > Red(dark, a.Transform.Position) + 40, "the spot tints the box it points at");
            Assert.InRange(Red(onA, b.Transform.Position) - Red(dark, b.Transform.Position), -3, 3);
            Assert.True(Red(onB, b.Transform.Position) > Red(dark, b.Transform.Position) + 40, "turned, it tints the other");
            Assert.InRange(Red(onB, a.Transform.Position) - Red(dark, a.Transform.Position), -3, 3);
        }
        finally
        {
            Remove(a, b, lamp);
        }
    }

    // each mode's settings fog the box half way; the other modes' formulas would give other shares
    public static TheoryData<FogMode, float, float, float> FogModes => new()
    {
        { FogMode.Linear, 0f, 11.2f, 0f },
        { FogMode.Exponential, 1000f, 2000f, MathF.Log(2f) / 5.6f },
        { FogMode.ExponentialSquared, 1000f, 2000f, MathF.Sqrt(MathF.Log(2f)) / 5.6f },
    };

    /// <summary>
    /// At 5.6 units the rows leave half the surface colour: (11.2 - 5.6) / 11.2, exp(-ln 2) and
    /// exp(-(sqrt(ln 2))^2) are 0.5. Swapping the two exponential formulas would give red near 97
    /// or 144, outside the accepted 119 to 135. A start of 1000 or a density of 0 leaves no fog if
    /// the wrong kind of formula is used.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(FogModes))]
    public void FogFadesASurfaceByItsModesShareOfTheDistance(FogMode mode, float start, float end, float density)
    {
        AllOff();
        var cam = Camera.Main!;
        var t = cam.Transform;
        // its front face 5.6 m ahead, square to the view
        var box = FacingCube("Fogged", t.Position + t.Forward * 6f, new Vector3(0.8f), new Material("Unlit") { Color = Engine.Color.Black });
        // Render settings are global, so the whole set is kept and put back in the finally block.
        var saved = (RenderSettings.Fog, RenderSettings.FogMode, RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity);
        try
        {
            RenderSettings.Fog = true;
            RenderSettings.FogMode = mode;
            RenderSettings.FogColor = new Engine.Color(1f, 0f, 0f);
            (RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity) = (start, end, density);
            var pic = window.Shoot();
            var s = cam.WorldToScreenPoint(box.Transform.Position);
            var (r, g, b) = pic.At((int)s.X, (int)s.Y);
            // Half of full red over black is about 127.
            Assert.InRange(r, 127 - 8, 127 + 8);
            Assert.True(g < 12 && b < 12, $"a black box under red fog, found {r},{g},{b}");
        }
        finally
        {
            (RenderSettings.Fog, RenderSettings.FogMode, RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity) = saved;
            EngineObject.Destroy(box);
            window.Host.Step(1);
        }
    }

    [DisplayFact]
    public void TheScenesFilterPassDarkensTheCornersAndTints()
    {
        // The setting is fetched by name from the shared profile, so the test needs the sample
        // scene to have registered it.
        var filter = PostProcessProfile.Shared.Get("SampleVignette");
        Assert.NotNull(filter);
        AllOff();
        filter!.Active = true;
        var on = window.Shoot();
        filter.Active = false;
        var off = window.Shoot();
        Assert.True(on.Difference(off) > 3, $"the filter changed the picture by {on.Difference(off):0.00}");
        // Compares a patch in the bottom left corner, where a vignette is strong, so a plain tint
        // of the picture is not enough to pass.
        double cornerOn = on.MeanBrightness(0, 0, 120, 80), cornerOff = off.MeanBrightness(0, 0, 120, 80);
        Assert.True(cornerOn < cornerOff - 15, $"corner {cornerOn:0} with the filter, {cornerOff:0} without");
    }

    /// <summary>
    /// The names serve both as cases of the switch below and as keys for the profile's Get, so a
    /// new effect needs the same spelling in both.
    /// </summary>
    public static TheoryData<string> Effects => new() { "DepthOfField", "ChromaticAberration", "LensDistortion", "ColorAdjustments", "Vignette", "MotionBlur" };

    [DisplayTheory]
    [MemberData(nameof(Effects))]
    public void EachPostProcessingEffectChangesThePicture(string effect)
    {
        AllOff();
        var cam = Camera.Main!;
        var start = cam.Transform.Position;
        var before = window.Shoot();
        var p = PostProcessProfile.Shared;
        // Sets a strong value for the effect under test, so that its change stands well above the
        // threshold on the mean difference.
        switch (effect)
        {
            case "DepthOfField":
                p.DepthOfField!.FocusDistance.Value = 2f;
                p.DepthOfField.Aperture.Value = 1.4f;
                p.DepthOfField.FocalLength.Value = 85f;
                break;
            case "ChromaticAberration": p.ChromaticAberration!.Intensity.Value = 1f; break;
            case "LensDistortion": p.LensDistortion!.Intensity.Value = 0.6f; break;
            case "ColorAdjustments": p.ColorAdjustments!.Saturation.Value = -100f; break;
            case "Vignette": p.Vignette!.Intensity.Value = 0.7f; break;
            case "MotionBlur": p.MotionBlur!.Intensity.Value = 1f; break;
        }
        p.Get(effect)!.Active = true;
        Picture after;
        // Motion blur needs a camera that moved between frames. The camera is drawn at the start,
        // 0.6 aside, then back at the start for the shot, so the blurred and the still picture
        // share one viewpoint and differ by the blur.
        if (effect == "MotionBlur")
        {
            // the camera swings between the last two frames; the still picture from the same place is the reference
            window.Host.Step(1);
            cam.Transform.Position = start + new System.Numerics.Vector3(0.6f, 0, 0);
            window.Host.Step(1);
            cam.Transform.Position = start;
            after = window.Shoot(1);
            p.MotionBlur!.Active = false;
            before = window.Shoot(2);
        }
        else after = window.Shoot();
        p.Get(effect)!.Active = false;
        cam.Transform.Position = start;
        Assert.True(after.Difference(before) > 1.0, $"{effect} changed the picture by only {after.Difference(before):0.000}");
        if (effect == "ColorAdjustments")
        {
            var (r, g, b) = after.At(560, 420);
            // Without saturation the three channels should meet; three steps are allowed for
            // rounding.
            Assert.True(Math.Abs(r - g) <= 3 && Math.Abs(g - b) <= 3, $"no saturation leaves grey, found {r},{g},{b}");
        }
    }

    [DisplayFact]
    public void TextIsMeasuredWithTheDrawnFontAndNewCharactersLoad()
    {
        // IsType wants exactly this class, so a measurer left at some other implementation fails
        // here.
        var m = Assert.IsType<FontLibrary>(Hushfire.Engine.UI.TextMetrics.Measurer);
        Assert.NotNull(window.Host.FontFile);
        // Holds for a proportional font; a measurer that gives each character the same width
        // fails.
        Assert.True(m.Measure("WWWW", null, 20, false, false) > m.Measure("iiii", null, 20, false, false) * 2);
        // twice the size, twice the width (within the fonts' hinting at their loaded sizes)
        Assert.InRange(m.Measure("abcdef", null, 40, false, false) / (2 * m.Measure("abcdef", null, 20, false, false)), 0.97f, 1.03f);
        // a character no text used yet loads with its own width instead of the stand-in's
        Assert.NotEqual(m.Measure("?", null, 30, false, false), m.Measure("\u03A9", null, 30, false, false), 2);
        Assert.DoesNotContain(logs.Warnings, w => w.Contains("built-in font"));
    }

    [DisplayFact]
    public void SunShadowsDarkenTheGroundBehindThings()
    {
        AllOff();
        var sun = Light.Sun!;
        var withShadows = window.Shoot();
        // The sun belongs to the shared scene, so its mode is kept and put back right after the
        // second shot.
        var mode = sun.Shadows;
        sun.Shadows = LightShadows.None;
        var without = window.Shoot();
        sun.Shadows = mode;
        // the band of street between the houses and the camera: shadows take light away there and add none
        double a = withShadows.MeanBrightness(0, 300, 1280, 160), b = without.MeanBrightness(0, 300, 1280, 160);
        // The mean is taken over the whole band, so shadows on a part of it have to be dark enough
        // to lower it by 3.
        Assert.True(a < b - 3, $"street {a:0.0} with shadows, {b:0.0} without");
    }

    /// <summary>
    /// A colour the scene itself does not show, which the last check of the test below confirms by
    /// counting zero pixels.
    /// </summary>
    static bool Magenta((int r, int g, int b) c) => c.r > 200 && c.b > 200 && c.g < 90;

    [DisplayFact]
    public void LinesTrailsAndBillboardsFaceTheCameraInTheirColours()
    {
        AllOff();
        var cam = Camera.Main!;
        var go = new GameObject("Laser");
        var line = go.AddComponent<LineRenderer>();
        line.StartColor = line.EndColor = new Engine.Color(1, 0, 1);
        // The line runs level across the view, so a flat strip that did not turn to the camera
        // could vanish edge-on and leave too few pixels.
        line.StartWidth = line.EndWidth = 0.15f;
        // across the view, in front of everything, edge-on to no one: it must still show its width
        line.SetPositions(new[] { cam.Transform.Position + cam.Transform.Forward * 6 - cam.Transform.Right * 2, cam.Transform.Position + cam.Transform.Forward * 6 + cam.Transform.Right * 2 });
        var withLine = window.Shoot();
        int linePixels = withLine.Count(0, 0, 1280, 720, Magenta);
        // The line goes before the marker is drawn, since both are magenta and the counts cover
        // the whole picture.
        go.SetActive(false);

        var spriteGo = new GameObject("Marker");
        spriteGo.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 5 + cam.Transform.Up * 1.2f;
        var sprite = spriteGo.AddComponent<SpriteRenderer>();
        sprite.Billboard = true;
        sprite.Color = new Engine.Color(1, 0, 1);
        var withSprite = window.Shoot();
        int spritePixels = withSprite.Count(0, 0, 1280, 720, Magenta);
        EngineObject.Destroy(spriteGo);
        EngineObject.Destroy(go);
        var without = window.Shoot();

        Assert.True(linePixels > 2000, $"{linePixels} line pixels");
        Assert.True(spritePixels > 3000, $"{spritePixels} billboard pixels");
        Assert.Equal(0, without.Count(0, 0, 1280, 720, Magenta));
    }

    [DisplayFact]
    public void PassWithAMissingShaderDrawsNothingAndIsReportedOnce()
    {
        AllOff();
        var before = window.Shoot();
        var go = new GameObject("Broken");
        // The object stays inactive until the shader and filter names are set, so the component
        // does not start without them.
        go.SetActive(false);
        var f = go.AddComponent<ScreenFilter>();
        f.Shader = "Filters/NotThere";
        f.Filter = "Broken";
        go.SetActive(true);
        // Three frames, so that an error logged per frame would appear more than once and fail the
        // Single check below.
        var after = window.Shoot(3);
        EngineObject.Destroy(go);
        // The profile is shared and outlives the object, so the entry is removed by name.
        PostProcessProfile.Shared.Remove("Broken");
        // Allows for small movement in the scene between the two shots.
        Assert.True(after.Difference(before) < 0.5, $"a broken pass changed the picture by {after.Difference(before):0.00}");
        Assert.Single(logs.Errors, e => e.Contains("Filters/NotThere"));
    }
}
