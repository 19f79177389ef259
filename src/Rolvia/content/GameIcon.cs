using Rolvia.Platform.Imaging;

namespace Kelnort.Rolvia;

/// <summary>The game's icon, drawn in code: a shaded ball rolling on a sky-blue tile. The window and the desktop entry both show it.</summary>
public static class GameIcon
{
    public static Image Draw(int size = 64)
    {
        var img = new Image(size, size);
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                // Rounded tile with a vertical sky gradient.
                float dx = MathF.Max(MathF.Abs(u - 0.5f) - 0.36f, 0), dy = MathF.Max(MathF.Abs(v - 0.5f) - 0.36f, 0);
                if (MathF.Sqrt(dx * dx + dy * dy) > 0.13f) continue;
                var sky = Lerp((58, 115, 209), (184, 214, 242), v);
                // The ball: lit from the upper left, with a highlight.
                float bx = (x + 0.5f - r) / (size * 0.32f), by = (y + 0.5f - r * 0.92f) / (size * 0.32f);
                float d2 = bx * bx + by * by;
                (int, int, int) c = sky;
                if (d2 < 1f)
                {
                    float bz = MathF.Sqrt(1 - d2);
                    float lambert = Math.Clamp(-0.45f * bx - 0.55f * by + 0.7f * bz, 0, 1);
                    float spec = MathF.Pow(Math.Clamp(-0.3f * bx - 0.4f * by + 0.87f * bz, 0, 1), 30);
                    var baseC = Lerp((120, 40, 20), (240, 110, 40), lambert);
                    c = Lerp(baseC, (255, 250, 235), spec);
                }
                else if (y > r * 0.92f + size * 0.28f && y < r * 0.92f + size * 0.36f && MathF.Abs(x + 0.5f - r) < size * 0.36f)
                {
                    c = Lerp(sky, (30, 40, 60), 0.45f); // its shadow on the ground
                }
                int i = (y * size + x) * 4;
                img.Pixels[i] = (byte)c.Item1;
                img.Pixels[i + 1] = (byte)c.Item2;
                img.Pixels[i + 2] = (byte)c.Item3;
                img.Pixels[i + 3] = 255;
            }
        return img;
    }

    private static (int, int, int) Lerp((int r, int g, int b) a, (int r, int g, int b) b, float t)
        => ((int)(a.r + (b.r - a.r) * t), (int)(a.g + (b.g - a.g) * t), (int)(a.b + (b.b - a.b) * t));
}
