using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The ball objects and the rigs every playing scene holds around them: the ball controller with its
/// seven balls and the switcher, the six ball-sound sources under "AudioManager", and the splash player.
/// </summary>
public static class BallTemplates
{
    /// <summary>
    /// Speed above which the ball's motion is swept. Below it a step moves the ball less than half its
    /// radius, so it cannot get past even the thinnest collider (0.04) before its contact pushes it
    /// back the way it came.
    /// </summary>
    public const float SweepSpeed = BallTuning.Radius * 0.5f / 0.01f;

    public const string ControllerName = "BallController";
    public const string SwitcherName = "BallSwitcher";
    public const string AudioManagerName = "AudioManager";

    /// <summary>Object names, indexed by <see cref="GE.BallType"/>; other parts find the balls by them.</summary>
    public static readonly string[] Names = { "WoodenBall", "StoneBall", "PaperBall", "IceBall", "IronBall", "RubberBall", "GlowBall" };

    private static readonly Lazy<Mesh> sphere = new(() => Mesh.Sphere(BallTuning.Radius, 40, 24));
    private static readonly Lazy<Mesh> crumpled = new(MakeCrumpled);

    /// <summary>The shape of a ball of type <paramref name="t"/> (the paper ball is crumpled).</summary>
    public static Mesh MeshOf(GE.BallType t) => t == GE.BallType.PaperBall ? crumpled.Value : sphere.Value;

    public static string TagOf(GE.BallType t) => t == GE.BallType.IronBall ? "IronBall" : "Ball";

    public static PhysicMaterial PhysicsMaterialOf(BallTuning tune) => new(Names[(int)tune.Type])
    {
        DynamicFriction = tune.Friction,
        Bounciness = tune.Bounciness,
        // Ice stays slippery on any floor; rubber bounces on any floor.
        FrictionCombine = tune.Type == GE.BallType.IceBall ? PhysicMaterialCombine.Minimum : PhysicMaterialCombine.Average,
        BounceCombine = tune.Type == GE.BallType.RubberBall ? PhysicMaterialCombine.Maximum : PhysicMaterialCombine.Average,
    };

    /// <summary>One ball object with its body, motor end, condition data and jump mode; its material gives it its bounce.</summary>
    public static SceneObject BuildBall(GE.BallType type, Transform? parent = null)
    {
        var tune = BallTuning.Of(type);
        var o = new SceneObject(Names[(int)type], parent) { Tag = TagOf(type) };
        o.AddComponent(new MeshRenderer(MeshOf(type), BallLooks.Ball(type)));
        o.AddComponent(new SphereCollider { Radius = BallTuning.Radius, Material = PhysicsMaterialOf(tune) });
        o.AddComponent(new Rigidbody
        {
            Mass = tune.Mass,
            Drag = tune.Drag,
            AngularDrag = tune.AngularDrag,
            MaxAngularVelocity = tune.MaxAngularVelocity,
            ContinuousCollision = true,
            ContinuousCollisionSpeed = SweepSpeed,
        });
        // Drawn between physics steps, so it rolls evenly at any frame rate.
        o.AddComponent<InterpolatedTransform>();
        o.AddComponent(new Ball { movePower = tune.MovePower, moveAngularRatio = tune.MoveAngularRatio, maxAngularVelocity = tune.MaxAngularVelocity });
        o.AddComponent(new BallStatus { sturdiness = tune.Sturdiness, flammability = tune.Flammable, canBeWet = tune.CanBeWet });
        o.AddComponent(new JumpBallMode { jumpForce = tune.JumpForce, maxForce = tune.MaxForce });
        if (tune.Floats) o.AddComponent(new WaterFloater { radius = BallTuning.Radius });
        if (type == GE.BallType.GlowBall) AddGlow(o);
        return o;
    }

    private static void AddGlow(SceneObject ball)
    {
        // The light rides on a child that does not turn with the ball, so it stays centred and steady.
        var light = new SceneObject("GlowLight", ball.Transform);
        light.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.62f, 0.28f), Intensity = 2.2f, Range = 7f });
        var sparks = new SceneObject("GlowSparks", ball.Transform);
        var ps = new ParticleSystem
        {
            Shape = ParticleShape.Sphere, ShapeRadius = 0.45f, RateOverTime = 18, StartLifetime = new FloatRange(0.5f, 1.2f),
            StartSpeed = new FloatRange(0.1f, 0.5f), StartSize = new FloatRange(0.05f, 0.12f), GravityModifier = -0.08f,
            StartColor = new Color(1f, 0.8f, 0.4f), StartColor2 = new Color(1f, 0.5f, 0.15f),
            ColorOverLifetime = new ColorGradient((0f, Color.White), (1f, new Color(1, 0.5f, 0.1f, 0))),
            SizeOverLifetime = FloatCurve.Linear(1f, 0.2f),
            Material = new Material("GlowSparks") { Blend = BlendMode.Additive, Texture = ProceduralTexture.SoftDot() },
        };
        sparks.AddComponent(ps);
    }

    /// <summary>
    /// "BallController" with the seven balls (only the wooden one active, at <paramref name="position"/>)
    /// and its "BallSwitcher" child.
    /// </summary>
    public static BallSwitcher BuildBallController(Vector3 position)
    {
        var root = new SceneObject(ControllerName);
        var balls = new SceneObject?[7];
        for (int i = 0; i < 7; i++)
        {
            var b = BuildBall((GE.BallType)i, root.Transform);
            b.Transform.LocalPosition = position;
            if (i != 0) b.SetActive(false);
            balls[i] = b;
        }
        var switcherObject = new SceneObject(SwitcherName, root.Transform);
        return switcherObject.AddComponent(new BallSwitcher { ballObject = balls });
    }

    /// <summary>
    /// "AudioManager" with the six ball-sound sources: the three impact sources first (wood, stone,
    /// iron, the order the ball's condition addresses them by), then the three rolling loops.
    /// </summary>
    public static SceneObject BuildAudioManager()
    {
        var root = new SceneObject(AudioManagerName);
        AudioManager.AttachTo(root);
        foreach (var type in new[] { GE.AudioType.HitWood, GE.AudioType.HitStone, GE.AudioType.HitIron, GE.AudioType.RollWood, GE.AudioType.RollStone, GE.AudioType.RollIron })
        {
            var o = new SceneObject(type.ToString(), root.Transform);
            bool rolling = type >= GE.AudioType.RollWood;
            var surface = BallSounds.SurfaceOf(type);
            var clips = rolling ? BallSounds.RollClips(surface) : BallSounds.ImpactClips(surface);
            // The glow ball is the one loaded before any switch; its clip is stone's.
            o.AddComponent(new AudioSource { Clip = clips[HitAndRoll.ClipIndex(GE.BallType.GlowBall)], PlayOnAwake = false, Loop = rolling, Volume = 0f });
            o.AddComponent(new HitAndRoll { audioType = type, audioClips = clips });
        }
        return root;
    }

    /// <summary>The splash player with its own source.</summary>
    public static BallVoicer BuildVoicer(Transform? parent = null)
    {
        var o = new SceneObject("BallVoicer", parent);
        o.AddComponent(new AudioSource { PlayOnAwake = false });
        return o.AddComponent(new BallVoicer { waterAudioClips = BallSounds.SplashClips() });
    }

    /// <summary>A sphere with a crumpled surface: the paper ball is a screwed-up sheet, not a marble.</summary>
    private static Mesh MakeCrumpled()
    {
        const int seg = 40, rings = 24;
        var b = new MeshBuilder("CrumpledSphere");
        b.AddGrid(seg, rings, (i, j) =>
        {
            float u = i / (float)seg, v = j / (float)rings;
            float theta = v * MathF.PI, phi = u * MathF.Tau;
            var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            // Creases: the sharp valleys of a folded, tileable noise. The poles keep the plain radius so
            // the mesh closes there; the noise wraps in u, so the seam closes by itself.
            float pole = MathF.Min(MathF.Sin(theta) * 3f, 1f);
            float crease = MathF.Abs(ProceduralTexture.Fbm(u, v, 6, 3, 91) * 2f - 1f);
            float r = BallTuning.Radius * (1f - 0.08f * (1f - crease) * pole);
            return (n * r, n, new Vector2(u, v));
        });
        var mesh = b.ToMesh();
        mesh.RecalculateNormals();
        return mesh;
    }
}
