namespace Rolvia.Platform.Rendering;

public enum TextureFilter { Point, Bilinear, Trilinear }
public enum TextureWrap { Repeat, Clamp }

/// <summary>
/// An RGBA8 picture made in code (or loaded by the storage layer). Rows run top to bottom, so
/// texture coordinate (0, 0) is the first pixel. Edit <see cref="Pixels"/> and call <see cref="Apply"/>
/// for the renderer to upload again. A picture made by <see cref="Fill"/> is painted the first time its
/// pixels are asked for: a headless game never asks, and a level's first load does not wait on
/// surfaces it may never draw.
/// </summary>
public sealed class Texture
{
    private static int nextId;

    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        Width = width;
        Height = height;
        Name = name;
    }

    public Texture(int width, int height, byte[] rgba, string name = "Texture") : this(width, height, name)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes for a {width}x{height} RGBA picture");
        pixels = rgba;
    }

    private byte[]? pixels;
    private Func<float, float, Color>? pendingShade;

    public string Name { get; set; }
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row after row from the top.</summary>
    public byte[] Pixels
    {
        get
        {
            if (pixels == null || pendingShade != null) Paint();
            return pixels!;
        }
    }

    /// <summary>False while a <see cref="Fill"/> waits to be painted.</summary>
    public bool IsPainted => pendingShade == null;
    public TextureFilter Filter { get; set; } = TextureFilter.Trilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    public bool Mipmaps { get; set; } = true;
    public int Version { get; private set; }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        var p = Pixels;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public void SetPixel(int x, int y, Color c) => Write(Pixels, (y * Width + x) * 4, c);

    private static void Write(byte[] p, int i, Color c)
    {
        p[i] = ToByte(c.r); p[i + 1] = ToByte(c.g); p[i + 2] = ToByte(c.b); p[i + 3] = ToByte(c.a);
    }

    /// <summary>
    /// Fills every pixel from a function of its normalised position (u, v in [0, 1)), when the pixels
    /// are first asked for. The function must depend on (u, v) alone: it may run later, and on
    /// several threads at once.
    /// </summary>
    public Texture Fill(Func<float, float, Color> shade)
    {
        pendingShade = shade;
        Apply();
        return this;
    }

    private void Paint()
    {
        var p = pixels ??= new byte[Width * Height * 4];
        if (pendingShade is not { } shade) return;
        pendingShade = null;
        int w = Width, h = Height;
        void Row(int y)
        {
            for (int x = 0; x < w; x++) Write(p, (y * w + x) * 4, shade((x + 0.5f) / w, (y + 0.5f) / h));
        }
        // A large surface picture is tens of milliseconds of noise on one core.
        if (w * h >= 128 * 128) Parallel.For(0, h, Row);
        else for (int y = 0; y < h; y++) Row(y);
    }

    public static Texture Solid(Color c, int size = 4) => new Texture(size, size, "Solid").Fill((_, _) => c);

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"Texture({Name} {Width}x{Height})";
}
