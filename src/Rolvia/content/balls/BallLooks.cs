using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The balls' and the switch pads' materials. Made once per process: textures are generated on the
/// CPU and shared by every scene.
/// </summary>
public static class BallLooks
{
    private static readonly Lazy<Material[]> balls = new(MakeBalls);
    private static readonly Lazy<Material[]> pads = new(MakePads);
    private static readonly Lazy<Material> padRim = new(() => new Material("SwitchPadRim", new Color(0.32f, 0.33f, 0.36f))
    {
        Texture = ProceduralTexture.BrushedMetal(new Color(0.85f, 0.85f, 0.88f), 128, 61),
        Smoothness = 0.7f,
        Metallic = 0.8f,
    });

    /// <summary>The ball materials, indexed by <see cref="GE.BallType"/>.</summary>
    public static Material Ball(GE.BallType t) => balls.Value[(int)t];

    /// <summary>The pad looks, indexed by the type a pad makes: the pad shows the ball it gives.</summary>
    public static Material[] PadMaterials => pads.Value;
    public static Material PadRim => padRim.Value;

    /// <summary>A colour that stands for each ball on pads, effects and the HUD.</summary>
    public static Color Signature(GE.BallType t) => t switch
    {
        GE.BallType.WoodenBall => new Color(0.86f, 0.58f, 0.3f),
        GE.BallType.StoneBall => new Color(0.62f, 0.62f, 0.64f),
        GE.BallType.PaperBall => new Color(0.96f, 0.94f, 0.86f),
        GE.BallType.IceBall => new Color(0.55f, 0.85f, 1f),
        GE.BallType.IronBall => new Color(0.3f, 0.32f, 0.38f),
        GE.BallType.RubberBall => new Color(0.9f, 0.16f, 0.12f),
        _ => new Color(1f, 0.74f, 0.3f),
    };

    private static Material[] MakeBalls() => new[]
    {
        // Wood: warm, with long dark grain lines.
        new Material("WoodenBall") { Texture = ProceduralTexture.Wood(new Color(0.88f, 0.64f, 0.38f), new Color(0.45f, 0.26f, 0.11f), 256, 41), Smoothness = 0.3f },
        new Material("StoneBall") { Texture = ProceduralTexture.Stone(new Color(0.55f, 0.55f, 0.57f), 0.5f, 256, 42), Smoothness = 0.08f },
        new Material("PaperBall") { Texture = ProceduralTexture.Paper(new Color(0.98f, 0.96f, 0.9f), 128, 43), Smoothness = 0.03f },
        new Material("IceBall", new Color(0.82f, 0.94f, 1f, 0.6f))
        {
            Texture = ProceduralTexture.Ice(new Color(0.7f, 0.88f, 1f), 0.75f, 256, 44),
            Blend = BlendMode.Transparent, Smoothness = 0.95f, Emission = new Color(0.03f, 0.06f, 0.09f),
        },
        new Material("IronBall", new Color(0.34f, 0.35f, 0.39f)) { Texture = ProceduralTexture.BrushedMetal(new Color(0.78f, 0.79f, 0.84f), 128, 45), Smoothness = 0.82f, Metallic = 1f },
        new Material("RubberBall", new Color(0.88f, 0.14f, 0.1f)) { Texture = ProceduralTexture.Rubber(Color.White, 128, 46), Smoothness = 0.45f },
        new Material("GlowBall", new Color(1f, 0.88f, 0.6f)) { Emission = new Color(1f, 0.6f, 0.2f), Smoothness = 0.5f },
    };

    private static Material[] MakePads()
    {
        var list = new Material[7];
        for (int i = 0; i < 7; i++)
        {
            var t = (GE.BallType)i;
            var c = Signature(t);
            list[i] = new Material("SwitchPad" + t, c)
            {
                Texture = ProceduralTexture.Tiles(Color.White, new Color(0.55f, 0.55f, 0.55f), 2, 128, 70 + i),
                Emission = c * 0.35f,
                Smoothness = 0.5f,
            };
        }
        return list;
    }
}
