using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The switch pad templates, one per ball type, served as "Extras/Switch" + the first word of the
/// ball's name ("Extras/SwitchWood", "Extras/SwitchIce"), the names the courses place them by. A pad
/// is a plate flush with the road in the colour of the ball it gives,
/// a small copy of that ball hovering above it, and a trigger volume over it.
/// </summary>
public static class SwitchPads
{
    public const float PadRadius = 1.1f;

    private static readonly Lazy<Mesh> plate = new(() => Mesh.Cylinder(PadRadius, 0.05f, 40));
    private static readonly Lazy<Mesh> rim = new(() => new MeshBuilder("PadRim").AddCylinder(Vector3.Zero, PadRadius + 0.12f, 0.04f, 40).ToMesh());
    private static readonly Lazy<Mesh> icon = new(() => Mesh.Sphere(0.16f, 24, 14));

    /// <summary>"SwitchWood", "SwitchStone", … "SwitchGlow".</summary>
    public static string NameOf(GE.BallType t) => ExtrasCatalog.SwitchPadName(t);

    public static string PathOf(GE.BallType t) => "Extras/" + NameOf(t);

    public static void Register(ResourceRegistry resources)
    {
        for (int i = 0; i < 7; i++)
        {
            var t = (GE.BallType)i;
            resources.Register(PathOf(t), () => Build(t));
        }
    }

    public static SceneObject Build(GE.BallType type)
    {
        var root = new SceneObject(NameOf(type));
        // The plate's top sits 0.03 above the road, thin enough to roll over without a bump (it has no solid collider).
        root.AddComponent(new MeshRenderer(plate.Value, BallLooks.PadMaterials[(int)type]) { CastShadows = false });
        root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(PadRadius * 1.6f, 1.2f, PadRadius * 1.6f), Center = new Vector3(0, 0.6f, 0) });
        root.AddComponent(new AudioSource { Clip = BallSounds.PadSound, PlayOnAwake = false, Volume = 0.7f });

        var rimObject = new SceneObject("Rim", root.Transform);
        rimObject.Transform.LocalPosition = new Vector3(0, -0.01f, 0);
        rimObject.AddComponent(new MeshRenderer(rim.Value, BallLooks.PadRim) { CastShadows = false });

        var moveTo = new SceneObject("MoveTo", root.Transform);
        moveTo.Transform.LocalPosition = new Vector3(0, BallTuning.Radius + 0.03f, 0);

        var iconObject = new SceneObject("Icon", root.Transform);
        iconObject.Transform.LocalPosition = new Vector3(0, 1.05f, 0);
        iconObject.AddComponent(new MeshRenderer(icon.Value, BallLooks.Ball(type)) { CastShadows = false });
        iconObject.AddComponent(new PadIcon());

        var c = BallLooks.Signature(type);
        var up = new SceneObject("Up", root.Transform);
        up.AddComponent(new ParticleSystem
        {
            Shape = ParticleShape.Cone, ConeAngle = 4, ShapeRadius = PadRadius * 0.9f, RateOverTime = 70, StartLifetime = new FloatRange(0.6f, 1.1f),
            StartSpeed = new FloatRange(1.5f, 3f), StartSize = new FloatRange(0.06f, 0.14f), GravityModifier = -0.1f,
            StartColor = c.WithAlpha(1f), StartColor2 = Color.White,
            ColorOverLifetime = new ColorGradient((0f, Color.White), (1f, new Color(1, 1, 1, 0))),
            Material = new Material("PadUp") { Blend = BlendMode.Additive, Texture = ProceduralTexture.SoftDot() },
        });
        up.SetActive(false);

        var explode = new SceneObject("Explode", root.Transform);
        explode.Transform.LocalPosition = new Vector3(0, BallTuning.Radius, 0);
        var burst = new ParticleSystem
        {
            Shape = ParticleShape.Sphere, ShapeRadius = 0.3f, RateOverTime = 0, Loop = false, Duration = 1.5f,
            StartLifetime = new FloatRange(0.5f, 1.2f), StartSpeed = new FloatRange(3f, 7f), StartSize = new FloatRange(0.08f, 0.22f),
            GravityModifier = 0.6f, Drag = 1.5f, StartColor = c.WithAlpha(1f), StartColor2 = new Color(1f, 0.95f, 0.7f),
            ColorOverLifetime = new ColorGradient((0f, Color.White), (0.7f, new Color(1, 1, 1, 0.7f)), (1f, new Color(1, 1, 1, 0))),
            SizeOverLifetime = FloatCurve.Linear(1f, 0.3f),
            Material = new Material("PadBurst") { Blend = BlendMode.Additive, Texture = ProceduralTexture.SoftDot() },
        };
        burst.Bursts.Add(new ParticleBurst(0f, 60));
        explode.AddComponent(burst);
        explode.AddComponent(new Light { Type = LightType.Point, Color = c.WithAlpha(1f), Intensity = 2.5f, Range = 6f });
        explode.SetActive(false);

        root.AddComponent(new SwitchBallStage
        {
            switchBallType = type,
            materials = BallLooks.PadMaterials,
            moveTo = moveTo.Transform,
        });
        return root;
    }
}

/// <summary>The little ball above a pad: it turns and bobs, so the pad reads as "this is what you become".</summary>
public sealed class PadIcon : Component
{
    private Vector3 home;
    private float phase;

    protected override void Start()
    {
        home = Transform.LocalPosition;
        phase = (Transform.Position.X + Transform.Position.Z) * 0.7f;
    }

    protected override void Update()
    {
        float t = Time.GameTime + phase;
        Transform.LocalPosition = home + new Vector3(0, 0.12f * MathF.Sin(t * 2f), 0);
        Transform.LocalRotation = MathUtil.Euler(0, t * 60f % 360f, 0);
    }
}
