/*
 * Gives the moving machinery its shared looks and a few helpers for building parts from them. The
 * material fields hold only a recipe until a property first reads them; from then on that property
 * hands out the same instance. Meshes work alike, but through a dictionary under string keys,
 * filled by Cached. Part then joins a mesh and a material into a child object, while AddHazardTop
 * works a step earlier, adding coloured quads to a mesh still being built. Since instances are
 * shared, changing a material or mesh after it is handed out changes every object that shows it.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Materials and shared meshes of the moving machinery, the doors, keys, triggers, signs and the
/// piano: made once per process and shared by every copy of a template.
/// </summary>
public static class MovingPartLooks
{
    /// <summary>
    /// Wraps the recipe without running it, so initialising this class generates no textures. With
    /// this constructor Lazy runs the recipe once even when threads race for it, and keeps an
    /// exception it throws, so a failed recipe is not tried again.
    /// </summary>
    private static Lazy<Material> L(Func<Material> make) => new(make);

    private static readonly Lazy<Material> iron = L(() => new Material("MachineIron")
    {
        Texture = ProceduralTexture.BrushedMetal(new Color(0.42f, 0.45f, 0.5f), seed: 61), Metallic = 0.9f, Smoothness = 0.55f,
    });
    private static readonly Lazy<Material> darkIron = L(() => new Material("MachineDarkIron", new Color(0.2f, 0.21f, 0.24f)) { Metallic = 0.8f, Smoothness = 0.4f });
    /// <summary>
    /// White leaves vertex colours unchanged when they tint it, so the stripes of AddHazardTop show
    /// in the colours written there.
    /// </summary>
    private static readonly Lazy<Material> hazard = L(() => new Material("Hazard", Color.White) { Smoothness = 0.35f });
    private static readonly Lazy<Material> rubberBelt = L(() => new Material("Belt")
    {
        Texture = ProceduralTexture.Rubber(new Color(0.16f, 0.17f, 0.19f), seed: 62), Smoothness = 0.15f,
    });
    private static readonly Lazy<Material> sack = L(() => new Material("Sack")
    {
        Texture = ProceduralTexture.Paper(new Color(0.72f, 0.6f, 0.42f), seed: 63), Smoothness = 0.05f,
    });
    private static readonly Lazy<Material> trail = L(() => new Material("RoadTrail", new Color(0.45f, 0.85f, 1f, 0.8f))
    {
        Emission = new Color(0.3f, 0.7f, 1f), Unlit = true, Blend = BlendMode.Transparent, ReceiveShadows = false,
    });
    private static readonly Lazy<Material> thruster = L(() => new Material("Thruster", new Color(0.5f, 0.9f, 1f)) { Emission = new Color(0.5f, 1.1f, 1.6f), Unlit = true });
    /// <summary>
    /// Locked and open are separate materials, here and for the bars, signs and lasers below. A
    /// state change should swap the material on one renderer; recolouring the shared one would
    /// change every other copy too.
    /// </summary>
    private static readonly Lazy<Material> lockedRed = L(() => new Material("LockedLight", new Color(1f, 0.25f, 0.2f)) { Emission = new Color(1.6f, 0.25f, 0.15f), Unlit = true });
    private static readonly Lazy<Material> openGreen = L(() => new Material("OpenLight", new Color(0.3f, 1f, 0.45f)) { Emission = new Color(0.3f, 1.5f, 0.5f), Unlit = true });
    private static readonly Lazy<Material> unlitLamp = L(() => new Material("LampOff", new Color(0.22f, 0.2f, 0.2f)) { Smoothness = 0.6f });
    private static readonly Lazy<Material> barLocked = L(() => new Material("DoorBarsLocked", new Color(0.62f, 0.18f, 0.16f)) { Metallic = 0.6f, Smoothness = 0.5f });
    private static readonly Lazy<Material> barOpen = L(() => new Material("DoorBarsOpen", new Color(0.2f, 0.55f, 0.3f)) { Metallic = 0.6f, Smoothness = 0.5f });
    private static readonly Lazy<Material> showLocked = L(() => new Material("DoorSignLocked", new Color(1f, 0.78f, 0.3f)) { Emission = new Color(0.9f, 0.6f, 0.1f), Unlit = true });
    private static readonly Lazy<Material> showOpen = L(() => new Material("DoorSignOpen", new Color(0.4f, 1f, 0.55f)) { Emission = new Color(0.3f, 1.1f, 0.45f), Unlit = true });
    private static readonly Lazy<Material> laserOn = L(() => new Material("LaserOn", new Color(1f, 0.2f, 0.25f, 0.75f)) { Emission = new Color(2f, 0.25f, 0.3f), Unlit = true, Blend = BlendMode.Additive, ReceiveShadows = false });
    /// <summary>
    /// Differs from the lit beam in hue, in alpha (0.15 against 0.75) and in a much weaker
    /// emission, so the beam turns faint but is still drawn.
    /// </summary>
    private static readonly Lazy<Material> laserOff = L(() => new Material("LaserOff", new Color(0.3f, 1f, 0.45f, 0.15f)) { Emission = new Color(0.1f, 0.4f, 0.15f), Unlit = true, Blend = BlendMode.Additive, ReceiveShadows = false });
    private static readonly Lazy<Material> rush = L(() => new Material("RushField", new Color(0.3f, 0.75f, 1f, 0.4f)) { Unlit = true, Blend = BlendMode.Transparent, DoubleSided = true, ReceiveShadows = false });
    private static readonly Lazy<Material> ghostWall = L(() => new Material("DisappearWall", new Color(0.7f, 0.5f, 1f, 0.55f)) { Emission = new Color(0.35f, 0.2f, 0.6f), Blend = BlendMode.Transparent, Smoothness = 0.8f });
    private static readonly Lazy<Material> triggerPad = L(() => new Material("TriggerPad", new Color(0.75f, 0.55f, 1f)) { Emission = new Color(0.55f, 0.3f, 1.1f), Smoothness = 0.7f });
    private static readonly Lazy<Material> ivory = L(() => new Material("Ivory", new Color(0.96f, 0.95f, 0.9f)) { Smoothness = 0.75f });
    private static readonly Lazy<Material> ebony = L(() => new Material("Ebony", new Color(0.08f, 0.08f, 0.09f)) { Smoothness = 0.8f });
    private static readonly Lazy<Material> keyGlow = L(() => new Material("KeyGlow", new Color(1f, 0.8f, 0.35f, 0.22f)) { Emission = new Color(0.35f, 0.25f, 0.08f), Unlit = true, Blend = BlendMode.Additive, ReceiveShadows = false });
    private static readonly Lazy<Material> signBoard = L(() => new Material("SignBoard")
    {
        Texture = ProceduralTexture.Wood(new Color(0.3f, 0.22f, 0.16f), new Color(0.2f, 0.14f, 0.1f), seed: 64), Smoothness = 0.2f,
    });

    public static Material Iron => iron.Value;
    public static Material DarkIron => darkIron.Value;
    /// <summary>White, tinted by vertex colours (hazard stripes, belt arrows).</summary>
    public static Material Hazard => hazard.Value;
    public static Material Belt => rubberBelt.Value;
    public static Material Sack => sack.Value;
    public static Material Trail => trail.Value;
    public static Material Thruster => thruster.Value;
    public static Material LockedLight => lockedRed.Value;
    public static Material OpenLight => openGreen.Value;
    public static Material LampOff => unlitLamp.Value;
    public static Material BarsLocked => barLocked.Value;
    public static Material BarsOpen => barOpen.Value;
    public static Material SignLocked => showLocked.Value;
    public static Material SignOpen => showOpen.Value;
    public static Material LaserOn => laserOn.Value;
    public static Material LaserOff => laserOff.Value;
    public static Material RushField => rush.Value;
    public static Material DisappearWall => ghostWall.Value;
    public static Material TriggerPad => triggerPad.Value;
    public static Material Ivory => ivory.Value;
    public static Material Ebony => ebony.Value;
    public static Material KeyGlow => keyGlow.Value;
    public static Material SignBoard => signBoard.Value;

    /// <summary>
    /// The key alone decides which mesh comes back, so it must include whatever changes the shape,
    /// such as a size. Two recipes under one key would both yield whichever was built first. This
    /// table is separate from the one in MachineryLooks, so equal keys there do not clash.
    /// </summary>
    [SurvivesReset] // meshes built once per process and shared by every copy of a template
    private static readonly Dictionary<string, Mesh> meshes = new();

    /// <summary>The mesh made by <paramref name="make"/> under <paramref name="key"/>, built on first use.</summary>
    public static Mesh Cached(string key, Func<Mesh> make)
    {
        // The lock is held while the mesh is built, so two threads cannot build it twice, though
        // other keys wait as well. A recipe may itself call Cached, because the same thread can
        // enter the lock again.
        lock (meshes)
        {
            // If the recipe throws, nothing is stored and the next call tries again.
            if (!meshes.TryGetValue(key, out var m)) meshes[key] = m = make();
            return m;
        }
    }

    /// <summary>A child object showing <paramref name="mesh"/> at <paramref name="at"/>.</summary>
    public static SceneObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 at, Quaternion? rotation = null, bool shadows = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        // Without a rotation the new object's own default is left alone.
        if (rotation is { } r) o.Transform.LocalRotation = r;
        o.AddComponent(new MeshRenderer(mesh, material) { CastShadows = shadows });
        return o;
    }

    /// <summary>Yellow and black diagonal stripes across a box's top face: the edge of something that moves.</summary>
    public static void AddHazardTop(MeshBuilder b, Vector3 centre, Vector2 size, float stripe = 0.35f)
    {
        // Rounding up keeps stripes no wider than asked while filling the width exactly: 2 units
        // at 0.35 gives 5.71, so 6 stripes of 0.333. The minimum of 1 avoids dividing by zero when
        // the width is 0.
        int n = Math.Max(1, (int)MathF.Ceiling(size.X / stripe));
        float w = size.X / n;
        for (int i = 0; i < n; i++)
        {
            // Yellow comes first at the low x end; an even count therefore ends in black, an odd
            // one in yellow.
            b.VertexColor = (i & 1) == 0 ? new Color(0.98f, 0.78f, 0.12f) : new Color(0.1f, 0.1f, 0.11f);
            float x0 = centre.X - size.X / 2 + i * w, x1 = x0 + w;
            // The size's Y is the extent along z, so stripes run straight along z and follow one
            // another along x. The height is taken from the centre unchanged, so pass the centre
            // of the top face, not of the box.
            float z0 = centre.Z - size.Y / 2, z1 = centre.Z + size.Y / 2;
            // This corner order turns counter-clockwise seen from above, agreeing with the upward
            // normal.
            b.AddQuad(new(x0, centre.Y, z0), new(x0, centre.Y, z1), new(x1, centre.Y, z1), new(x1, centre.Y, z0), Vector3.UnitY);
        }
        // Geometry added later would otherwise take the last stripe's colour. The builder's
        // earlier colour is not restored, so a caller using its own must set it again.
        b.VertexColor = Color.White;
    }

    public static PhysicMaterial Surface(PieceFamily family) => Looks.Surface(family);
}
