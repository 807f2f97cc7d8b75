/*
 * Drives a real window through its host and checks what reaches the screen: its size, the colours
 * of the UI, clipping and text. xUnit builds one WindowFixture for each test class and shares it
 * among that class's tests, so a test has to put back what it changes, such as the window size,
 * full screen or added objects. The usual path is to change the scene, call Shoot for a picture,
 * then read one pixel with At or count matching ones with Count. Picture coordinates start at the
 * bottom left, with y running upwards.
 */
using Hushfire.Engine;
using Raylib_cs;
using Xunit;

namespace Hushfire.Desktop.Tests;

public sealed class WindowTests : IClassFixture<WindowFixture>
{
    readonly WindowFixture window;

    public WindowTests(WindowFixture window) => this.window = window;

    [DisplayFact]
    public void ResizingTheWindowResizesTheScreenThePictureAndTheUi()
    {
        // This is three quarters of 1280 x 720 both ways, so the aspect ratio stays the same and
        // only the scale changes.
        Raylib.SetWindowSize(960, 540);
        try
        {
            var pic = window.Shoot(4);
            Assert.Equal((960, 540), (Screen.Width, Screen.Height));
            Assert.Equal((960, 540), (pic.Width, pic.Height));
            Assert.Equal(540f, Camera.Main!.PixelRect.Height);
            // the canvas scales with the screen: the title's white letters are still in its top-left corner
            int white = pic.Count(15, 480, 320, 45, c => c.r > 200 && c.g > 200 && c.b > 200);
            Assert.True(white > 80, $"{white} white title pixels at 960 x 540");
        }
        finally
        {
            // The window is shared, so its size goes back even when a check above fails. The three
            // frames let Screen catch up before the last assertion reads it.
            Raylib.SetWindowSize(1280, 720);
            window.Host.Step(3);
        }
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
    }

    [DisplayFact]
    public void F11SwitchesFullScreenOnAndOff()
    {
        Assert.False(window.Host.IsFullScreen);
        // The script waits three frames after the key, so stepping four goes past its end before
        // the mode is read.
        window.Host.Play(Hushfire.Engine.Desktop.ScriptRunner.Parse("key F11\nwait 3f"));
        window.Host.Step(4);
        Assert.True(window.Host.IsFullScreen);
        // The second press must undo the first, which also leaves the shared window as the next
        // test expects it.
        window.Host.Play(Hushfire.Engine.Desktop.ScriptRunner.Parse("key F11\nwait 3f"));
        window.Host.Step(4);
        Assert.False(window.Host.IsFullScreen);
        window.Host.Step(2);
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
    }
}

public sealed class UiDrawingTests : IClassFixture<WindowFixture>
{
    readonly WindowFixture window;

    public UiDrawingTests(WindowFixture window) => this.window = window;

    static Hushfire.Engine.UI.Image FireButton() =>
        GameObject.Find("Canvas/FireButton")!.GetComponent<Hushfire.Engine.UI.Image>()!;

    [DisplayFact]
    public void ImagesDrawInTheirColourAndGreyscaleTakesItAway()
    {
        var image = FireButton();
        // The point is (1230, 40), 50 pixels in from the right edge and 40 up from the bottom,
        // which holds only at a width of 1280.
        var centre = (x: 1280 - 30 - 20, y: 30 + 10); // inside the button, clear of its label
        var red = window.Shoot().At(centre.x, centre.y);
        Assert.True(red.r > 150 && red.g < 90, $"the button should be red, found {red}");
        image.Greyscale = true;
        try
        {
            var grey = window.Shoot().At(centre.x, centre.y);
            // Grey means that the three channels are nearly equal. Brightness is not checked.
            Assert.True(Math.Abs(grey.r - grey.g) < 8 && Math.Abs(grey.g - grey.b) < 8, $"a greyscale button should be grey, found {grey}");
        }
        finally { image.Greyscale = false; }
    }

    [DisplayFact]
    public void CanvasGroupAlphaFadesTheGraphicsBelowIt()
    {
        var button = GameObject.Find("Canvas/FireButton")!;
        // The group sits on the button itself, so its alpha reaches the image on the same object
        // too.
        var group = button.AddComponent<Hushfire.Engine.UI.CanvasGroup>();
        var centre = (x: 1280 - 30 - 20, y: 30 + 10);
        var solid = window.Shoot().At(centre.x, centre.y);
        group.Alpha = 0f;
        var gone = window.Shoot().At(centre.x, centre.y);
        group.Alpha = 0.5f;
        var half = window.Shoot().At(centre.x, centre.y);
        // The group goes before the assertions, so a failed one cannot leave the shared button
        // half faded.
        EngineObject.Destroy(group);
        window.Host.Step(1);
        Assert.True(gone.r < solid.r - 60, $"alpha 0 hides the button ({solid} -> {gone})");
        // Half alpha must land clearly between the two ends. With 40 gone and 200 solid, 50 to 190
        // passes.
        Assert.InRange(half.r, Math.Min(gone.r, solid.r) + 10, Math.Max(gone.r, solid.r) - 10);
    }

    [DisplayFact]
    public void WorldCanvasesShowWhereTheCameraSeesThem()
    {
        var cam = Camera.Main!;
        var root = new GameObject("Sign");
        // Kept inactive until mode, placement and panel are all set, so that it is not shown half
        // built.
        root.SetActive(false);
        root.EnsureRectTransform();
        root.AddComponent<Hushfire.Engine.UI.Canvas>().RenderMode = Hushfire.Engine.UI.RenderMode.WorldSpace;
        // Six units ahead and two to the right, turned like the camera, so the panel is seen flat
        // and off the centre of the screen.
        root.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 6 + cam.Transform.Right * 2;
        root.Transform.Rotation = cam.Transform.Rotation;
        // Scales the panel's 100 units down to one world unit.
        root.Transform.LocalScale = new System.Numerics.Vector3(0.01f);
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(root.Transform, false);
        var rt = panel.EnsureRectTransform();
        rt.SizeDelta = new System.Numerics.Vector2(100, 100);
        panel.AddComponent<Hushfire.Engine.UI.Image>().Color = new Engine.Color(1, 0, 1);
        root.SetActive(true);
        var pic = window.Shoot();
        // Needs the sign's position, so it is worked out before the sign is destroyed.
        var centre = cam.WorldToScreenPoint(root.Transform.Position);
        EngineObject.Destroy(root);
        window.Host.Step(1);
        var c = pic.At((int)centre.X, (int)centre.Y);
        Assert.True(c.r > 200 && c.b > 200 && c.g < 90, $"the sign's centre should be magenta, found {c}");
        // one world unit at 6 m covers about a hundred pixels
        int n = pic.Count(0, 0, 1280, 720, p => p.r > 200 && p.b > 200 && p.g < 90);
        // About 100 x 100 = 10,000 pixels are expected. A panel that ignored the 0.01 scale would
        // flood the view and break the upper bound.
        Assert.InRange(n, 5000, 30000);
    }

    [DisplayFact]
    public void ScrollViewClipsItsRowsToThePanel()
    {
        // rows below the panel's bottom edge are cut away: nothing of the list shows under it
        var pic = window.Shoot();
        int below = pic.Count(1000, 230, 240, 25, c => c.g > 180 && c.r < 150 && c.b < 150);
        int inside = pic.Count(990, 320, 260, 200, c => c.g > 180 && c.r < 150 && c.b < 150);
        // Shows that the colour test does match the list's text. Without it, the zero below the
        // panel would prove nothing.
        Assert.True(inside > 30, $"{inside} green text pixels inside the list");
        Assert.Equal(0, below);
    }
}

public sealed class CjkTextTests : IClassFixture<WindowFixture>
{
    readonly WindowFixture window;

    public CjkTextTests(WindowFixture window) => this.window = window;

    // Korean, Japanese, Chinese: the first the system's CJK font covers is the one tested.
    static readonly string[] Samples = { "안녕하세요", "こんにちは", "你好世界" };

    /// <summary>Whether the font file has every character of the text (its character set as fontconfig reads it).</summary>
    static bool Covers(string file, string text)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("fc-query") { RedirectStandardOutput = true, RedirectStandardError = true };
        // A font collection holds several faces, and only the first is queried.
        psi.ArgumentList.Add("--index=0");
        psi.ArgumentList.Add("--format=%{charset}");
        psi.ArgumentList.Add(file);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Output is read to its end before waiting, since a child blocked on a full pipe would
        // never exit.
        var charset = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Each entry is a hexadecimal range or a single code. "20-7e" gives 32 to 126, while "a0"
        // has one part, so ends[0] and ends[^1] are the same and lo equals hi.
        var ranges = charset.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(r =>
        {
            var ends = r.Split('-');
            return (lo: Convert.ToInt32(ends[0], 16), hi: Convert.ToInt32(ends[^1], 16));
        }).ToList();
        // Compares UTF-16 units, which is enough because each character in the samples fits in
        // one.
        return text.All(c => ranges.Any(r => c >= r.lo && c <= r.hi));
    }

    [CjkFontFact]
    public void CjkTextDrawsAtTheTextsSizeWithTheSystemsCjkFont()
    {
        var file = window.Host.CjkFontFile;
        Assert.NotNull(file);
        var sample = Samples.FirstOrDefault(t => Covers(file!, t));
        Assert.True(sample != null, $"{file} covers none of the samples");
        // Measures with the same object the UI's layout uses, so the widths below can be compared
        // with the drawn ones.
        var m = Assert.IsType<Hushfire.Engine.Desktop.FontLibrary>(Hushfire.Engine.UI.TextMetrics.Measurer);
        // wide glyphs: about one em each at any size
        foreach (var size in new[] { 20f, 40f })
            Assert.InRange(m.Measure(sample, null, size, false, false) / sample!.Length / size, 0.7f, 1.3f);

        var canvas = GameObject.Find("Canvas")!;
        var go = new GameObject("Greeting");
        go.SetActive(false);
        go.Transform.SetParent(canvas.Transform, false);
        var rt = go.EnsureRectTransform();
        // Both anchors at the middle centre the 400 x 80 box on the screen, around (640, 360) at
        // 1280 x 720.
        rt.AnchorMin = rt.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        rt.SizeDelta = new System.Numerics.Vector2(400, 80);
        var text = go.AddComponent<Hushfire.Engine.UI.Text>();
        text.Content = sample!;
        text.FontSize = 40;
        text.Alignment = Hushfire.Engine.UI.TextAnchor.MiddleCenter;
        text.Color = new Engine.Color(1, 0, 1);
        go.SetActive(true);
        var pic = window.Shoot(3);
        EngineObject.Destroy(go);
        window.Host.Step(1);

        // the ink of the glyphs: as tall as the text's size and as wide as the layout measured it
        static bool Magenta((int r, int g, int b) c) => c.r > 200 && c.b > 200 && c.g < 90;
        // Starts with an empty box, so the first matching pixel sets all four sides and a bottom
        // of -1 means that none matched. The scan covers the text box with a margin of 40 pixels
        // at the sides and 20 above and below.
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        for (int y = 300; y < 420; y++)
            for (int x = 400; x < 880; x++)
                if (Magenta(pic.At(x, y))) { top = Math.Min(top, y); bottom = Math.Max(bottom, y); left = Math.Min(left, x); right = Math.Max(right, x); }
        Assert.True(bottom >= 0, "no glyph was drawn");
        // The edges are inclusive, hence the + 1: rows 340 to 375 make 36. At size 40, heights
        // from 20 to 52 pass.
        Assert.InRange(bottom - top + 1, 0.5f * 40, 1.3f * 40);
        Assert.InRange(right - left + 1, 0.75f * m.Measure(sample, null, 40, false, false), 1.1f * m.Measure(sample, null, 40, false, false));
        // Asks for over 100 solid pixels per character, so 500 for a sample of five.
        Assert.True(pic.Count(400, 300, 480, 120, Magenta) > 100 * sample.Length, "the glyphs are too faint or empty");
    }
}
