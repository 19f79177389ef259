using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// A look at the renderer (--scene Showcase): a piece of course floating in the sky with
/// stone, wood, ice and iron pieces, the seven balls' looks, a glowing ball with its light and sparks,
/// a bouncing spark fountain, fog and clouds below.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>The same scene behind the menu blur (for looking at the blur).</summary>
    public const string BlurredName = "ShowcaseBlurred";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Name, _ => Build());
        engine.Scenes.Register(BlurredName, _ => { Build(); RenderSettings.Current.MenuBlur = true; });
    }

    private static SceneObject Piece(string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null, bool isStatic = true, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        o.AddComponent(new MeshRenderer(mesh, material) { IsStatic = isStatic });
        return o;
    }

    public static void Build()
    {
        PlaygroundSky.Add(new Vector3(48, 32, 0));
        Material road = Looks.StoneRoad, side = Looks.StoneCurb, wood = Looks.WoodPlanks, ice = Looks.IceTop, iron = Looks.Steel;

        // The main slab the balls stand on, with a kerb front and back.
        var slab = new MeshBuilder("Slab");
        slab.AddBox(new Vector3(0, -0.25f, 0), new Vector3(16, 0.5f, 6), uvPerUnit: 0.25f);
        Piece("Slab", slab.ToMesh(), road, Vector3.Zero);
        var under = new MeshBuilder("Under");
        under.AddBox(new Vector3(0, -1.4f, 0), new Vector3(15.4f, 1.8f, 5.4f), uvPerUnit: 0.2f);
        under.AddBox(new Vector3(0, -2.8f, 0), new Vector3(12f, 1f, 4f), uvPerUnit: 0.2f);
        Piece("Under", under.ToMesh(), side, Vector3.Zero);

        // Road continuing ahead in tiles, stepping down a little.
        var tile = Mesh.Box(4, 0.5f, 4);
        for (int i = 0; i < 8; i++)
            Piece($"Road{i}", tile, road, new Vector3(-4, -0.25f - i * 0.12f, 5 + i * 4));

        // Wooden boards rising on the right, ice boards on the left.
        var board = new MeshBuilder("Board").AddBox(Vector3.Zero, new Vector3(2.5f, 0.25f, 5), uvPerUnit: 0.4f).ToMesh();
        for (int i = 0; i < 5; i++)
            Piece($"Wood{i}", board, wood, new Vector3(4.5f, 0.2f + i * 0.9f, 5.5f + i * 4.6f), new Vector3(-11, 0, 0));
        var iceBoard = new MeshBuilder("IceBoard").AddBox(Vector3.Zero, new Vector3(3f, 0.3f, 5), uvPerUnit: 0.3f).ToMesh();
        for (int i = 0; i < 3; i++)
            Piece($"Ice{i}", iceBoard, ice, new Vector3(-9.5f, -0.5f - i * 0.3f, 2 + i * 5), new Vector3(0, 0, 4));

        // Iron rails: two long bars on sleepers, running off into the fog.
        var rails = new MeshBuilder("Rails");
        rails.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2);
        rails.AddCylinder(new Vector3(-0.45f, 0, 0), 0.08f, 40, 12);
        rails.AddCylinder(new Vector3(0.45f, 0, 0), 0.08f, 40, 12);
        rails.Transform = Matrix4x4.Identity;
        for (int i = 0; i < 14; i++) rails.AddBox(new Vector3(0, -0.12f, -19 + i * 3f), new Vector3(1.3f, 0.08f, 0.25f));
        Piece("Rails", rails.ToMesh(), iron, new Vector3(0.5f, 0.55f, 26));

        // Floating pieces further off, for depth and fog.
        var rng = new Random(7);
        var far = Mesh.Box(6, 1, 6);
        for (int i = 0; i < 24; i++)
        {
            var p = new Vector3(rng.Next(-70, 70), rng.Next(-14, 8), rng.Next(35, 150));
            var mat = (i % 3) switch { 0 => road, 1 => wood, _ => side };
            Piece($"Far{i}", far, mat, p, new Vector3(0, rng.Next(0, 90), 0));
        }

        // Pillars holding lamps at the slab's back corners.
        var pillar = Mesh.Cylinder(0.25f, 3, 16);
        Piece("PillarL", pillar, side, new Vector3(-7.3f, 1.5f, 2.4f));
        Piece("PillarR", pillar, side, new Vector3(7.3f, 1.5f, 2.4f));

        // The seven balls.
        var sphere = Mesh.Sphere(0.5f, 40, 24);
        for (int i = 0; i < 7; i++)
        {
            var ball = Piece(BallTemplates.Names[i], sphere, BallLooks.Ball((GE.BallType)i), new Vector3(-6 + i * 2f, 0.5f, 0), isStatic: false);
            ball.AddComponent(new Spin { DegreesPerSecond = new Vector3(0, 25 + i * 6, 0) });
            ball.AddComponent(new Bob { Amplitude = 0.06f, Speed = 1.6f, Phase = i * 0.8f });
        }

        var glow = SceneObject.Find("GlowBall")!;
        var glowLight = new SceneObject("GlowLight", glow.Transform);
        glowLight.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.6f, 0.25f), Intensity = 1.8f, Range = 6f });
        var sparks = new SceneObject("GlowSparks");
        sparks.Transform.Position = new Vector3(6, 0.6f, 0);
        sparks.AddComponent(new ParticleSystem
        {
            Shape = ParticleShape.Sphere, ShapeRadius = 0.45f, RateOverTime = 45, StartLifetime = new FloatRange(0.8f, 1.8f),
            StartSpeed = new FloatRange(0.3f, 1.2f), StartSize = new FloatRange(0.08f, 0.2f), GravityModifier = -0.12f,
            StartColor = new Color(1f, 0.75f, 0.3f), StartColor2 = new Color(1f, 0.45f, 0.1f),
            ColorOverLifetime = new ColorGradient((0f, Color.White), (0.6f, new Color(1, 0.8f, 0.5f, 0.8f)), (1f, new Color(1, 0.4f, 0.1f, 0))),
            SizeOverLifetime = FloatCurve.Linear(1f, 0.3f),
            Material = new Material("Sparks") { Blend = BlendMode.Additive, Texture = ProceduralTexture.SoftDot() },
        });

        // A fountain of sparks that bounces on the slab (collisions on).
        var fountain = new SceneObject("Fountain");
        fountain.Transform.Position = new Vector3(-2.9f, 0.05f, 2.2f);
        var fps = new ParticleSystem
        {
            Shape = ParticleShape.Cone, ConeAngle = 18, ShapeRadius = 0.05f, RateOverTime = 60, StartLifetime = new FloatRange(1.6f, 2.4f),
            StartSpeed = new FloatRange(4.5f, 6f), StartSize = new FloatRange(0.06f, 0.12f), GravityModifier = 1f,
            StartColor = new Color(0.6f, 0.85f, 1f), StartColor2 = Color.White, Collisions = true, Bounce = 0.45f,
            ColorOverLifetime = new ColorGradient((0f, Color.White), (0.8f, new Color(1, 1, 1, 0.8f)), (1f, new Color(1, 1, 1, 0))),
            RenderMode = ParticleRenderMode.Stretched, StretchFactor = 0.05f,
            Material = new Material("Droplets") { Blend = BlendMode.Additive },
        };
        fps.CollisionPlanes.Add((Vector3.Zero, Vector3.UnitY));
        fountain.AddComponent(fps);
        fountain.AddComponent(new Light { Type = LightType.Point, Color = new Color(0.5f, 0.75f, 1f), Intensity = 0.8f, Range = 4f });

        // Clouds far below.
        var clouds = new SceneObject("Clouds");
        clouds.Transform.Position = new Vector3(0, -30, 60);
        clouds.AddComponent(new MeshRenderer(Mesh.Plane(600, 600, 1), Clouds()) { CastShadows = false, ReceiveShadows = false });

        // A minimap in the top right corner: a second camera looking straight down, drawn over the first.
        var map = new SceneObject("MiniMapCamera");
        map.Transform.Position = new Vector3(0, 60, 6);
        map.Transform.EulerAngles = new Vector3(90, 0, 0);
        map.AddComponent(new Camera
        {
            Orthographic = true, OrthographicSize = 14, NearClip = 1, FarClip = 120, Depth = 1,
            ClearFlags = CameraClear.SolidColor, BackgroundColor = new Color(0.12f, 0.16f, 0.24f, 1f),
            Viewport = new ViewRect(0.79f, 0.03f, 0.19f, 0.25f), DrawParticles = false,
        });

        // The UI toolkit's panel (English and Chinese text) in the lower left corner.
        UiDemo.Show(Engine.Current, animate: true, scale: 0.42f, towards: UiAnchor.Left | UiAnchor.Bottom);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent(new Camera { FieldOfView = 55, NearClip = 0.2f, FarClip = 600 });
        camObj.AddComponent(new OrbitCamera { Target = new Vector3(0, -1.2f, 2.5f), Radius = 12f, Height = 4.6f, DegreesPerSecond = 3f, StartDegrees = -16 });
    }

    /// <summary>A soft cloud sheet seen below the course (alpha from noise).</summary>
    private static Material Clouds() => new("Clouds", new Color(1f, 1f, 1f, 0.85f))
    {
        Texture = new Texture(256, 256, "Clouds").Fill((u, v) =>
        {
            float n = ProceduralTexture.Fbm(u, v, 4, 5, 31);
            float a = Math.Clamp((n - 0.42f) * 3.2f, 0f, 1f);
            return new Color(1f, 1f, 1f, a);
        }),
        Blend = BlendMode.Transparent,
        Unlit = true,
        TextureScale = new Vector2(3, 3),
    };
}
