using StbImageSharp;
using StbImageWriteSharp;

namespace Rolvia.Platform.Imaging;

/// <summary>
/// A picture held as RGBA8 pixels, row by row from the top row down (the order PNG and JPEG use).
/// Decodes PNG and JPEG; encodes PNG and JPEG.
/// </summary>
public sealed class Image
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels: 4 bytes (R, G, B, A) per pixel, <see cref="Width"/> per row, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>A transparent black picture of the given size.</summary>
    public Image(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} is not positive");
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>Wraps existing RGBA8 pixels (not copied); their length must be width × height × 4.</summary>
    public Image(int width, int height, byte[] rgbaPixels)
    {
        ArgumentNullException.ThrowIfNull(rgbaPixels);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} is not positive");
        if (rgbaPixels.Length != (long)width * height * 4)
            throw new ArgumentException($"{rgbaPixels.Length} bytes of pixels do not make a {width}x{height} RGBA8 image", nameof(rgbaPixels));
        Width = width;
        Height = height;
        Pixels = rgbaPixels;
    }

    /// <summary>The colour at column <paramref name="x"/>, row <paramref name="y"/> (row 0 is the top).</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Sets the pixel at (<paramref name="x"/>, <paramref name="y"/>); channels are clamped to [0, 1] and rounded to 8 bits.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        Pixels[i] = ToByte(color.r);
        Pixels[i + 1] = ToByte(color.g);
        Pixels[i + 2] = ToByte(color.b);
        Pixels[i + 3] = ToByte(color.a);
    }

    /// <summary>Swaps the rows top to bottom (render-texture readback arrives upside down).</summary>
    public void FlipVertically()
    {
        int stride = Width * 4;
        var tmp = new byte[stride];
        for (int top = 0, bottom = Height - 1; top < bottom; top++, bottom--)
        {
            var a = Pixels.AsSpan(top * stride, stride);
            var b = Pixels.AsSpan(bottom * stride, stride);
            a.CopyTo(tmp);
            b.CopyTo(a);
            tmp.CopyTo(b);
        }
    }

    /// <summary>Decodes a PNG or JPEG (any channel layout is expanded to RGBA8).</summary>
    /// <exception cref="FormatException">the bytes are not a picture this decoder reads.</exception>
    public static Image Decode(byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(encoded, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new FormatException($"not a readable PNG or JPEG image ({e.Message})", e);
        }
        if (result == null || result.Data == null || result.Width <= 0 || result.Height <= 0)
            throw new FormatException("not a readable PNG or JPEG image");
        return new Image(result.Width, result.Height, result.Data);
    }

    /// <summary>Encodes as PNG (lossless, alpha kept).</summary>
    public byte[] EncodePng()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Encodes as JPEG at <paramref name="quality"/> 1 to 100 (alpha dropped).</summary>
    public byte[] EncodeJpeg(int quality = 90)
    {
        if (quality is < 1 or > 100) throw new ArgumentOutOfRangeException(nameof(quality), "JPEG quality is 1 to 100");
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, quality);
        return ms.ToArray();
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width}x{Height} image");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
