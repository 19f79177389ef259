/*
 * Builds the looks of the showcase in code: materials with procedurally generated textures, and
 * the daytime sky with its fog. Each method is a factory that shares no state with the others and
 * returns new objects, generating its textures again, so a caller should keep the result instead
 * of asking for it every frame. Balls returns its materials by position, so reordering the array
 * changes which ball gets which look.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Desktop.Showcase;

/// <summary>Materials of the showcase: the course surfaces and the seven balls.</summary>
internal static class ShowcaseLooks
{
    public static Material StoneRoad() => new("StoneRoad")
    {
        Texture = ProceduralTexture.Tiles(new Color(0.66f, 0.64f, 0.6f), new Color(0.32f, 0.3f, 0.28f), 4, 256, 11),
        Smoothness = 0.12f,
    };

    /// <summary>
    /// The least smooth of the course surfaces at 0.08; ice is the smoothest at 0.85.
    /// </summary>
    public static Material StoneSide() => new("StoneSide")
    {
        Texture = ProceduralTexture.Stone(new Color(0.5f, 0.48f, 0.45f), 0.4f, 256, 12),
        Smoothness = 0.08f,
    };

    public static Material WoodBoard() => new("WoodBoard")
    {
        Texture = ProceduralTexture.Wood(new Color(0.74f, 0.52f, 0.3f), new Color(0.42f, 0.25f, 0.12f), 256, 13),
        Smoothness = 0.22f,
    };

    public static Material IceBoard() => new("IceBoard", new Color(0.78f, 0.9f, 1f))
    {
        Texture = ProceduralTexture.Ice(new Color(0.7f, 0.86f, 0.98f), 1f, 256, 14),
        Smoothness = 0.85f,
    };

    /// <summary>
    /// The texture is a pale grey, and the darker iron tone is given by the material colour, as for
    /// the iron ball.
    /// </summary>
    public static Material IronRail() => new("IronRail", new Color(0.55f, 0.57f, 0.6f))
    {
        Texture = ProceduralTexture.BrushedMetal(new Color(0.8f, 0.8f, 0.82f), 128, 15),
        Smoothness = 0.75f,
        Metallic = 1f,
    };

    /// <summary>The seven balls' looks, in the order wood, stone, paper, ice, iron, rubber, glow.</summary>
    public static Material[] Balls() => new[]
    {
        new Material("WoodenBall") { Texture = ProceduralTexture.Wood(new Color(0.86f, 0.62f, 0.36f), new Color(0.48f, 0.28f, 0.12f), 256, 21), Smoothness = 0.3f },
        new Material("StoneBall") { Texture = ProceduralTexture.Stone(new Color(0.56f, 0.56f, 0.58f), 0.45f, 256, 22), Smoothness = 0.1f },
        new Material("PaperBall") { Texture = ProceduralTexture.Paper(new Color(0.97f, 0.95f, 0.88f), 128, 23), Smoothness = 0.04f },
        new Material("IceBall", new Color(0.8f, 0.93f, 1f, 0.62f)) { Texture = ProceduralTexture.Ice(new Color(0.72f, 0.88f, 1f), 0.8f, 256, 24), Blend = BlendMode.Transparent, Smoothness = 0.95f },
        new Material("IronBall", new Color(0.36f, 0.37f, 0.4f)) { Texture = ProceduralTexture.BrushedMetal(new Color(0.8f, 0.8f, 0.84f), 128, 25), Smoothness = 0.8f, Metallic = 1f },
        new Material("RubberBall", new Color(0.85f, 0.12f, 0.1f)) { Texture = ProceduralTexture.Rubber(Color.White, 128, 26), Smoothness = 0.4f },
        new Material("GlowBall", new Color(1f, 0.85f, 0.55f)) { Emission = new Color(1f, 0.55f, 0.15f), Smoothness = 0.5f },
    };

    /// <summary>
    /// FogColor repeats SkyHorizon so that distant objects fade into the horizon; change the two
    /// together. Linear fog starts at 25 and is complete at 160, so it is half strength at 92.5.
    /// </summary>
    public static SkyLook DaySky() => new()
    {
        SkyTop = new Color(0.2f, 0.42f, 0.8f),
        SkyHorizon = new Color(0.74f, 0.85f, 0.96f),
        SkyBottom = new Color(0.5f, 0.6f, 0.74f),
        SunDisc = new Color(1f, 0.96f, 0.84f, 1f),
        SunSize = 2.2f,
        Ambient = AmbientMode.Sky,
        AmbientIntensity = 0.55f,
        Fog = FogMode.Linear,
        FogColor = new Color(0.74f, 0.85f, 0.96f),
        FogStart = 25f,
        FogEnd = 160f,
    };

    /// <summary>A soft cloud sheet seen below the course (alpha from noise).</summary>
    public static Material Clouds() => new("Clouds", new Color(1f, 1f, 1f, 0.85f))
    {
        Texture = new Texture(256, 256, "Clouds").Fill((u, v) =>
        {
            float n = ProceduralTexture.Fbm(u, v, 4, 5, 31);
            // Cuts the noise into separate clouds: 0.42 or less is fully clear, and about 0.73 or
            // more is fully opaque. A noise value of 0.5 gives (0.5 - 0.42) * 3.2, an alpha of
            // about 0.26. Raising 0.42 opens wider gaps, and raising 3.2 hardens the edges.
            float a = Math.Clamp((n - 0.42f) * 3.2f, 0f, 1f);
            // The colour stays white even where alpha is 0, so filtering between texels brings no
            // dark fringe to the cloud edges.
            return new Color(1f, 1f, 1f, a);
        }),
        Blend = BlendMode.Transparent,
        Unlit = true,
        TextureScale = new Vector2(3, 3),
    };
}
