namespace Rolvia.Platform.Rendering;

public enum TextureFilter { Point, Bilinear, Trilinear }
public enum TextureWrap { Repeat, Clamp }

/// <summary>
/// An RGBA8 picture made in code (or loaded by the storage layer). Rows run top to bottom, so
/// texture coordinate (0, 0) is the first pixel. Edit <see cref="Pixels"/> and call <see cref="Apply"/>
/// for the renderer to upload again.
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
        Pixels = new byte[width * height * 4];
    }

    public Texture(int width, int height, byte[] rgba, string name = "Texture") : this(width, height, name)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes for a {width}x{height} RGBA picture");
        Pixels = rgba;
    }

    public string Name { get; set; }
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row after row from the top.</summary>
    public byte[] Pixels { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Trilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    public bool Mipmaps { get; set; } = true;
    public int Version { get; private set; }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.r); Pixels[i + 1] = ToByte(c.g); Pixels[i + 2] = ToByte(c.b); Pixels[i + 3] = ToByte(c.a);
    }

    /// <summary>Fills every pixel from a function of its normalised position (u, v in [0, 1)).</summary>
    public Texture Fill(Func<float, float, Color> shade)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, shade((x + 0.5f) / Width, (y + 0.5f) / Height));
        Apply();
        return this;
    }

    public static Texture Solid(Color c, int size = 4) => new Texture(size, size, "Solid").Fill((_, _) => c);

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"Texture({Name} {Width}x{Height})";
}
