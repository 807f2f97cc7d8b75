namespace Hushfire.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Base of images a material or a UI element can show.</summary>
public abstract class Texture : Asset
{
    public string Name { get; set; } = "";
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    FilterMode filterMode = FilterMode.Bilinear;

    /// <summary>How the image is sampled; a change makes the drawing host upload it again.</summary>
    public FilterMode FilterMode
    {
        get => filterMode;
        set { if (filterMode != value) { filterMode = value; Version++; } }
    }

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Grows with every change of the pixels, so a drawing host knows to upload again.</summary>
    public int Version { get; protected set; }

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}x{Height}";
}

/// <summary>
/// An image: a file from content (decoded by the drawing host) or pixels made by code.
/// Headless, a file's size is read from its header and its pixels are never decoded.
/// </summary>
public sealed class Texture2D : Texture
{
    Color[]? pixels;

    /// <summary>Full path of the image file, or null for a texture made by code.</summary>
    public string? FilePath { get; }

    public Texture2D(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        pixels = new Color[Width * Height];
        Array.Fill(pixels, Color.White);
    }

    Texture2D(string file, int width, int height)
    {
        FilePath = file;
        Name = Path.GetFileNameWithoutExtension(file);
        Width = width;
        Height = height;
    }

    /// <summary>The pixels of a texture made by code (row 0 at the bottom), or null for a file.</summary>
    public Color[]? Pixels => pixels;

    public Color GetPixel(int x, int y) =>
        pixels is null ? Color.White : pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void SetPixel(int x, int y, Color c)
    {
        if (pixels is null || x < 0 || y < 0 || x >= Width || y >= Height) return;
        pixels[y * Width + x] = c;
    }

    public void SetPixels(Color[] colors)
    {
        if (pixels is null || colors.Length != pixels.Length)
        {
            Log.Error($"SetPixels on '{Name}': {colors.Length} colours for {Width}x{Height} pixels; ignored.");
            return;
        }
        Array.Copy(colors, pixels, colors.Length);
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    /// <summary>A texture for an image file (PNG, JPEG, BMP, TGA); null with a log line when unreadable.</summary>
    public static Texture2D? FromFile(string file)
    {
        try
        {
            if (!File.Exists(file))
            {
                Log.Error($"Image file not found: {file}");
                return null;
            }
            var (w, h) = ImageHeader.ReadSize(file);
            return new Texture2D(file, w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Image file '{file}' could not be read: {e.Message}");
            return null;
        }
    }

    static readonly Lazy<Texture2D> white = new(() => new Texture2D(1, 1) { Name = "White" });

    /// <summary>A shared 1x1 white texture.</summary>
    public static Texture2D WhiteTexture => white.Value;

    internal static void RegisterLoaders()
    {
        foreach (var ext in new[] { ".png", ".jpg", ".jpeg", ".bmp", ".tga" })
            Resources.RegisterLoader(ext, static (file, type) => type.IsAssignableFrom(typeof(Texture2D)) ? FromFile(file) : null);
    }
}

/// <summary>A texture a camera draws into, or a pass's target.</summary>
public sealed class RenderTexture : Texture
{
    public bool HasDepth { get; }

    public RenderTexture(int width, int height, bool depth = true)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        HasDepth = depth;
        FilterMode = FilterMode.Bilinear;
        WrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>Changes the size; the drawing host remakes its target.</summary>
    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Version++;
    }
}

/// <summary>Reads the pixel size of an image from its header without decoding it.</summary>
internal static class ImageHeader
{
    public static (int width, int height) ReadSize(string file)
    {
        Span<byte> b = stackalloc byte[32];
        using var s = File.OpenRead(file);
        int n = s.Read(b);
        // PNG: signature, then the IHDR chunk with big-endian width and height.
        if (n >= 24 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G')
            return (BigEndian(b[16..]), BigEndian(b[20..]));
        // BMP: little-endian width and height at 18 and 22.
        if (n >= 26 && b[0] == (byte)'B' && b[1] == (byte)'M')
            return (Math.Abs(LittleEndian(b[18..])), Math.Abs(LittleEndian(b[22..])));
        // TGA: 16-bit sizes at 12 and 14.
        if (file.EndsWith(".tga", StringComparison.OrdinalIgnoreCase) && n >= 16)
            return (b[12] | b[13] << 8, b[14] | b[15] << 8);
        return JpegSize(file) ?? (1, 1);
    }

    static int BigEndian(ReadOnlySpan<byte> b) => b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3];
    static int LittleEndian(ReadOnlySpan<byte> b) => b[0] | b[1] << 8 | b[2] << 16 | b[3] << 24;

    static (int, int)? JpegSize(string file)
    {
        var data = File.ReadAllBytes(file);
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8) return null;
        int i = 2;
        while (i + 9 < data.Length)
        {
            if (data[i] != 0xFF) { i++; continue; }
            byte marker = data[i + 1];
            int len = data[i + 2] << 8 | data[i + 3];
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                return (data[i + 7] << 8 | data[i + 8], data[i + 5] << 8 | data[i + 6]);
            i += 2 + len;
        }
        return null;
    }
}
