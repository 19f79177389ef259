using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>What a sky's panorama paints over its gradient.</summary>
public sealed record PanoramaRecipe
{
    /// <summary>Share of the dome (and of the cloud sea below) under cloud, 0 to 1.</summary>
    public float CloudCover { get; init; }
    public Color CloudLight { get; init; } = Color.White;
    public Color CloudShadow { get; init; } = new(0.6f, 0.64f, 0.7f);
    /// <summary>How solid the thickest cloud is (1 hides what is behind it).</summary>
    public float CloudOpacity { get; init; } = 0.95f;
    /// <summary>Stars per 1,000 cells of the dome (0 for none) and their brightness.</summary>
    public float StarDensity { get; init; }
    public float StarBrightness { get; init; } = 1f;
    /// <summary>Stars below the horizon as well (space all round rather than a cloud sea).</summary>
    public bool StarsAllRound { get; init; }
    public bool GalaxyBand { get; init; }
    public bool Planet { get; init; }
    /// <summary>Towards the sun or moon: clouds there get a bright lining and a halo shows through them.</summary>
    public Vector3 LightDirection { get; init; } = Vector3.UnitY;
    public Color LightGlow { get; init; } = Color.White;
    public int Seed { get; init; } = 1;
    public int Width { get; init; } = 2048;
}

/// <summary>
/// Bakes a sky's clouds, stars, galaxy or planet into one equirectangular picture, once per recipe
/// per process (the bake takes tens of milliseconds on every core, the picture eight megabytes).
/// </summary>
public static class SkyPanorama
{
    [SurvivesReset] // generated pictures depend on nothing but their recipe
    private static readonly Dictionary<PanoramaRecipe, Texture> Baked = new();

    public static Texture For(PanoramaRecipe recipe)
    {
        lock (Baked)
        {
            if (!Baked.TryGetValue(recipe, out var t)) Baked[recipe] = t = Bake(recipe);
            return t;
        }
    }

    public static Vector3 Direction(float u, float v)
    {
        float phi = (u - 0.5f) * MathF.Tau, theta = v * MathF.PI;
        float s = MathF.Sin(theta);
        return new Vector3(MathF.Sin(phi) * s, MathF.Cos(theta), MathF.Cos(phi) * s);
    }

    public static Texture Bake(PanoramaRecipe r)
    {
        int w = r.Width, h = w / 2;
        var tex = new Texture(w, h, "SkyPanorama") { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Repeat, Mipmaps = false };
        var px = tex.Pixels;
        var light = Vector3.Normalize(r.LightDirection);
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                var c = Shade(r, Direction((x + 0.5f) / w, (y + 0.5f) / h), light);
                int i = (y * w + x) * 4;
                px[i] = Byte(c.r); px[i + 1] = Byte(c.g); px[i + 2] = Byte(c.b); px[i + 3] = Byte(c.a);
            }
        });
        tex.Apply();
        return tex;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static float Fbm(float x, float y, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += ProceduralTexture.Noise(x, y, 1 << 16, seed + o * 131) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2.03f; y *= 2.03f;
        }
        return sum / norm;
    }

    /// <summary>Straight-alpha colour laid over the gradient in direction <paramref name="d"/>.</summary>
    private static Color Shade(PanoramaRecipe r, Vector3 d, Vector3 light)
    {
        // Back to front: stars and galaxy, the planet, then clouds.
        Vector3 rgb = Vector3.Zero;
        float a = 0f;
        void Over(Vector3 col, float alpha)
        {
            if (alpha <= 0f) return;
            float na = alpha + a * (1 - alpha);
            rgb = (col * alpha + rgb * a * (1 - alpha)) / MathF.Max(na, 1e-5f);
            a = na;
        }

        bool space = r.StarsAllRound || d.Y > 0f;
        if (r.StarDensity > 0f && space) Over(StarColor(r, d, out float sa), sa * Smooth(-0.02f, 0.12f, r.StarsAllRound ? 1f : d.Y));
        if (r.GalaxyBand) { var g = Galaxy(r, d, out float ga); Over(g, ga); }
        if (r.Planet) { var p = PlanetAt(r, d, light, out float pa); Over(p, pa); }
        if (r.CloudCover > 0f) { var c = Clouds(r, d, light, out float ca); Over(c, ca); }
        return new Color(rgb.X, rgb.Y, rgb.Z, a);
    }

    private static uint Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 73856093u ^ (uint)y * 19349663u ^ (uint)z * 83492791u ^ (uint)seed * 2654435761u;
            h = (h ^ (h >> 15)) * 2246822519u;
            h = (h ^ (h >> 13)) * 3266489917u;
            return h ^ (h >> 16);
        }
    }

    private static Vector3 StarColor(PanoramaRecipe r, Vector3 d, out float alpha)
    {
        const float cells = 160f;
        var p = d * cells;
        int cx = (int)MathF.Floor(p.X), cy = (int)MathF.Floor(p.Y), cz = (int)MathF.Floor(p.Z);
        uint h = Hash(cx, cy, cz, r.Seed);
        alpha = 0f;
        if ((h & 0xFFFF) / 65535f * 1000f > r.StarDensity) return Vector3.Zero;
        var centre = new Vector3(cx + 0.2f + ((h >> 16) & 0xFF) / 255f * 0.6f, cy + 0.2f + ((h >> 24) & 0xFF) / 255f * 0.6f, cz + 0.5f);
        // Distance from the star's direction, in cells.
        var sd = Vector3.Normalize(centre) * cells;
        float dist = (p - sd).Length();
        float mag = ((h >> 8) & 0xFF) / 255f;
        float size = 0.18f + mag * mag * 0.32f;
        alpha = MathF.Exp(-dist * dist / (size * size)) * (0.35f + 0.65f * mag) * r.StarBrightness;
        alpha = Math.Clamp(alpha, 0f, 1f);
        float warm = ((h >> 4) & 0xF) / 15f;
        return Vector3.Lerp(new Vector3(0.75f, 0.85f, 1f), new Vector3(1f, 0.9f, 0.75f), warm);
    }

    private static Vector3 Galaxy(PanoramaRecipe r, Vector3 d, out float alpha)
    {
        // Tilted so that it crosses the view ahead and below the horizon, where the play camera looks.
        var n = Vector3.Normalize(new Vector3(-0.3f, 1f, 0.35f));
        float off = Vector3.Dot(d, n);
        // Position along the band, for its mottling.
        var t1 = Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX));
        var t2 = Vector3.Cross(n, t1);
        float along = MathF.Atan2(Vector3.Dot(d, t2), Vector3.Dot(d, t1));
        float mottle = Fbm(along * 6f + 40f, off * 18f + 40f, 5, r.Seed + 7);
        float dust = Smooth(0.45f, 0.7f, Fbm(along * 11f + 9f, off * 40f + 3f, 4, r.Seed + 9));
        float core = MathF.Exp(-off * off / 0.012f);
        float halo = MathF.Exp(-off * off / 0.06f);
        float bright = 0.5f + 0.5f * MathF.Cos(along - 0.8f);
        alpha = Math.Clamp((core * (0.55f + 0.6f * mottle) * (1f - 0.7f * dust * core) + halo * 0.25f * mottle) * (0.45f + 0.55f * bright), 0f, 0.9f);
        var warm = new Vector3(1f, 0.86f, 0.7f);
        var cool = new Vector3(0.55f, 0.5f, 0.95f);
        return Vector3.Lerp(cool, warm, Math.Clamp(core * bright, 0f, 1f));
    }

    private static Vector3 PlanetAt(PanoramaRecipe r, Vector3 d, Vector3 light, out float alpha)
    {
        // The viewer sits 3.5 % of a radius above the surface: the limb lies about 15 degrees below the horizon.
        const float height = 1.035f;
        var o = new Vector3(0, height, 0);
        float b = Vector3.Dot(o, d), c = Vector3.Dot(o, o) - 1f;
        float disc = b * b - c;
        // The thin atmosphere glows just above the limb.
        float limbGap = MathF.Sqrt(MathF.Max(0f, -disc));
        alpha = 0f;
        var glowCol = new Vector3(0.45f, 0.72f, 1f);
        if (disc < 0f || b > 0f)
        {
            alpha = MathF.Exp(-limbGap * 55f) * 0.85f * (d.Y < 0.2f ? 1f : 0f);
            return glowCol;
        }
        float t = -b - MathF.Sqrt(disc);
        var n = Vector3.Normalize(o + d * t);
        float lon = MathF.Atan2(n.X, n.Z), lat = MathF.Asin(Math.Clamp(n.Y, -1f, 1f));
        float land = Fbm(lon * 3f + 10f, lat * 6f + 10f, 6, r.Seed + 21);
        float cloud = Fbm(lon * 5f + 3f, lat * 12f + 5f, 5, r.Seed + 23);
        var ocean = new Vector3(0.04f, 0.16f, 0.42f);
        var ground = Vector3.Lerp(new Vector3(0.18f, 0.34f, 0.14f), new Vector3(0.52f, 0.44f, 0.28f), Smooth(0.55f, 0.75f, land));
        var col = land > 0.53f ? ground : Vector3.Lerp(ocean, new Vector3(0.06f, 0.3f, 0.55f), Smooth(0.42f, 0.53f, land));
        col = Vector3.Lerp(col, new Vector3(0.95f, 0.97f, 1f), Smooth(0.52f, 0.68f, cloud) * 0.9f);
        float lit = Math.Clamp(Vector3.Dot(n, light) * 1.5f + 0.35f, 0.08f, 1f);
        // Towards the limb the air thickens into blue.
        float rim = 1f - Math.Clamp(-Vector3.Dot(n, d), 0f, 1f);
        col = Vector3.Lerp(col * lit, glowCol * (0.4f + 0.6f * lit), MathF.Pow(rim, 3f) * 0.85f);
        alpha = 1f;
        return col;
    }

    private static Vector3 Clouds(PanoramaRecipe r, Vector3 d, Vector3 light, out float alpha)
    {
        float y = d.Y;
        float ay = MathF.Abs(y);
        // A cloud deck above and a sea of cloud below, both seen in perspective.
        float k = 1f / (ay + 0.1f);
        float qx = d.X * k * 0.9f, qz = d.Z * k * 0.9f;
        int seed = r.Seed + (y >= 0 ? 0 : 50);
        float n = Fbm(qx + 100f, qz + 100f, 5, seed);
        float thr = 0.74f - 0.46f * r.CloudCover;
        float dens = Smooth(thr - 0.04f, thr + 0.16f, n);
        // Near the horizon the pattern is too fine to show: it fades to its average haze.
        float far = 1f - Smooth(0.02f, 0.22f, ay);
        dens = dens * (1 - far) + Math.Clamp(r.CloudCover * 1.1f, 0f, 1f) * far;
        float thick = Smooth(thr, thr + 0.35f, n);
        var col = Vector3.Lerp(V(r.CloudLight), V(r.CloudShadow), thick * (1 - far * 0.6f));
        float toward = MathF.Max(0f, Vector3.Dot(d, light));
        float lining = MathF.Pow(toward, 24f) * (1f - thick) * 0.9f + MathF.Pow(toward, 6f) * 0.25f;
        col += V(r.LightGlow) * lining;
        alpha = Math.Clamp(dens * r.CloudOpacity, 0f, 1f);
        // A bright halo where the light shines through thinner cloud.
        alpha *= 1f - MathF.Pow(toward, 200f) * 0.6f;
        return Vector3.Min(col, Vector3.One);
    }

    private static Vector3 V(Color c) => new(c.r, c.g, c.b);
}
