using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>The machinery's materials, textures and shared meshes, made once per process and shared by every copy.</summary>
public static class MachineryLooks
{
    [SurvivesReset] // generated looks, the same for every run
    private static readonly Dictionary<string, Mesh> meshes = new();

    /// <summary>A mesh by key, built the first time it is asked for.</summary>
    public static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (meshes)
        {
            if (!meshes.TryGetValue(key, out var m)) meshes[key] = m = make();
            return m;
        }
    }

    [SurvivesReset] // generated looks, the same for every run
    private static readonly Dictionary<string, Material> materials = new();

    /// <summary>A material by key, made the first time it is asked for, so every copy of a template shares it.</summary>
    public static Material CachedMaterial(string key, Func<Material> make)
    {
        lock (materials)
        {
            if (!materials.TryGetValue(key, out var m)) materials[key] = m = make();
            return m;
        }
    }

    /// <summary>A child object showing <paramref name="mesh"/> at a local position.</summary>
    public static SceneObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 at, bool isStatic = false, bool shadows = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent(new MeshRenderer(mesh, material) { IsStatic = isStatic, CastShadows = shadows });
        return o;
    }

    private static readonly Color Hazard = new(1f, 0.8f, 0.1f);
    private static readonly Color Ink = new(0.08f, 0.07f, 0.06f);

    [SurvivesReset] private static readonly Lazy<Material> crate = new(() => new Material("TNTCrate") { Texture = CrateTexture(), Smoothness = 0.2f });
    [SurvivesReset] private static readonly Lazy<Material> crateFrame = new(() => new Material("TNTFrame")
    {
        Texture = ProceduralTexture.Wood(new Color(0.42f, 0.28f, 0.16f), new Color(0.26f, 0.16f, 0.09f), 128, 501), Smoothness = 0.1f,
    });
    [SurvivesReset] private static readonly Lazy<Material> hazardStripes = new(() => new Material("HazardStripes") { Texture = StripeTexture(), Smoothness = 0.35f });
    [SurvivesReset] private static readonly Lazy<Material> fuse = new(() => new Material("Fuse", new Color(0.25f, 0.2f, 0.15f)) { Smoothness = 0.05f });
    [SurvivesReset] private static readonly Lazy<Material> spark = new(() => new Material("Spark") { Blend = BlendMode.Additive, Texture = ProceduralTexture.SoftDot(), Unlit = true });
    [SurvivesReset] private static readonly Lazy<Material> smoke = new(() => new Material("Smoke") { Blend = BlendMode.Transparent, Texture = ProceduralTexture.SoftDot() });
    [SurvivesReset] private static readonly Lazy<Material> deck = new(() => new Material("BoardDeck")
    {
        Texture = ProceduralTexture.Wood(new Color(0.86f, 0.66f, 0.4f), new Color(0.6f, 0.4f, 0.2f), 256, 502), Smoothness = 0.25f,
    });
    [SurvivesReset] private static readonly Lazy<Material> spring = new(() => new Material("Spring", new Color(0.75f, 0.78f, 0.82f)) { Metallic = 1f, Smoothness = 0.8f });
    [SurvivesReset] private static readonly Lazy<Material> darkMetal = new(() => new Material("DarkMetal")
    {
        Texture = ProceduralTexture.BrushedMetal(new Color(0.32f, 0.34f, 0.38f), 128, 503), Metallic = 0.9f, Smoothness = 0.55f,
    });
    [SurvivesReset] private static readonly Lazy<Material> magnetRed = new(() => new Material("MagnetRed", new Color(0.86f, 0.12f, 0.12f)) { Smoothness = 0.65f, Metallic = 0.2f });
    [SurvivesReset] private static readonly Lazy<Material> magnetTip = new(() => new Material("MagnetTip")
    {
        Texture = ProceduralTexture.BrushedMetal(new Color(0.9f, 0.9f, 0.94f), 128, 504), Metallic = 1f, Smoothness = 0.85f,
    });

    public static Material Crate => crate.Value;
    public static Material CrateFrame => crateFrame.Value;
    public static Material HazardStripes => hazardStripes.Value;
    public static Material Fuse => fuse.Value;
    public static Material Spark => spark.Value;
    public static Material Smoke => smoke.Value;
    public static Material Deck => deck.Value;
    public static Material SpringSteel => spring.Value;
    public static Material DarkMetal => darkMetal.Value;
    public static Material MagnetRed => magnetRed.Value;
    public static Material MagnetTip => magnetTip.Value;

    /// <summary>A see-through, unlit glow of one colour: field volumes, marker arrows.</summary>
    public static Material Glow(string name, Color color, Texture? texture = null, bool additive = true) => new(name, color)
    {
        Blend = additive ? BlendMode.Additive : BlendMode.Transparent, Unlit = true, DoubleSided = true, Texture = texture,
    };

    /// <summary>Red planks with yellow-and-black hazard bands and the big black letters on a yellow label.</summary>
    public static Texture CrateTexture() => new Texture(256, 256, "TNTCrate").Fill((u, v) =>
    {
        // Hazard bands along the top and bottom edges.
        if (v is > 0.05f and < 0.15f || v is > 0.85f and < 0.95f)
            return ((int)MathF.Floor((u + v) * 10f) & 1) == 0 ? Hazard : Ink;
        // The label with the letters.
        if (u is > 0.14f and < 0.86f && v is > 0.33f and < 0.67f)
        {
            if (u < 0.16f || u > 0.84f || v < 0.35f || v > 0.65f) return Ink;
            return InLetters(u, v) ? Ink : Hazard;
        }
        // Planks: grain and a dark seam every quarter.
        float grain = ProceduralTexture.Fbm(u * 0.3f, v, 4, 3, 511);
        float seam = MathF.Abs(v * 4f - MathF.Round(v * 4f));
        var red = new Color(0.72f + 0.12f * grain, 0.1f + 0.05f * grain, 0.07f);
        return seam < 0.03f ? new Color(0.35f, 0.05f, 0.04f) : red;
    });

    // T, N, T in strokes across the label (v grows downward).
    private static bool InLetters(float u, float v)
    {
        const float top = 0.39f, bottom = 0.61f, stroke = 0.05f, w = 0.17f;
        if (v < top || v > bottom) return false;
        for (int i = 0; i < 3; i++)
        {
            float x0 = 0.205f + i * 0.205f, x = (u - x0) / w;
            if (x < 0f || x > 1f) continue;
            float y = (v - top) / (bottom - top);
            if (i != 1) return y < stroke / (bottom - top) || MathF.Abs(x - 0.5f) < stroke / w / 2f;
            // The faces' u runs right to left as seen, so the diagonal is drawn mirrored.
            return x < stroke / w || x > 1f - stroke / w || MathF.Abs(1f - x - y) < stroke / w * 0.8f;
        }
        return false;
    }

    public static Texture StripeTexture() => new Texture(128, 32, "HazardStripes").Fill((u, v) =>
        ((int)MathF.Floor((u * 4f + v) * 2f) & 1) == 0 ? Hazard : Ink);

    /// <summary>Bright chevrons pointing toward +v on a clear ground, for scrolling arrows.</summary>
    public static Texture ChevronTexture(Color color) => new Texture(64, 64, "Chevrons").Fill((u, v) =>
    {
        float x = MathF.Abs(u - 0.5f) * 2f;
        float y = (v * 2f) % 1f;
        float d = MathF.Abs(y - (0.3f + 0.4f * x));
        float a = d < 0.12f ? 1f - d / 0.12f : 0f;
        return color.WithAlpha(MathF.Min(1f, a * 1.4f) * (1f - 0.4f * x));
    });

    /// <summary>Soft vertical streaks fading at both ends: moving air.</summary>
    public static Texture StreakTexture(Color color) => new Texture(64, 128, "Streaks").Fill((u, v) =>
    {
        float n = ProceduralTexture.Noise(u * 16f, v * 2f, 16, 521);
        float a = MathF.Max(0f, n - 0.55f) * 2.2f * MathF.Sin(MathF.PI * v);
        return color.WithAlpha(a);
    });
}
