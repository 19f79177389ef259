/*
 * Builds surface pictures by handing Texture.Fill a function that turns (u, v) into a colour. The
 * noise is layered: Hash scrambles a lattice cell and a seed, Lattice wraps the cell into its
 * period and scales the hash to a float, Noise blends four lattice corners, and Fbm sums octaves
 * of Noise. Most materials shape that value into a brightness factor or a mix of two colours,
 * while the checker and the soft dot need only geometry. The class keeps no state and caches
 * nothing, so calls can come in any order and repeating one does the whole fill again.
 */
namespace Rolvia.Platform.Rendering;

/// <summary>
/// Deterministic tileable noise and the surface pictures built from it (wood, stone, paper, ice, iron,
/// rubber, tiles). The same seed gives the same picture on every run, so screenshots can be compared.
/// </summary>
public static class ProceduralTexture
{
    private static uint Hash(int x, int y, int seed)
    {
        // The products are meant to wrap modulo 2^32; unchecked keeps that true even in a build
        // that checks arithmetic overflow.
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2147483647u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    private static float Lattice(int x, int y, int period, int seed)
    {
        // C# gives % the sign of the left side, so the period is added and the remainder taken
        // again: with period 4, cell -1 becomes 3. The period must not be zero.
        int px = ((x % period) + period) % period, py = ((y % period) + period) % period;
        // The low 24 bits fit a float exactly, so the result covers 0 to 1 with both ends
        // included.
        return (Hash(px, py, seed) & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Value noise in [0, 1] that repeats every <paramref name="period"/> lattice cells.</summary>
    public static float Noise(float x, float y, int period, int seed = 0)
    {
        // Floor, unlike a plain cast, rounds negatives down: -0.25 lies in cell -1 at fraction
        // 0.75.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // This easing has zero slope at 0 and 1, which hides creases where cells meet.
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Lattice(x0, y0, period, seed), b = Lattice(x0 + 1, y0, period, seed);
        float c = Lattice(x0, y0 + 1, period, seed), d = Lattice(x0 + 1, y0 + 1, period, seed);
        // Bilinear blend multiplied out; with sx and sy both 1 everything cancels except d.
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>Fractal noise over (u, v) in [0, 1): tileable, in [0, 1].</summary>
    public static float Fbm(float u, float v, int basePeriod, int octaves, int seed = 0, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        int period = basePeriod;
        for (int o = 0; o < octaves; o++)
        {
            // Scaling the coordinates by the same period that Noise wraps at makes each octave
            // repeat at u or v = 1. The seed offset keeps octaves from sharing a lattice.
            sum += Noise(u * period, v * period, period, seed + o * 131) * amp;
            norm += amp;
            amp *= gain;
            period *= 2;
        }
        // Dividing by the summed weights restores the 0 to 1 range (1.75 for three octaves at gain
        // 0.5), so at least one octave is needed.
        return sum / norm;
    }

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>Wood with long grain running along u and darker rings.</summary>
    public static Texture Wood(Color light, Color dark, int size = 256, int seed = 1)
    {
        return new Texture(size, size, "Wood").Fill((u, v) =>
        {
            float warp = Fbm(u, v, 4, 4, seed) * 2.2f;
            // A whole number of rings lets the pattern meet itself at v = 0 and 1.
            float rings = v * 9f + warp;
            float ring = 0.5f + 0.5f * MathF.Sin(rings * MathF.Tau);
            // Cubing narrows the dark bands: 0.5 drops to 0.125.
            ring = MathF.Pow(ring, 3f);
            float fibre = Fbm(u * 0.25f, v * 4f % 1f, 8, 3, seed + 7);
            var c = Mix(light, dark, Math.Clamp(ring * 0.65f + fibre * 0.35f, 0f, 1f));
            return c.WithAlpha(1f);
        });
    }

    /// <summary>Speckled stone with soft blotches.</summary>
    public static Texture Stone(Color baseColor, float contrast = 0.35f, int size = 256, int seed = 2)
    {
        return new Texture(size, size, "Stone").Fill((u, v) =>
        {
            float blotch = Fbm(u, v, 4, 5, seed);
            float speck = Noise(u * 96, v * 96, 96, seed + 3);
            // Both noises are centred on zero, so contrast 0.35 keeps k between 0.545 and 1.455.
            float k = 1f + (blotch - 0.5f) * contrast * 2f + (speck - 0.5f) * contrast * 0.6f;
            return new Color(baseColor.r * k, baseColor.g * k, baseColor.b * k, 1f);
        });
    }

    /// <summary>Square tiles with mortar lines: a paved stone road.</summary>
    public static Texture Tiles(Color tile, Color mortar, int tilesAcross = 4, int size = 256, int seed = 3)
    {
        return new Texture(size, size, "Tiles").Fill((u, v) =>
        {
            float tu = u * tilesAcross, tv = v * tilesAcross;
            int cx = (int)tu, cy = (int)tv;
            float fx = tu - cx, fy = tv - cy;
            float edge = MathF.Min(MathF.Min(fx, 1 - fx), MathF.Min(fy, 1 - fy));
            // Hashing the cell, not the pixel, gives a whole tile one shade, from 0.85 to 1.15.
            float shade = 0.85f + 0.3f * (Hash(cx, cy, seed) & 0xFF) / 255f;
            float grain = Fbm(u, v, 8, 4, seed + 1);
            var c = tile * (shade * (0.85f + 0.3f * grain));
            // Pure mortar up to 0.03 of a tile from its edge, then a ramp to pure tile at 0.06.
            float m = Math.Clamp((edge - 0.03f) / 0.03f, 0f, 1f);
            return Mix(mortar, c, m).WithAlpha(1f);
        });
    }

    /// <summary>Light fibrous paper.</summary>
    public static Texture Paper(Color tint, int size = 128, int seed = 4)
    {
        return new Texture(size, size, "Paper").Fill((u, v) =>
        {
            float f = Fbm(u, v, 16, 3, seed);
            float k = 0.92f + 0.1f * f;
            return new Color(tint.r * k, tint.g * k, tint.b * k, 1f);
        });
    }

    /// <summary>Ice: pale blue with cracks; alpha carries the transparency.</summary>
    public static Texture Ice(Color tint, float alpha = 0.7f, int size = 256, int seed = 5)
    {
        return new Texture(size, size, "Ice").Fill((u, v) =>
        {
            float n = Fbm(u, v, 4, 5, seed);
            // Peaks at 1 where the noise crosses 0.5, which traces thin winding lines; the power
            // below turns 0.9 into about 0.08.
            float crack = 1f - MathF.Abs(Fbm(u, v, 6, 3, seed + 9) * 2f - 1f);
            crack = MathF.Pow(crack, 24f);
            var c = Mix(tint, Color.White, n * 0.35f + crack * 0.6f);
            return c.WithAlpha(Math.Clamp(alpha + crack * 0.25f, 0f, 1f));
        });
    }

    /// <summary>Dark brushed metal.</summary>
    public static Texture BrushedMetal(Color tint, int size = 128, int seed = 6)
    {
        return new Texture(size, size, "Metal").Fill((u, v) =>
        {
            // Few cells along u and many along v stretch the noise into streaks running along u.
            float streak = Noise(u * 2, v * 128, 128, seed) * 0.6f + Noise(u * 4, v * 64, 64, seed + 1) * 0.4f;
            float k = 0.8f + 0.35f * streak;
            return new Color(tint.r * k, tint.g * k, tint.b * k, 1f);
        });
    }

    /// <summary>Rubber with fine grit.</summary>
    public static Texture Rubber(Color tint, int size = 128, int seed = 7)
    {
        return new Texture(size, size, "Rubber").Fill((u, v) =>
        {
            float g = Noise(u * 64, v * 64, 64, seed);
            float k = 0.9f + 0.15f * g;
            return new Color(tint.r * k, tint.g * k, tint.b * k, 1f);
        });
    }

    public static Texture Checker(Color a, Color b, int cells = 8, int size = 128)
    {
        // Point filtering without mipmaps keeps the square edges hard.
        return new Texture(size, size, "Checker") { Filter = TextureFilter.Point, Mipmaps = false }
            .Fill((u, v) => (((int)(u * cells) + (int)(v * cells)) & 1) == 0 ? a : b);
    }

    /// <summary>A soft round spot (white, alpha fading to the rim): the default particle.</summary>
    public static Texture SoftDot(int size = 64)
    {
        var t = new Texture(size, size, "SoftDot") { Wrap = TextureWrap.Clamp };
        return t.Fill((u, v) =>
        {
            float dx = u * 2 - 1, dy = v * 2 - 1;
            // Reaches 1 at the middle of each side and about 1.41 in the corners, which the clamp
            // below makes fully transparent.
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp(1f - r, 0f, 1f);
            return new Color(1, 1, 1, a * a * (3 - 2 * a));
        });
    }
}
