/*
 * Builds the scene objects for wind zones, magnets, the force field and the scale fields in code,
 * out of meshes, materials, colliders and components. All pairs each machinery path with a
 * factory, and a factory call returns a new root object holding its visual children, a trigger
 * volume and the component that drives it. Meshes and materials are shared between these objects
 * through the MachineryLooks caches and the lazy fields here, so changing one at run time shows
 * wherever it is used. Sizes and strengths come mostly from MachineryTuning; visuals and trigger
 * are cut from the same numbers and must stay in step.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The field machinery. Wind zones ("Machinery/WindZone", "Machinery/WindZoneStrong") stand on a fan whose
/// blades turn under a grille, with streaks of air rising through a faint column. Magnets
/// ("Machinery/Magnet" fixed, "Machinery/MagnetBlock" a loose block that moves itself) are red with
/// polished poles inside a faint blue sphere of field with turning rings and motes drawn inward. The
/// force field ("Machinery/ForceField") is a see-through box of chevrons flowing the way it pushes; the
/// scale fields ("Machinery/ScaleField" grows a ball from 1 to 2, "Machinery/ScaleFieldRestore" brings
/// it back from 2 to 1) are see-through tunnels of glowing frames sized by the scale at each point.
/// </summary>
public static class FieldTemplates
{
    /// <summary>
    /// Listing the templates builds no object: each entry holds a factory, and the arguments inside
    /// the lambdas are evaluated when that factory runs. Wind and Scale serve two paths each and
    /// take the differences as parameters.
    /// </summary>
    public static IEnumerable<MachineryTemplate> All() =>
    [
        new("Machinery/WindZone", () => Wind("WindZone", MachineryTuning.WindZoneVolume, MachineryTuning.WindBoost)),
        new("Machinery/WindZoneStrong", () => Wind("WindZoneStrong", MachineryTuning.StrongWindZoneVolume, MachineryTuning.StrongWindBoost)),
        new("Machinery/Magnet", FixedMagnet),
        new("Machinery/MagnetBlock", MagnetBlock),
        new("Machinery/ForceField", Force),
        new("Machinery/ScaleField", () => Scale("ScaleField", MachineryTuning.GrowFieldFrom, MachineryTuning.GrowFieldTo, new Color(0.75f, 0.4f, 1f))),
        new("Machinery/ScaleFieldRestore", () => Scale("ScaleFieldRestore", MachineryTuning.RestoreFieldFrom, MachineryTuning.RestoreFieldTo, new Color(0.4f, 1f, 0.75f))),
    ];

    /// <summary>
    /// These materials are made on first use and then shared by the objects built afterwards, so
    /// one more zone or magnet adds no material. Altering a Value for one object would alter the
    /// others too.
    /// </summary>
    [SurvivesReset] private static readonly Lazy<Material> windColumn = new(() => MachineryLooks.Glow("WindColumn", new Color(0.75f, 0.9f, 1f, 0.9f), MachineryLooks.StreakTexture(Color.White)));
    [SurvivesReset] private static readonly Lazy<Material> windStreak = new(() => MachineryLooks.Glow("WindStreak", new Color(0.9f, 0.97f, 1f, 0.55f), ProceduralTexture.SoftDot()));
    [SurvivesReset] private static readonly Lazy<Material> magnetField = new(() => MachineryLooks.Glow("MagnetField", new Color(0.25f, 0.45f, 1f, 0.14f), additive: false));
    [SurvivesReset] private static readonly Lazy<Material> magnetRing = new(() => MachineryLooks.Glow("MagnetRing", new Color(0.35f, 0.6f, 1f, 0.7f)));
    // Far off, a field shows its glowing frame only: where fields line a road one after another (the
    // gravity lanes in space) their chevron walls stack up across the whole view, one full layer each.
    [SurvivesReset] private static readonly Lazy<Material> forceWalls = new(() =>
    {
        var m = MachineryLooks.Glow("ForceField", new Color(0.3f, 0.9f, 1f, 0.55f), MachineryLooks.ChevronTexture(Color.White));
        m.FadeDistance = 36f;
        return m;
    });
    // The frame is solid, not see-through: thin bars gain nothing from blending, and solid draws of
    // one mesh are instanced where a row of fields would otherwise cost a sorted draw each.
    [SurvivesReset] private static readonly Lazy<Material> forceEdges = new(() => new Material("ForceFieldEdge", new Color(0.3f, 0.85f, 1f)) { Unlit = true, ReceiveShadows = false });

    // ---- wind ----

    public static SceneObject Wind(string name, Vector3 volume, float boost)
    {
        var o = new SceneObject(name);
        // Half the width is the radius of the air column; the fan below it keeps its fixed radius
        // of 1.75.
        float r = volume.X / 2;
        var housing = MachineryLooks.Cached("wind.housing", () =>
        {
            var b = new MeshBuilder("FanHousing");
            b.AddCylinder(new Vector3(0, 0.06f, 0), 1.75f, 0.12f, 32);
            return b.ToMesh();
        });
        MachineryLooks.Part("Housing", o.Transform, housing, MachineryLooks.DarkMetal, Vector3.Zero);
        var grille = MachineryLooks.Cached("wind.grille", () =>
        {
            var b = new MeshBuilder("FanGrille");
            // Each bar is a chord of a circle of radius 1.6, so the grille ends in a round
            // outline. The middle bar is 2 * 1.6 = 3.2 long; the outermost, at x = 1.5, is 2 *
            // sqrt(2.56 - 2.25), about 1.11. The Max keeps the root off negative numbers if bars
            // are added or spread wider.
            for (int i = -5; i <= 5; i++) b.AddBox(new Vector3(i * 0.3f, 0.135f, 0), new Vector3(0.05f, 0.03f, 2f * MathF.Sqrt(MathF.Max(0.01f, 1.6f * 1.6f - i * 0.3f * i * 0.3f))));
            b.AddCylinder(new Vector3(0, 0.135f, 0), 0.25f, 0.035f, 16);
            return b.ToMesh();
        });
        MachineryLooks.Part("Grille", o.Transform, grille, MachineryLooks.SpringSteel, Vector3.Zero);
        var blades = MachineryLooks.Cached("wind.blades", () =>
        {
            var b = new MeshBuilder("FanBlades");
            for (int i = 0; i < 5; i++)
            {
                // Matrices apply from left to right: the blade is tilted, moved 0.8 out from the
                // hub, then swung round it in steps of 72 degrees. With the last two swapped, the
                // five blades would turn in place at the same spot instead of forming a fan.
                b.Transform = Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(0, 0, 0.8f) * Matrix4x4.CreateRotationY(i * MathF.Tau / 5);
                b.AddBox(Vector3.Zero, new Vector3(0.36f, 0.02f, 1.3f));
            }
            return b.ToMesh();
        });
        var spinner = MachineryLooks.Part("Blades", o.Transform, blades, MachineryLooks.HazardStripes, new Vector3(0, 0.125f, 0), shadows: false);
        // The blades are a part of their own so that they can turn, at one and a half turns a
        // second, while housing and grille stand still.
        spinner.AddComponent(new Spin { DegreesPerSecond = new Vector3(0, 540, 0) });
        // The housing is a low step a ball rolls over.
        o.AddComponent(new CylinderCollider { Radius = 1.75f, Height = 0.12f, Center = new Vector3(0, 0.06f, 0) });

        var column = MachineryLooks.Cached("wind.column." + volume.Y, () =>
        {
            var b = new MeshBuilder("WindColumn");
            const int n = 24;
            for (int i = 0; i < n; i++)
            {
                float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
                var p0 = new Vector3(MathF.Cos(a0) * r, 0.15f, MathF.Sin(a0) * r);
                var p1 = new Vector3(MathF.Cos(a1) * r, 0.15f, MathF.Sin(a1) * r);
                // The wall starts 0.15 up, at the grille's top, so that much is taken off and the
                // column ends exactly at the volume's height.
                var up = new Vector3(0, volume.Y - 0.15f, 0);
                // The sum of the two corner positions, leaving out height, points from the axis
                // through the middle of the facet, which normalized is its outward normal.
                var n0 = Vector3.Normalize(new Vector3(p0.X + p1.X, 0, p0.Z + p1.Z));
                // Going round, u grows by 1/6 a facet, so 24 facets make exactly 4 repeats and the
                // texture meets itself at the seam. Changing n needs a divisor that still gives a
                // whole number. Upward, v runs from 2 to 0, two repeats whatever the height.
                b.AddQuad(p0, p1, p1 + up, p0 + up, n0, new(i / 6f, 2f), new((i + 1) / 6f, 2f), new((i + 1) / 6f, 0), new(i / 6f, 0));
            }
            return b.ToMesh();
        });
        var col = MachineryLooks.Part("Column", o.Transform, column, windColumn.Value, Vector3.Zero, shadows: false);
        col.AddComponent(new TextureScroll { unitsPerSecond = new Vector2(0.02f, 0.9f) });

        var streaks = new SceneObject("Streaks", o.Transform);
        streaks.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        // The height cancels out of the lift: speed squared is 4.84 times the height, so the
        // gravity modifier below is -4.84 / 19.62 * 0.6, about -0.148, for any height above zero.
        // Streaks start at rest and this negative gravity draws them up. Height acts on the
        // lifetime instead: at 4 units, speed is 4.4 and a streak lives 0.64 to 0.91 seconds.
        float speed = 2.2f * MathF.Sqrt(volume.Y);
        streaks.AddComponent(new ParticleSystem
        {
            Shape = ParticleShape.Box, BoxSize = new Vector3(volume.X - 0.6f, 0.1f, volume.Z - 0.6f), ConeAngle = 0f,
            RateOverTime = 28, StartLifetime = new FloatRange(volume.Y / speed * 0.7f, volume.Y / speed), StartSpeed = 0f,
            StartSize = new FloatRange(0.05f, 0.1f), GravityModifier = -speed * speed / (2f * 9.81f * volume.Y) * 0.6f,
            StartColor = new Color(1f, 1f, 1f, 0.8f), RenderMode = ParticleRenderMode.Stretched, SimulationSpace = ParticleSpace.Local,
            ColorOverLifetime = new ColorGradient((0f, new Color(1, 1, 1, 0)), (0.2f, Color.White), (0.7f, new Color(1, 1, 1, 0.6f)), (1f, new Color(1, 1, 1, 0))),
            Material = windStreak.Value, MaxParticles = 120,
        });

        // Colliders are centred on Center, so half the height puts the bottom of the trigger on
        // the ground. It is separate from the solid housing collider above, which is what a ball
        // rests on.
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = volume, Center = new Vector3(0, volume.Y / 2, 0) });
        o.AddComponent(new WindZone { windBoost = boost });
        return o;
    }

    // ---- magnets ----

    private static Mesh Horseshoe(int n = 10) => MachineryLooks.Cached("magnet.horseshoe." + n, () =>
    {
        var b = new MeshBuilder("Horseshoe");
        // A U of box segments round a half circle, opening upward.
        const float ring = 0.55f, thick = 0.32f, depth = 0.42f;
        // The loop includes n, so n steps give n + 1 boxes, with one at each end of the arc. The
        // angle runs from pi to two pi, the lower half circle: from (-0.55, 0.95) through the
        // lowest point at y = 0.4 to (0.55, 0.95).
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.PI + i * MathF.PI / n;
            b.Transform = Matrix4x4.CreateRotationZ(a + MathF.PI / 2) * Matrix4x4.CreateTranslation(MathF.Cos(a) * ring, 0.95f + MathF.Sin(a) * ring, 0);
            b.AddBox(Vector3.Zero, new Vector3(thick, ring * MathF.PI / n + 0.03f, depth));
        }
        // The builder keeps its transform until it is set again. Without this reset the two
        // straight legs would be turned and shifted like the last segment. They start at y = 0.95,
        // where the arc ends, and reach 1.45.
        b.Transform = Matrix4x4.Identity;
        foreach (int side in new[] { -1, 1 }) b.AddBox(new Vector3(side * ring, 1.2f, 0), new Vector3(thick, 0.5f, depth));
        return b.ToMesh();
    });

    /// <summary>
    /// The poles sit on the legs, from y = 1.45 to 1.71, and are 0.02 wider and deeper than them so
    /// that the side faces do not coincide. They are a separate mesh because they take another
    /// material.
    /// </summary>
    private static Mesh Poles() => MachineryLooks.Cached("magnet.poles", () =>
    {
        var b = new MeshBuilder("Poles");
        foreach (int side in new[] { -1, 1 }) b.AddBox(new Vector3(side * 0.55f, 1.58f, 0), new Vector3(0.34f, 0.26f, 0.44f));
        return b.ToMesh();
    });

    /// <summary>
    /// One distance at which sphere, rings and horseshoe change to their coarser meshes, so that a
    /// magnet changes as a whole.
    /// </summary>
    private const float FarFieldFrom = 50f;

    private static void AddField(SceneObject o, float radius, Vector3 centre)
    {
        // Past FarFieldFrom a field's sphere is under 40 pixels across the screen, where half the
        // segments round its edge stray from the circle by less than a pixel.
        var shell = MachineryLooks.Cached("magnet.field." + radius, () => new MeshBuilder("MagnetField").AddSphere(Vector3.Zero, radius, 32, 16).ToMesh());
        // The Field, Rings and Motes children are for show: nothing here collides. Callers add the
        // trigger sphere themselves and must give it the same radius, or the field seen and the
        // field felt differ. The radius is part of each mesh key, since the two kinds of magnet
        // pass their own.
        var field = MachineryLooks.Part("Field", o.Transform, shell, magnetField.Value, centre, shadows: false).GetComponent<MeshRenderer>()!;
        field.FarMesh = MachineryLooks.Cached("magnet.field.far." + radius, () => new MeshBuilder("MagnetField").AddSphere(Vector3.Zero, radius, 16, 8).ToMesh());
        field.FarMeshFrom = FarFieldFrom;
        Mesh Rings(int segments)
        {
            var b = new MeshBuilder("MagnetRings");
            for (int k = 0; k < 3; k++)
            {
                // A cylinder stands along Y. The first turn leans its axis by 0, 60 or 120 degrees
                // and the second lays all three axes in the horizontal plane. The result is three
                // upright hoops crossing at the top and bottom of the sphere, like meridians, so a
                // spin about Y is visible.
                b.Transform = Matrix4x4.CreateRotationX(k * MathF.PI / 3f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f);
                // Without caps a cylinder 0.05 high is a thin open band, not a disc. The radius is
                // a hair under the shell's so that the two surfaces do not coincide.
                b.AddCylinder(Vector3.Zero, radius * 0.999f, 0.05f, segments, caps: false);
            }
            return b.ToMesh();
        }
        var rings = MachineryLooks.Cached("magnet.rings." + radius, () => Rings(48));
        var spin = MachineryLooks.Part("Rings", o.Transform, rings, magnetRing.Value, centre, shadows: false);
        var ringRenderer = spin.GetComponent<MeshRenderer>()!;
        // The far key must differ from the near one: a cache hit returns the mesh already stored,
        // and the 24 segment version would never be made.
        ringRenderer.FarMesh = MachineryLooks.Cached("magnet.rings.far." + radius, () => Rings(24));
        ringRenderer.FarMeshFrom = FarFieldFrom;
        spin.AddComponent(new Spin { DegreesPerSecond = new Vector3(0, 25, 0) });
        var motes = new SceneObject("Motes", o.Transform);
        motes.Transform.LocalPosition = centre;
        // Motes start near the shell, and the negative speed carries them inward. Speed and
        // lifetime are matched so they fade near the middle: the fastest and longest lived cover
        // radius / 2.2 * 2.2, one full radius, the slowest and shortest lived about 0.57 of it. At
        // 22 a second for at most 2.2 seconds some 48 are alive, under the cap of 60.
        motes.AddComponent(new ParticleSystem
        {
            Shape = ParticleShape.Sphere, ShapeRadius = radius * 0.95f, RateOverTime = 22, StartLifetime = new FloatRange(1.6f, 2.2f),
            StartSpeed = new FloatRange(-radius / 2.2f, -radius / 2.8f), StartSize = new FloatRange(0.06f, 0.12f),
            StartColor = new Color(0.5f, 0.75f, 1f), SimulationSpace = ParticleSpace.Local,
            ColorOverLifetime = new ColorGradient((0f, new Color(1, 1, 1, 0)), (0.3f, Color.White), (1f, new Color(1, 1, 1, 0))),
            Material = MachineryLooks.Spark, MaxParticles = 60,
        });
    }

    public static SceneObject FixedMagnet()
    {
        var o = new SceneObject("Magnet") { Tag = Magnet.MagnetTag };
        var plinth = MachineryLooks.Cached("magnet.plinth", () => new MeshBuilder("Plinth").AddBox(new Vector3(0, 0.2f, 0), new Vector3(1.8f, 0.4f, 1f)).ToMesh());
        MachineryLooks.Part("Plinth", o.Transform, plinth, MachineryLooks.DarkMetal, Vector3.Zero);
        var shoe = MachineryLooks.Part("Horseshoe", o.Transform, Horseshoe(), MachineryLooks.MagnetRed, Vector3.Zero).GetComponent<MeshRenderer>()!;
        // The coarse arc has 4 steps instead of 10. The step count is in the cache key, so both
        // meshes exist side by side.
        shoe.FarMesh = Horseshoe(4);
        shoe.FarMeshFrom = FarFieldFrom;
        MachineryLooks.Part("Poles", o.Transform, Poles(), MachineryLooks.MagnetTip, Vector3.Zero);
        AddField(o, MachineryTuning.MagnetRadius, Vector3.Zero);
        o.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.4f, 1f), Center = new Vector3(0, 0.2f, 0), Material = Looks.Surface(PieceFamily.IronRail) });
        // One box covers the whole U and fills the gap between the legs. It reaches from y =
        // 0.375, just inside the plinth, to 1.725, just over the poles, and is as deep as they
        // are.
        o.AddComponent(new BoxCollider { Size = new Vector3(1.45f, 1.35f, 0.44f), Center = new Vector3(0, 1.05f, 0), Material = Looks.Surface(PieceFamily.IronRail) });
        // Centred on the object's origin like the visible field, at the foot of the plinth and not
        // at the poles.
        o.AddComponent(new SphereCollider { IsTrigger = true, Radius = MachineryTuning.MagnetRadius });
        o.AddComponent(new Magnet { magnetBoost = MachineryTuning.MagnetBoost });
        return o;
    }

    public static SceneObject MagnetBlock()
    {
        var o = new SceneObject("MagnetBlock") { Tag = Magnet.MagnetTag };
        var block = MachineryLooks.Cached("magnet.block", () => new MeshBuilder("MagnetBlock").AddBox(Vector3.Zero, new Vector3(1f, 0.7f, 0.7f)).ToMesh());
        MachineryLooks.Part("Block", o.Transform, block, MachineryLooks.MagnetRed, Vector3.Zero);
        var caps = MachineryLooks.Cached("magnet.blockcaps", () =>
        {
            var b = new MeshBuilder("MagnetBlockCaps");
            // The caps start at x = 0.5, where the block ends, and reach 0.66. That makes the
            // whole 1.32 long, and the solid collider below uses this length and the caps' 0.74
            // thickness.
            foreach (int side in new[] { -1, 1 }) b.AddBox(new Vector3(side * 0.58f, 0, 0), new Vector3(0.16f, 0.74f, 0.74f));
            return b.ToMesh();
        });
        MachineryLooks.Part("Caps", o.Transform, caps, MachineryLooks.MagnetTip, Vector3.Zero);
        AddField(o, MachineryTuning.MagnetBlockRadius, Vector3.Zero);
        o.AddComponent(new BoxCollider { Size = new Vector3(1.32f, 0.74f, 0.74f), Material = Looks.Surface(PieceFamily.IronRail) });
        o.AddComponent(new SphereCollider { IsTrigger = true, Radius = MachineryTuning.MagnetBlockRadius });
        // The loose block needs a body of its own to be moved by forces; the fixed magnet has
        // none. The selfRigidbody flag on the component below belongs with it.
        o.AddComponent(new Rigidbody { Mass = MachineryTuning.MagnetBlockMass, Drag = 0.3f, AngularDrag = 2f });
        o.AddComponent(new Magnet { magnetBoost = MachineryTuning.MagnetBlockBoost, selfRigidbody = true, slideSpeed = MachineryTuning.MagnetBlockSlideSpeed });
        return o;
    }

    // ---- force field ----

    public static SceneObject Force()
    {
        var v = MachineryTuning.ForceFieldVolume;
        var o = new SceneObject("ForceField");
        var p1 = new SceneObject("VectorPoint1", o.Transform);
        // The markers lie at mid height, 1 unit inside each end, and the line from the first to
        // the second runs along +Z, the way the chevrons point. The volume must be more than 2
        // long, or the points meet or swap: a length of 10 gives -4 and 4.
        p1.Transform.LocalPosition = new Vector3(0, v.Y / 2, -v.Z / 2 + 1f);
        var p2 = new SceneObject("VectorPoint2", o.Transform);
        p2.Transform.LocalPosition = new Vector3(0, v.Y / 2, v.Z / 2 - 1f);

        var walls = MachineryLooks.Cached("force.walls", () =>
        {
            var b = new MeshBuilder("ForceWalls");
            // One chevron tile is as long as the field is high, which keeps it square on the side
            // walls: 4 high and 12 long gives 3 repeats.
            float x = v.X / 2, y = v.Y, z = v.Z / 2, reps = v.Z / v.Y;
            // Sides, the roof and the floor, each with chevrons pointing along +Z.
            b.AddQuad(new(-x, 0, -z), new(-x, 0, z), new(-x, y, z), new(-x, y, -z), Vector3.UnitX, new(0, reps), new(0, 0), new(1, 0), new(1, reps));
            // The normals point into the box, and v falls towards +Z on all four faces so that one
            // scroll moves the chevrons the same way on each. The two ends get no quad and stay
            // open.
            b.AddQuad(new(x, 0, -z), new(x, 0, z), new(x, y, z), new(x, y, -z), -Vector3.UnitX, new(0, reps), new(0, 0), new(1, 0), new(1, reps));
            b.AddQuad(new(-x, y, -z), new(x, y, -z), new(x, y, z), new(-x, y, z), -Vector3.UnitY, new(0, reps), new(1, reps), new(1, 0), new(0, 0));
            // The floor is lifted by 0.03 so that it does not flicker against the road surface it
            // lies on.
            b.AddQuad(new(-x, 0.03f, -z), new(x, 0.03f, -z), new(x, 0.03f, z), new(-x, 0.03f, z), Vector3.UnitY, new(0, reps), new(1, reps), new(1, 0), new(0, 0));
            return b.ToMesh();
        });
        var w = MachineryLooks.Part("Walls", o.Transform, walls, forceWalls.Value, Vector3.Zero, shadows: false);
        w.AddComponent(new TextureScroll { unitsPerSecond = new Vector2(0f, 0.8f) });
        // The key needs no size because the box has a single source, ForceFieldVolume. If Force
        // ever takes a size, it must go into the keys of the walls and of both frames.
        var edges = MachineryLooks.Cached("force.edges", () => Outline(v.X, v.Y, v.Z, 0.06f));
        var frame = MachineryLooks.Part("Edges", o.Transform, edges, forceEdges.Value, Vector3.Zero, shadows: false).GetComponent<MeshRenderer>()!;
        // Lanes of fields show a hundred frames at once across a course in full view: off the near
        // ones the bars are a pixel or less wide, where three faces draw the same line as six.
        frame.FarMesh = MachineryLooks.Cached("force.edges.far", () => OutlineFar(v.X, v.Y, v.Z, 0.06f));
        frame.FarMeshFrom = 20f;

        o.AddComponent(new BoxCollider { IsTrigger = true, Size = v, Center = new Vector3(0, v.Y / 2, 0) });
        o.AddComponent(new ForceField { vectorPoint1 = p1.Transform, vectorPoint2 = p2.Transform });
        return o;
    }

    /// <summary>The twelve edges of a box standing on its origin.</summary>
    private static Mesh Outline(float sx, float sy, float sz, float t)
    {
        var b = new MeshBuilder("Outline");
        foreach (var (centre, size) in OutlineBars(sx, sy, sz, t)) b.AddBox(centre, size);
        return b.ToMesh();
    }

    /// <summary>
    /// The same edges as three-sided bars without ends: 6 vertices and 6 triangles a bar against 24
    /// and 12. The frame is unlit, so only the outline of a bar shows, and a triangle of this size
    /// is as wide as the square bar from every side within a fifth.
    /// </summary>
    private static Mesh OutlineFar(float sx, float sy, float sz, float t)
    {
        var b = new MeshBuilder("OutlineFar");
        foreach (var (centre, size) in OutlineBars(sx, sy, sz, t))
        {
            // OutlineBars gives no direction, so the longest side is taken as the bar's axis: (4,
            // 0.06, 0.06) runs along X. This holds while the box is larger than the bar thickness
            // in each direction.
            int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
            var along = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            // Any axis square to the bar will do for u; Y serves for X and Z bars, and an upright
            // bar needs X. The cross product adds the third direction, and the corners are spread
            // round the bar in that plane.
            var u = axis == 1 ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(along, u);
            // Corners at 0.75 t make a triangle between 1.125 t and 1.3 t wide, depending on the
            // side it is seen from, against t to 1.41 t for the square bar. For t = 0.06 that is
            // 0.068 to 0.078 against 0.06 to 0.085.
            float half = (axis == 0 ? size.X : axis == 1 ? size.Y : size.Z) / 2, r = 0.75f * t;
            var first = -1;
            for (int k = 0; k < 3; k++)
            {
                float a = k * MathF.Tau / 3;
                var n = u * MathF.Cos(a) + w * MathF.Sin(a);
                // Vertices go in as pairs, the near end and then the far end, so corner k has the
                // indices first + 2k and first + 2k + 1. The faces below rely on this order, and
                // on first, because the builder already holds the earlier bars.
                int i = b.AddVertex(centre + n * r - along * half, n, Vector2.Zero);
                b.AddVertex(centre + n * r + along * half, n, Vector2.Zero);
                if (first < 0) first = i;
            }
            for (int k = 0; k < 3; k++)
            {
                // The remainder closes the bar: for k = 2 the next corner is 0 again, giving first
                // + 4 and first. Each side is then split into two triangles.
                int a0 = first + 2 * k, a1 = first + 2 * ((k + 1) % 3);
                b.AddTriangleFacing(a0, a1, a1 + 1);
                b.AddTriangleFacing(a0, a1 + 1, a0 + 1);
            }
        }
        return b.ToMesh();
    }

    /// <summary>
    /// The source of both frame meshes, so near and far bars share their centres. It yields four
    /// level bars at the bottom, four at the top and four posts. Level bars are moved in by half
    /// their thickness to stay between the ground and the full height: 0.03 and 3.97 for a height
    /// of 4.
    /// </summary>
    private static IEnumerable<(Vector3 Centre, Vector3 Size)> OutlineBars(float sx, float sy, float sz, float t)
    {
        float x = sx / 2, z = sz / 2;
        foreach (float yy in new[] { t / 2, sy - t / 2 })
        {
            yield return (new Vector3(0, yy, -z), new Vector3(sx, t, t));
            yield return (new Vector3(0, yy, z), new Vector3(sx, t, t));
            yield return (new Vector3(-x, yy, 0), new Vector3(t, t, sz));
            yield return (new Vector3(x, yy, 0), new Vector3(t, t, sz));
        }
        foreach (var (xx, zz) in new[] { (-x, -z), (x, -z), (-x, z), (x, z) }) yield return (new Vector3(xx, sy / 2, zz), new Vector3(t, sy, t));
    }

    // ---- scale fields ----

    public static SceneObject Scale(string name, float from, float to, Color color)
    {
        var v = MachineryTuning.ScaleFieldVolume;
        var o = new SceneObject(name);
        var p1 = new SceneObject("VectorPoint1", o.Transform);
        // These markers lie exactly on the two ends, unlike the force field's, so the line between
        // them is as long as the tunnel and matches the v.Z used for the frames.
        p1.Transform.LocalPosition = new Vector3(0, 0.5f, -v.Z / 2);
        var p2 = new SceneObject("VectorPoint2", o.Transform);
        p2.Transform.LocalPosition = new Vector3(0, 0.5f, v.Z / 2);

        // The name is in the key because the growing and the restoring field have different
        // colours; the haze box is the same for both and is stored once.
        var tint = MachineryLooks.CachedMaterial(name + "Frame", () => MachineryLooks.Glow(name + "Frame", color.WithAlpha(0.75f), additive: false));
        var haze = MachineryLooks.CachedMaterial(name + "Haze", () => MachineryLooks.Glow(name + "Haze", color.WithAlpha(0.12f), additive: false));
        var box = MachineryLooks.Cached("scale.haze", () => new MeshBuilder("ScaleHaze").AddBox(new Vector3(0, v.Y / 2, 0), v).ToMesh());
        MachineryLooks.Part("Haze", o.Transform, box, haze, Vector3.Zero, shadows: false);
        // Frames along the tunnel, each as large as the ball is made at that point.
        var frames = MachineryLooks.Cached($"scale.frames.{from}.{to}", () =>
        {
            var b = new MeshBuilder("ScaleFrames");
            // The 15 percent margin keeps the largest frame inside the haze: its share of the
            // tunnel is 1 / 1.15, about 0.87. Between scales 1 and 2, biggest is 2.3, and a point
            // of scale 1 gets a frame 0.43 of the full size.
            float biggest = MathF.Max(from, to) * 1.15f;
            for (int i = 0; i <= 6; i++)
            {
                float d = v.Z * i / 6f;
                // The sizes come from ScaleField's own function, not from a copy of its formula,
                // so a change to the curve reaches the frames as well.
                float s = ScaleField.ScaleAt(d, v.Z, from, to);
                float h = MathF.Min(v.Y, v.Y * s / biggest), wd = MathF.Min(v.X, v.X * s / biggest);
                float z = -v.Z / 2 + d;
                // A frame is a beam and two posts, with no bar across the floor.
                b.AddBox(new Vector3(0, h, z), new Vector3(wd, 0.1f, 0.1f));
                b.AddBox(new Vector3(-wd / 2, h / 2, z), new Vector3(0.1f, h, 0.1f));
                b.AddBox(new Vector3(wd / 2, h / 2, z), new Vector3(0.1f, h, 0.1f));
            }
            return b.ToMesh();
        });
        MachineryLooks.Part("Frames", o.Transform, frames, tint, Vector3.Zero, shadows: false);

        o.AddComponent(new BoxCollider { IsTrigger = true, Size = v, Center = new Vector3(0, v.Y / 2, 0) });
        // The min and max fields take the start and end of the tunnel, not the smaller and larger
        // number: the restoring field passes 2 as min and 1 as max. Sorting them would turn it
        // into a growing one.
        o.AddComponent(new ScaleField { vectorPoint1 = p1.Transform, vectorPoint2 = p2.Transform, minScaleRate = from, maxScaleRate = to });
        return o;
    }
}
