using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The materials of course pieces and props, made once per process and shared, so pieces of the same
/// material merge into one chunk mesh. Textures are procedural and seeded: every run looks the same.
/// </summary>
public static class Looks
{
    private static readonly Lazy<Material> stoneRoad = new(() => new Material("StoneRoad")
    {
        Texture = ProceduralTexture.Tiles(new Color(0.74f, 0.71f, 0.66f), new Color(0.6f, 0.57f, 0.53f), tilesAcross: 2, seed: 11),
        Smoothness = 0.18f,
    });
    private static readonly Lazy<Material> stoneCurb = new(() => new Material("StoneCurb")
    {
        Texture = ProceduralTexture.Stone(new Color(0.86f, 0.84f, 0.8f), 0.18f, seed: 12),
        Smoothness = 0.25f,
    });
    private static readonly Lazy<Material> woodPlanks = new(() => new Material("WoodPlanks")
    {
        Texture = ProceduralTexture.Wood(new Color(0.78f, 0.58f, 0.36f), new Color(0.52f, 0.34f, 0.18f), seed: 21),
        Smoothness = 0.22f,
    });
    private static readonly Lazy<Material> rope = new(() => new Material("Rope", new Color(0.78f, 0.68f, 0.48f)) { Smoothness = 0.05f });
    private static readonly Lazy<Material> iceTop = new(() => new Material("IceTop")
    {
        Texture = ProceduralTexture.Ice(new Color(0.72f, 0.88f, 0.98f), alpha: 1f, seed: 31),
        Color = new Color(0.9f, 0.97f, 1f),
        Emission = new Color(0.05f, 0.09f, 0.13f),
        Smoothness = 0.95f,
        Metallic = 0.15f,
    });
    private static readonly Lazy<Material> steel = new(() => new Material("RailSteel")
    {
        Texture = ProceduralTexture.BrushedMetal(new Color(0.72f, 0.74f, 0.78f), seed: 41),
        Metallic = 1f,
        Smoothness = 0.78f,
    });
    private static readonly Lazy<Material> sleeper = new(() => new Material("RailSleeper")
    {
        Texture = ProceduralTexture.Wood(new Color(0.36f, 0.27f, 0.2f), new Color(0.24f, 0.17f, 0.12f), seed: 42),
        Smoothness = 0.08f,
    });
    private static readonly Lazy<Material> gold = new(() => new Material("Gold", new Color(0.95f, 0.76f, 0.3f)) { Metallic = 1f, Smoothness = 0.7f });
    private static readonly Lazy<Material> glowGreen = new(() => new Material("GlowGreen", new Color(0.35f, 0.95f, 0.5f)) { Emission = new Color(0.2f, 0.8f, 0.35f), Smoothness = 0.6f });
    private static readonly Lazy<Material> glowWarm = new(() => new Material("GlowWarm", new Color(1f, 0.9f, 0.65f)) { Emission = new Color(1.4f, 1.1f, 0.6f), Unlit = false });
    private static readonly Lazy<Material> cloth = new(() => new Material("Cloth", Color.White) { Smoothness = 0.1f, DoubleSided = true });
    private static readonly Lazy<Material> paint = new(() => new Material("Paint", Color.White) { Smoothness = 0.4f });

    public static Material StoneRoad => stoneRoad.Value;
    public static Material StoneCurb => stoneCurb.Value;
    public static Material WoodPlanks => woodPlanks.Value;
    public static Material Rope => rope.Value;
    public static Material IceTop => iceTop.Value;
    public static Material Steel => steel.Value;
    public static Material Sleeper => sleeper.Value;
    /// <summary>Polished metal for trims, poles and the destination.</summary>
    public static Material Gold => gold.Value;
    /// <summary>A soft green light: activated save points.</summary>
    public static Material GlowGreen => glowGreen.Value;
    /// <summary>Lamp light.</summary>
    public static Material GlowWarm => glowWarm.Value;
    /// <summary>White cloth, tinted by vertex colours: banners and flags.</summary>
    public static Material Cloth => cloth.Value;
    /// <summary>White paint, tinted by vertex colours: markings, pads, signs.</summary>
    public static Material Paint => paint.Value;

    // ---- surfaces for the physics ----

    private static readonly Lazy<PhysicMaterial> stoneSurface = new(() => new PhysicMaterial("Stone") { DynamicFriction = 0.7f, Bounciness = 0.05f });
    private static readonly Lazy<PhysicMaterial> woodSurface = new(() => new PhysicMaterial("Wood") { DynamicFriction = 0.6f, Bounciness = 0.1f });
    /// <summary>Ice keeps its low friction whatever touches it.</summary>
    private static readonly Lazy<PhysicMaterial> iceSurface = new(() => new PhysicMaterial("Ice") { DynamicFriction = 0.02f, FrictionCombine = PhysicMaterialCombine.Minimum });
    private static readonly Lazy<PhysicMaterial> ironSurface = new(() => new PhysicMaterial("Iron") { DynamicFriction = 0.35f, Bounciness = 0.05f });

    public static PhysicMaterial Surface(PieceFamily family) => family switch
    {
        PieceFamily.Stone => stoneSurface.Value,
        PieceFamily.Wood => woodSurface.Value,
        PieceFamily.Ice => iceSurface.Value,
        _ => ironSurface.Value,
    };

    /// <summary>The tag the floor of a family carries (ball sounds and effects tell floors apart by it).</summary>
    public static string FloorTag(PieceFamily family) => family switch
    {
        PieceFamily.Stone => "StoneFloor",
        PieceFamily.Wood => "WoodenFloor",
        PieceFamily.Ice => "IceFloor",
        _ => "Rail",
    };
}
