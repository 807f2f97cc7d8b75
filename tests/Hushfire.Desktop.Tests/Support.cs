using Hushfire.Engine;
using Hushfire.Engine.Desktop;
using Raylib_cs;
using Xunit;

namespace Hushfire.Desktop.Tests;

/// <summary>A test that needs a real window; skipped, with the reason, when no display can be opened.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DesktopHost.DisplayAvailable(out var reason)) Skip = $"No display ({reason}); run under xvfb-run.";
    }
}

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DesktopHost.DisplayAvailable(out var reason)) Skip = $"No display ({reason}); run under xvfb-run.";
    }
}

/// <summary>Quiet log, a throw-away data folder and Mesa's software renderer when nothing else is set.</summary>
public abstract class DesktopTest : IDisposable
{
    protected readonly LogCapture Logs;
    protected readonly string DataDir;
    readonly string previousData;

    protected DesktopTest()
    {
        Log.ToConsole = false;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is null)
            Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", "1");
        previousData = DataFolder.Path;
        DataDir = Path.Combine(Path.GetTempPath(), "hushfire-desktop-" + Guid.NewGuid().ToString("N"));
        DataFolder.Path = DataDir;
        Logs = new LogCapture();
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        DataFolder.Path = previousData;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>A decoded PNG for checks: pixels as RGB with the origin at the top left (as the file stores them).</summary>
public sealed class Picture
{
    readonly byte[] rgb;
    public int Width { get; }
    public int Height { get; }

    Picture(int w, int h, byte[] rgb)
    {
        Width = w;
        Height = h;
        this.rgb = rgb;
    }

    public static unsafe Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"{path} missing");
        var img = Raylib.LoadImage(path);
        Assert.True(img.Width > 0, $"{path} did not decode");
        var data = new byte[img.Width * img.Height * 3];
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                int i = (y * img.Width + x) * 3;
                data[i] = c.R; data[i + 1] = c.G; data[i + 2] = c.B;
            }
        var p = new Picture(img.Width, img.Height, data);
        Raylib.UnloadImage(img);
        return p;
    }

    /// <summary>The pixel at (x, y), origin bottom left as the engine's screen.</summary>
    public (int r, int g, int b) At(int x, int yFromBottom)
    {
        int y = Height - 1 - yFromBottom;
        int i = (y * Width + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    public double Brightness(int x, int y)
    {
        var (r, g, b) = At(x, y);
        return 0.2126 * r + 0.7152 * g + 0.0722 * b;
    }

    /// <summary>Mean brightness over a rectangle (engine screen pixels).</summary>
    public double MeanBrightness(int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) sum += Brightness(x, y);
        return sum / (w * h);
    }

    /// <summary>How many distinct colours (quantised to 5 bits) the picture holds.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < rgb.Length; i += 3) set.Add(rgb[i] >> 3 << 10 | rgb[i + 1] >> 3 << 5 | rgb[i + 2] >> 3);
        return set.Count;
    }

    /// <summary>Writes the picture as a PNG (to look at a failing check).</summary>
    public unsafe void Save(string path)
    {
        var img = Raylib.GenImageColor(Width, Height, Raylib_cs.Color.Black);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 3;
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(rgb[i], rgb[i + 1], rgb[i + 2], (byte)255));
            }
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }

    /// <summary>Mean absolute difference per channel from another picture of the same size.</summary>
    public double Difference(Picture other)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        long sum = 0;
        for (int i = 0; i < rgb.Length; i++) sum += Math.Abs(rgb[i] - other.rgb[i]);
        return sum / (double)rgb.Length;
    }

    /// <summary>Counts pixels in a rectangle that match a test.</summary>
    public int Count(int x0, int y0, int w, int h, Func<(int r, int g, int b), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (test(At(x, y))) n++;
        return n;
    }
}

/// <summary>A window test that also needs a CJK font on the system (fonts-noto-cjk, for one).</summary>
public sealed class CjkFontFactAttribute : FactAttribute
{
    public CjkFontFactAttribute()
    {
        if (!DesktopHost.DisplayAvailable(out var reason)) Skip = $"No display ({reason}); run under xvfb-run.";
        else if (Hushfire.Engine.Desktop.FontLibrary.FindCjk() is null) Skip = "No CJK font installed (fonts-noto-cjk gives one).";
    }
}
