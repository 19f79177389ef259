using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// A 2,000-piece course for measuring the renderer: road tiles, wooden and ice boards and rail bars
/// along a winding path (all static), 64 spinning pickups (one instanced draw), a ball with a light
/// and sparks, sky, fog and the sun's shadows, seen from a raised view over the course.
/// </summary>
public static class RenderBenchScene
{
    public const string Name = "RenderBench";
    public const int Pieces = 2000;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, _ => Build());

    public static void Build()
    {
        PlaygroundSky.Add(new Vector3(50, 30, 0));
        Material road = Looks.StoneRoad, wood = Looks.WoodPlanks, ice = Looks.IceTop, iron = Looks.Steel;
        var tile = Mesh.Box(2, 0.4f, 2);
        var board = new MeshBuilder("Board").AddBox(Vector3.Zero, new Vector3(1.8f, 0.2f, 2), uvPerUnit: 0.5f).ToMesh();
        var rail = new MeshBuilder("Rail") { Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) }.AddCylinder(Vector3.Zero, 0.08f, 2, 10).ToMesh();

        // A serpentine path: rows of tiles that turn back at the ends, climbing slowly.
        var rng = new Random(3);
        var pos = new Vector3(-60, 0, -20);
        var dir = Vector3.UnitX;
        int run = 0;
        for (int i = 0; i < Pieces; i++)
        {
            var o = new SceneObject($"Piece{i}");
            o.Transform.Position = pos + new Vector3(0, (float)Math.Sin(i * 0.05) * 1.5f, 0);
            o.Transform.EulerAngles = new Vector3(0, dir.X != 0 ? 0 : 90, 0);
            int kind = i % 20;
            Mesh mesh; Material mat;
            if (kind < 13) { mesh = tile; mat = road; }
            else if (kind < 17) { mesh = board; mat = wood; }
            else if (kind < 18) { mesh = board; mat = ice; }
            else { mesh = rail; mat = iron; o.Transform.Position += new Vector3(0, 0.3f, 0); }
            o.AddComponent(new MeshRenderer(mesh, mat) { IsStatic = true });
            pos += dir * 2f;
            if (++run >= 60)
            {
                run = 0;
                pos += new Vector3(0, 0.2f, 4f);
                dir = -dir;
            }
        }

        var pickupMesh = Mesh.Sphere(0.3f, 16, 10);
        var gold = new Material("Pickup", new Color(1f, 0.8f, 0.2f)) { Emission = new Color(0.25f, 0.18f, 0.02f), Smoothness = 0.7f, Metallic = 1f };
        for (int i = 0; i < 64; i++)
        {
            var p = new SceneObject($"Pickup{i}");
            p.Transform.Position = new Vector3(-58 + (i % 16) * 7.5f, 1.2f, -16 + (i / 16) * 12f);
            p.AddComponent(new MeshRenderer(pickupMesh, gold) { CastShadows = true });
            p.AddComponent(new Spin { DegreesPerSecond = new Vector3(0, 120, 0) });
        }

        var ball = new SceneObject("GlowBall");
        ball.Transform.Position = new Vector3(0, 1, -10);
        ball.AddComponent(new MeshRenderer(Mesh.Sphere(0.5f, 32, 20), BallLooks.Ball(GE.BallType.GlowBall)));
        var light = new SceneObject("GlowLight", ball.Transform);
        light.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.6f, 0.25f), Intensity = 1.8f, Range = 8f });
        ball.AddComponent(new ParticleSystem
        {
            Shape = ParticleShape.Sphere, ShapeRadius = 0.45f, RateOverTime = 60, StartLifetime = new FloatRange(0.8f, 1.6f),
            StartSpeed = new FloatRange(0.3f, 1.2f), StartSize = new FloatRange(0.08f, 0.2f), GravityModifier = -0.12f,
            StartColor = new Color(1f, 0.7f, 0.3f), ColorOverLifetime = ColorGradient.Between(Color.White, new Color(1, 0.4f, 0.1f, 0)),
            Material = new Material("Sparks") { Blend = BlendMode.Additive },
        });

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent(new Camera { FieldOfView = 60, NearClip = 0.3f, FarClip = 400 });
        cam.AddComponent(new BenchCamera());
    }
}

/// <summary>
/// The bench's view: as in play (a few metres behind and above a point travelling along the first
/// rows of the course, looking ahead), or an overlook that sees the whole course at once.
/// </summary>
public sealed class BenchCamera : Component
{
    public static bool Overlook { get; set; }

    protected override void LateUpdate()
    {
        if (Overlook)
        {
            Transform.Position = new Vector3(0, 22, -48);
            Transform.LookAt(new Vector3(0, 0, 20));
            return;
        }
        // Along the first row at ball speed, turning back at its end like the path does.
        float x = -56 + (Time.GameTime * 6f) % 110f;
        var ball = new Vector3(x, 1.2f, -20);
        Transform.Position = ball + new Vector3(-7, 4.5f, -6);
        Transform.LookAt(ball + new Vector3(4, 0, 3));
    }
}
