using System.Numerics;

namespace Rolvia.Desktop.Rendering;

/// <summary>
/// Turns a sky's equirectangular panorama (u round the compass from +z toward +x, v from the zenith
/// down) into the six faces of a cube map, in GL's face order and orientation. The sky shader then
/// looks a pixel's colour up by its direction alone: on a course open to the sky on every side, the
/// two inverse trigonometric functions per pixel of the flat picture's lookup were much of the sky's cost.
/// </summary>
public static class PanoramaCube
{
    /// <summary>Faces twice as fine as the panorama at its equator keep its single-texel stars sharp.</summary>
    public static int FaceSizeFor(int panoramaWidth) => Math.Max(16, panoramaWidth / 2);

    /// <summary>The direction through texel centre (s, t) in 0..1 of face <paramref name="face"/> (+X, −X, +Y, −Y, +Z, −Z).</summary>
    public static Vector3 Direction(int face, float s, float t)
    {
        float a = 2f * s - 1f, b = 2f * t - 1f;
        return face switch
        {
            0 => new Vector3(1, -b, -a),
            1 => new Vector3(-1, -b, a),
            2 => new Vector3(a, 1, b),
            3 => new Vector3(a, -1, -b),
            4 => new Vector3(a, -b, 1),
            _ => new Vector3(-a, -b, -1),
        };
    }

    /// <summary>Six RGBA faces of <paramref name="size"/>² texels, one after another.</summary>
    public static byte[] Faces(byte[] rgba, int width, int height, int size)
    {
        var faces = new byte[6 * size * size * 4];
        Parallel.For(0, 6 * size, row =>
        {
            int face = row / size, y = row % size;
            int at = (face * size * size + y * size) * 4;
            for (int x = 0; x < size; x++, at += 4)
            {
                var d = Vector3.Normalize(Direction(face, (x + 0.5f) / size, (y + 0.5f) / size));
                Sample(rgba, width, height, d, faces.AsSpan(at, 4));
            }
        });
        return faces;
    }

    /// <summary>The panorama's bilinear colour in direction <paramref name="d"/> (unit length), as the flat lookup took it.</summary>
    public static void Sample(byte[] rgba, int width, int height, Vector3 d, Span<byte> into)
    {
        float u = MathF.Atan2(d.X, d.Z) * (0.5f / MathF.PI) + 0.5f;
        float v = MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI;
        float fx = u * width - 0.5f, fy = Math.Clamp(v * height - 0.5f, 0f, height - 1f);
        int x0 = (int)MathF.Floor(fx), y0 = (int)fy;
        float wx = fx - x0, wy = fy - y0;
        int y1 = Math.Min(y0 + 1, height - 1);
        // Round the compass the picture wraps; at the poles it stops.
        int xa = ((x0 % width) + width) % width, xb = (xa + 1) % width;
        for (int c = 0; c < 4; c++)
        {
            float top = rgba[(y0 * width + xa) * 4 + c] * (1 - wx) + rgba[(y0 * width + xb) * 4 + c] * wx;
            float bottom = rgba[(y1 * width + xa) * 4 + c] * (1 - wx) + rgba[(y1 * width + xb) * 4 + c] * wx;
            into[c] = (byte)Math.Clamp((int)(top * (1 - wy) + bottom * wy + 0.5f), 0, 255);
        }
    }
}
