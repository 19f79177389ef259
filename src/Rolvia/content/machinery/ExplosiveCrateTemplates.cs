/*
 * Supplies the explosive crate, its blast and a harmless wooden crate. Crate joins a body, frame
 * and fuse with a solid collider and a TNT component that holds the force, the threshold and the
 * blast, loaded by path. Explosion is a separate one-shot effect whose fire, smoke, sparks,
 * splinters, light and sound start together or nearly so when an instance becomes active. WoodBox
 * is an ordinary moving body and takes no part in the blast. Each crate has its origin at the
 * middle of its base, and the cached meshes are shared between copies.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// "Machinery/TNT", the explosive crate: red planks, hazard bands, the big letters on every side, a dark
/// frame and a fuse that spits sparks. Its blast ("Effects/TNTExplosion") is a flash, a fireball, smoke,
/// sparks and splinters of the crate with the boom. "Extras/WoodBox" is the harmless pushable crate whose
/// mass follows its size.
/// </summary>
public static class ExplosiveCrateTemplates
{
    public const string CratePath = "Machinery/TNT";
    public const string ExplosionPath = "Effects/TNTExplosion";
    public const string WoodBoxPath = "Extras/WoodBox";

    /// <summary>
    /// Crate loads ExplosionPath by name, so the explosion must stay registered for the crate to
    /// have a blast.
    /// </summary>
    public static IEnumerable<MachineryTemplate> All() =>
    [
        new(CratePath, Crate),
        new(ExplosionPath, Explosion),
        new(WoodBoxPath, WoodBox),
    ];

    public static SceneObject Crate()
    {
        const float s = MachineryTuning.CrateSize;
        var o = new SceneObject("TNT") { Tag = TNT.CrateTag };
        // The body is 0.02 smaller than the frame on each side; with equal sizes their faces would
        // coincide and flicker.
        var body = MachineryLooks.Cached("tnt.body", () => new MeshBuilder("TNTBody").AddBox(new Vector3(0, s / 2, 0), new Vector3(s - 0.04f)).ToMesh());
        o.AddComponent(new MeshRenderer(body, MachineryLooks.Crate));
        var frame = MachineryLooks.Cached("tnt.frame", () =>
        {
            var b = new MeshBuilder("TNTFrame");
            const float t = 0.1f, h = s / 2;
            // Four uprights. Moving the centre in by half the thickness keeps the outer faces at
            // exactly s / 2, level with the collider.
            foreach (int x in new[] { -1, 1 })
                foreach (int z in new[] { -1, 1 })
                    b.AddBox(new Vector3(x * (h - t / 2), h, z * (h - t / 2)), new Vector3(t, s, t));
            foreach (int y in new[] { 0, 1 })
                foreach (int side in new[] { -1, 1 })
                {
                    // Height of the bottom and top bars, kept inside the crate: for a size of 1 it
                    // is 0.05 for y = 0 and 0.95 for y = 1.
                    float yy = y * (s - t) + t / 2;
                    b.AddBox(new Vector3(0, yy, side * (h - t / 2)), new Vector3(s, t, t));
                    b.AddBox(new Vector3(side * (h - t / 2), yy, 0), new Vector3(t, t, s));
                }
            return b.ToMesh();
        });
        MachineryLooks.Part("Frame", o.Transform, frame, MachineryLooks.CrateFrame, Vector3.Zero);
        // The tilt is set in the initializer, before the cylinder is added, because the builder
        // applies its transform to shapes as they come in.
        var fuseMesh = MachineryLooks.Cached("tnt.fuse", () => new MeshBuilder("Fuse")
        {
            Transform = Matrix4x4.CreateRotationZ(0.35f),
        }.AddCylinder(new Vector3(0, 0.17f, 0), 0.035f, 0.34f, 8).ToMesh());
        MachineryLooks.Part("Fuse", o.Transform, fuseMesh, MachineryLooks.Fuse, new Vector3(0.12f, s, 0.1f));
        var sparks = new SceneObject("FuseSparks", o.Transform);
        // Follows from the tilted fuse. Turning its 0.34 length by 0.35 radians moves the tip
        // about -0.117 in x and 0.319 up; with the fuse's offset of 0.12 that is roughly (0.003, s
        // + 0.319, 0.1). Work this out anew if the fuse changes.
        sparks.Transform.LocalPosition = new Vector3(0.01f, s + 0.32f, 0.1f);
        // At most about 30 x 0.4 = 12 sparks live at once, well within the cap of 40.
        sparks.AddComponent(new ParticleSystem
        {
            Shape = ParticleShape.Sphere, ShapeRadius = 0.03f, RateOverTime = 30, StartLifetime = new FloatRange(0.15f, 0.4f),
            StartSpeed = new FloatRange(0.6f, 1.6f), StartSize = new FloatRange(0.04f, 0.09f), GravityModifier = 0.4f,
            StartColor = new Color(1f, 0.9f, 0.5f), StartColor2 = new Color(1f, 0.5f, 0.1f),
            ColorOverLifetime = new ColorGradient((0f, Color.White), (1f, new Color(1f, 0.3f, 0.05f, 0f))),
            Material = MachineryLooks.Spark, MaxParticles = 40,
        });
        o.AddComponent(new BoxCollider { Size = new Vector3(s), Center = new Vector3(0, s / 2, 0), Material = Looks.Surface(PieceFamily.Wood) });
        // A body that stays put: static colliders never meet a heat zone's (static) volume, a body does.
        o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        // The blast is loaded when the crate is built, so it is at hand when the crate goes off.
        o.AddComponent(new TNT
        {
            explosion = Resources.Load(ExplosionPath),
            explosionForce = MachineryTuning.CrateExplosionForce,
            boomThreshold = MachineryTuning.CrateBoomThreshold,
        });
        return o;
    }

    /// <summary>
    /// The particle systems here have a rate of zero and do not loop, so each emits nothing but its
    /// single burst. A burst larger than its MaxParticles would be cut short.
    /// </summary>
    public static SceneObject Explosion()
    {
        var o = new SceneObject("TNTExplosion");
        var fire = new ParticleSystem
        {
            Shape = ParticleShape.Sphere, ShapeRadius = 0.5f, Loop = false, Duration = 0.3f, RateOverTime = 0f,
            StartLifetime = new FloatRange(0.5f, 1.1f), StartSpeed = new FloatRange(2.5f, 7f), StartSize = new FloatRange(1.3f, 2.6f),
            Drag = 3.5f, GravityModifier = -0.2f, StartColor = new Color(1f, 0.92f, 0.55f), StartColor2 = new Color(1f, 0.55f, 0.15f),
            ColorOverLifetime = new ColorGradient((0f, Color.White), (0.35f, new Color(1f, 0.5f, 0.12f, 0.9f)), (1f, new Color(0.35f, 0.08f, 0.02f, 0f))),
            SizeOverLifetime = FloatCurve.Linear(0.6f, 1.6f), Material = MachineryLooks.Spark, MaxParticles = 120,
        };
        fire.Bursts.Add(new ParticleBurst(0f, 90));
        o.AddComponent(fire);

        // A child of its own, since the root already carries the fire's particle system. Smoke
        // lives 2.2 to 4 seconds against at most 1.1 for the fire, so it remains when the flames
        // are gone.
        var smoke = new SceneObject("Smoke", o.Transform);
        var smokePs = new ParticleSystem
        {
            Shape = ParticleShape.Sphere, ShapeRadius = 0.8f, Loop = false, Duration = 0.5f, RateOverTime = 0f,
            StartLifetime = new FloatRange(2.2f, 4f), StartSpeed = new FloatRange(1f, 3f), StartSize = new FloatRange(1.6f, 2.8f),
            Drag = 1.2f, GravityModifier = -0.08f, StartColor = new Color(0.36f, 0.33f, 0.3f, 0.85f), StartColor2 = new Color(0.58f, 0.55f, 0.5f, 0.7f),
            ColorOverLifetime = new ColorGradient((0f, new Color(1, 1, 1, 0)), (0.1f, Color.White), (1f, new Color(1, 1, 1, 0))),
            SizeOverLifetime = FloatCurve.Linear(0.7f, 2.8f), Material = MachineryLooks.Smoke, MaxParticles = 70,
        };
        // Starts 0.05 seconds after the fire, so the flash of flame is seen first.
        smokePs.Bursts.Add(new ParticleBurst(0.05f, 55));
        smoke.AddComponent(smokePs);

        var sparks = new SceneObject("Sparks", o.Transform);
        var sparkPs = new ParticleSystem
        {
            Shape = ParticleShape.Sphere, ShapeRadius = 0.3f, Loop = false, Duration = 0.2f, RateOverTime = 0f,
            StartLifetime = new FloatRange(0.4f, 1.0f), StartSpeed = new FloatRange(6f, 14f), StartSize = new FloatRange(0.05f, 0.11f),
            GravityModifier = 0.8f, Drag = 0.8f, StartColor = new Color(1f, 0.85f, 0.4f), RenderMode = ParticleRenderMode.Stretched,
            ColorOverLifetime = new ColorGradient((0f, Color.White), (1f, new Color(1f, 0.35f, 0.05f, 0f))),
            Material = MachineryLooks.Spark, MaxParticles = 60,
        };
        sparkPs.Bursts.Add(new ParticleBurst(0f, 50));
        sparks.AddComponent(sparkPs);

        // Splinters of the crate: red planks and dark frame bits flying out and shrinking away.
        var debris = new SceneObject("Debris", o.Transform);
        // Lowers the splinters' starting point half a unit below the centre of the blast.
        debris.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var plank = MachineryLooks.Cached("tnt.plank", () => Mesh.Box(0.5f, 0.08f, 0.16f));
        var chip = MachineryLooks.Cached("tnt.chip", () => Mesh.Box(0.14f, 0.14f, 0.3f));
        // Every third splinter is a frame chip (0, 3, 6 and 9), the other eight are planks. Mesh
        // and material use the same test, so shape and colour stay matched.
        for (int i = 0; i < 12; i++)
            MachineryLooks.Part("Splinter" + i, debris.Transform, i % 3 == 0 ? chip : plank, i % 3 == 0 ? MachineryLooks.CrateFrame : MachineryLooks.Crate, Vector3.Zero, shadows: false);
        // Added once the splinters are in place as children; they all start at the same point, so
        // their spread comes from this component.
        debris.AddComponent(new FlyingDebris { seed = 77 });

        var flash = new SceneObject("Flash", o.Transform);
        flash.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.7f, 0.35f), Intensity = 9f, Range = 16f });
        // The peak repeats the light's Intensity of 9. Change both together, or the flash jumps
        // when the fade takes over.
        flash.AddComponent(new LightFade { peak = 9f, halfLife = 0.12f });

        o.AddComponent(new AudioSource { Clip = MachinerySounds.Blast, PlayOnAwake = true });
        o.AddComponent<FallOff>();
        return o;
    }

    /// <summary>
    /// Unlike the explosive crate this one has a body that is not kinematic, so contact can move
    /// it.
    /// </summary>
    public static SceneObject WoodBox()
    {
        const float s = MachineryTuning.WoodBoxSize;
        var o = new SceneObject("WoodBox") { Tag = "WoodenFloor" };
        // This box is built around its own centre and lifted by s / 2 as a part, while the bands
        // below are built already lifted; both end up standing on the origin.
        var mesh = MachineryLooks.Cached("woodbox", () => new MeshBuilder("WoodBox").AddBox(Vector3.Zero, new Vector3(s)).ToMesh());
        MachineryLooks.Part("Box", o.Transform, mesh, Looks.WoodPlanks, new Vector3(0, s / 2, 0));
        var frame = MachineryLooks.Cached("woodbox.frame", () =>
        {
            var b = new MeshBuilder("WoodBoxBands");
            // Two bands, one around the sides and one over the top and underneath, each 0.01 proud
            // of the planks so the surfaces do not coincide.
            b.AddBox(new Vector3(0, s / 2, 0), new Vector3(s + 0.02f, 0.12f, s + 0.02f));
            b.AddBox(new Vector3(0, s / 2, 0), new Vector3(0.12f, s + 0.02f, s + 0.02f));
            return b.ToMesh();
        });
        MachineryLooks.Part("Bands", o.Transform, frame, MachineryLooks.CrateFrame, Vector3.Zero);
        o.AddComponent(new BoxCollider { Size = new Vector3(s), Center = new Vector3(0, s / 2, 0), Material = Looks.Surface(PieceFamily.Wood) });
        // Added before the mass scaler, which has this body to work on. The mass set here belongs
        // to the crate at its unscaled size.
        o.AddComponent(new Rigidbody { Mass = MachineryTuning.WoodBoxMass, Drag = 0.2f, AngularDrag = 0.5f });
        o.AddComponent<RigidBodyMassScaler>();
        return o;
    }
}
