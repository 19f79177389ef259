/*
 * Supplies two templates, a cooling arch and the smoke puff it sets off. Mist sizes posts, bar,
 * nozzles and trigger from MachineryTuning.CoolingVolume, so the drawn arch and the zone that
 * cools stay matched. It hands the smoke, loaded by path, to the DownTempTo component beside the
 * trigger. Smoke builds a one-shot effect that plays as soon as an instance becomes active. Meshes
 * are cached by key and materials are lazy, so arches share both.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// "Machinery/CoolingMist": a frosted steel arch whose nozzles spray a cold mist across the road; a hot
/// ball passing under it is put out half a second later with a hiss and a puff of white smoke
/// ("Effects/CoolingSmoke").
/// </summary>
public static class CoolingTemplates
{
    public const string MistPath = "Machinery/CoolingMist";
    public const string SmokePath = "Effects/CoolingSmoke";

    /// <summary>
    /// Pairs each path with the method that builds it; nothing is built here. Mist loads SmokePath
    /// by name, so that path has to stay registered.
    /// </summary>
    public static IEnumerable<MachineryTemplate> All() =>
    [
        new(MistPath, Mist),
        new(SmokePath, Smoke),
    ];

    /// <summary>
    /// Lazy puts off generating the ice texture until the first arch needs it. The one material
    /// then serves later arches too, so it must not be altered for a single arch.
    /// </summary>
    [SurvivesReset] private static readonly Lazy<Material> frost = new(() => new Material("Frost", new Color(0.78f, 0.9f, 1f))
    {
        Texture = ProceduralTexture.Ice(new Color(0.8f, 0.92f, 1f), 1f, 128, 531), Smoothness = 0.8f, Emission = new Color(0.08f, 0.14f, 0.2f),
    });
    [SurvivesReset] private static readonly Lazy<Material> glowStrip = new(() => new Material("ColdStrip", new Color(0.6f, 0.9f, 1f)) { Emission = new Color(0.5f, 0.85f, 1.2f), Unlit = true });
    [SurvivesReset] private static readonly Lazy<Material> mist = new(() => new Material("Mist") { Blend = BlendMode.Transparent, Texture = ProceduralTexture.SoftDot() });

    public static SceneObject Mist()
    {
        var v = MachineryTuning.CoolingVolume;
        var o = new SceneObject("CoolingMist");
        // Centre line of the posts. They are 0.3 wide, so their inner faces lie 0.05 outside the
        // trigger: with a volume 4 wide, x is 2.2 and the inner face is at 2.05.
        float x = v.X / 2 + 0.2f;
        // The mesh is kept under this key, so the sizes taken from v are fixed when it is first
        // built, and no other shape may use the same key.
        var arch = MachineryLooks.Cached("cooling.arch", () =>
        {
            var b = new MeshBuilder("CoolingArch");
            foreach (int side in new[] { -1, 1 })
            {
                b.AddBox(new Vector3(side * x, v.Y / 2, 0), new Vector3(0.3f, v.Y, 0.4f));
                b.AddBox(new Vector3(side * x, 0.08f, 0), new Vector3(0.5f, 0.16f, 0.6f));
            }
            // Its underside sits exactly at v.Y, the top of the cooling volume, and its length of
            // 2x + 0.3 reaches the outer faces of both posts.
            b.AddBox(new Vector3(0, v.Y + 0.15f, 0), new Vector3(2 * x + 0.3f, 0.3f, 0.4f));
            // Nozzles at -1.2, -0.6, 0, 0.6 and 1.2. The particle loop below repeats this spacing,
            // so change the two together or the mist leaves from bare steel.
            for (int i = -2; i <= 2; i++) b.AddCylinder(new Vector3(i * 0.6f, v.Y - 0.05f, 0), 0.07f, 0.12f, 10);
            return b.ToMesh();
        });
        MachineryLooks.Part("Arch", o.Transform, arch, frost.Value, Vector3.Zero);
        // A cold glowing strip under the bar, and its light on the road, so the arch reads as cold at a glance.
        var strip = MachineryLooks.Cached("cooling.strip", () => new MeshBuilder("CoolingStrip").AddBox(new Vector3(0, v.Y - 0.02f, 0), new Vector3(2 * x - 0.3f, 0.06f, 0.25f)).ToMesh());
        MachineryLooks.Part("Strip", o.Transform, strip, glowStrip.Value, Vector3.Zero, shadows: false);
        var light = new SceneObject("ColdLight", o.Transform);
        light.Transform.LocalPosition = new Vector3(0, v.Y - 0.4f, 0);
        light.AddComponent(new Light { Type = LightType.Point, Color = new Color(0.45f, 0.75f, 1f), Intensity = 1.3f, Range = 5f });
        // Each emitter sits at v.Y - 0.12, just 0.01 below the end of its drawn nozzle, which
        // reaches down to v.Y - 0.11.
        for (int i = -2; i <= 2; i++)
        {
            var n = new SceneObject("Nozzle" + (i + 2), o.Transform);
            n.Transform.LocalPosition = new Vector3(i * 0.6f, v.Y - 0.12f, 0);
            n.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            // At most about 26 x 1.5 = 39 particles live at a time, under the cap of 60; raising
            // rate or lifetime needs a look at MaxParticles. The gradient starts and ends at zero
            // alpha so puffs neither pop in nor cut off.
            n.AddComponent(new ParticleSystem
            {
                Shape = ParticleShape.Cone, ConeAngle = 16f, ShapeRadius = 0.05f, RateOverTime = 26, StartLifetime = new FloatRange(1f, 1.5f),
                StartSpeed = new FloatRange(1.6f, 2.4f), StartSize = new FloatRange(0.3f, 0.5f), Drag = 0.6f,
                StartColor = new Color(0.55f, 0.8f, 1f, 0.7f), StartColor2 = new Color(0.8f, 0.93f, 1f, 0.6f),
                ColorOverLifetime = new ColorGradient((0f, new Color(1, 1, 1, 0)), (0.2f, Color.White), (1f, new Color(1, 1, 1, 0))),
                SizeOverLifetime = FloatCurve.Linear(0.6f, 2f), Material = mist.Value, MaxParticles = 60,
            });
        }
        // The arch mesh carries no collider, so these boxes make the posts solid. They repeat the
        // drawn post's size and position.
        foreach (int side in new[] { -1, 1 })
        {
            var post = new SceneObject("Post", o.Transform);
            post.Transform.LocalPosition = new Vector3(side * x, v.Y / 2, 0);
            post.AddComponent(new BoxCollider { Size = new Vector3(0.3f, v.Y, 0.4f) });
        }
        // The box is lifted by half its height because the origin lies at road level; it then
        // fills the space from the road to the bar.
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = v, Center = new Vector3(0, v.Y / 2, 0) });
        // The smoke is loaded while the arch is built, not at the moment a ball is cooled.
        o.AddComponent(new DownTempTo { targetTemp = MachineryTuning.CoolingTarget, DownTempParticle = Resources.Load(SmokePath) });
        return o;
    }

    public static SceneObject Smoke()
    {
        var o = new SceneObject("CoolingSmoke");
        // Placed turned -90 degrees about x, so the cone's axis points up.
        var ps = new ParticleSystem
        {
            Shape = ParticleShape.Cone, ConeAngle = 25f, ShapeRadius = 0.4f, Loop = false, Duration = 0.6f, RateOverTime = 0f,
            StartLifetime = new FloatRange(1.2f, 2.2f), StartSpeed = new FloatRange(1f, 2.4f), StartSize = new FloatRange(0.5f, 0.9f),
            Drag = 1f, GravityModifier = -0.08f, StartColor = new Color(0.95f, 0.97f, 1f, 0.7f),
            ColorOverLifetime = new ColorGradient((0f, new Color(1, 1, 1, 0)), (0.12f, Color.White), (1f, new Color(1, 1, 1, 0))),
            SizeOverLifetime = FloatCurve.Linear(0.5f, 2.2f), Material = MachineryLooks.Smoke, MaxParticles = 50,
        };
        // With a rate of zero this burst is the only source of smoke: 36 puffs at the start,
        // inside the cap of 50. It is added before the system joins the object, so it is there
        // when playing begins.
        ps.Bursts.Add(new ParticleBurst(0f, 36));
        o.AddComponent(ps);
        o.AddComponent(new AudioSource { Clip = MachinerySounds.Hiss, PlayOnAwake = true });
        o.AddComponent<FallOff>();
        return o;
    }
}
