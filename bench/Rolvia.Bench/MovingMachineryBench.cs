/*
 * Builds a yard of moving roads, rotors and a conveyor in a headless engine, warms it up and times
 * single fixed steps. Run sets up the engine, physics world, content and gravity before Build
 * places anything, and the measured steps carry on from the warmed-up state. The balls Build
 * returns are used afterwards to count how many stayed aboard.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Bench;

/// <summary>
/// One whole fixed step (components, then physics) of a yard of moving machinery built from the
/// game's own templates: ten moving roads each carrying a ball, five rotors (three turntables with a
/// ball aboard, two sweepers), and a conveyor pressing a ball against its end wall.
/// </summary>
public sealed class MovingMachineryBench : IBench
{
    public string Name => "physics-moving";
    public string Description => "one fixed step with ten moving roads, five rotors and a conveyor, all carrying balls";

    public void Run(string[] args)
    {
        // A missing or non-numeric first argument falls back to 2000 steps.
        int steps = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 2000;
        Rolvia.Platform.Logging.Log.WriteToConsole = false;
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var world = PhysicsWorld.Install(engine);
        Content.RegisterAll(engine);
        Rolvia.Platform.Physics.Physics.Gravity = MapLoader.NormalGravity;
        var balls = Build(engine);

        void Step() => host.FixedSteps(1);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int warm = 0;
        // Both limits must be met: at least 500 steps and at least three seconds, so a fast
        // machine runs many more than 500.
        while (warm < 500 || clock.Elapsed.TotalSeconds < 3) { Step(); warm++; }
        // No further warm-up is asked for, since the loop above has already run the same step.
        var r = Measure.Run(Step, warmup: 0, samples: steps);
        // The surfaces lie at about height 0 or above, so a ball at -1 or lower has dropped off.
        int aboard = balls.Count(b => b.Transform.Position.Y > -1f);
        Console.WriteLine($"  warm-up {warm} steps; min {r.MinUs:F1} us, max {r.MaxUs:F1} us; {aboard} of {balls.Count} balls still aboard; {world.BodyCount} bodies");
        Console.WriteLine($"physics-moving: {r.BytesPerOp:F1} bytes allocated per step");
        Console.WriteLine($"physics-moving: median {r.MedianUs:F1} us/step over {r.Samples} steps");
    }

    private static SceneObject Place(Engine engine, string path, Vector3 at) => engine.Resources.Load(path)!.Instantiate(at, Quaternion.Identity);

    /// <summary>
    /// The position is the ball's centre; with a radius of 0.5, a height of 0.5 rests it on a
    /// surface at height 0.
    /// </summary>
    private static Rigidbody Ball(Vector3 at)
    {
        var o = new SceneObject("Ball") { Tag = "Ball" };
        o.Transform.Position = at;
        o.AddComponent(new SphereCollider { Radius = 0.5f, Material = new PhysicMaterial("BallSkin") { DynamicFriction = 0.6f } });
        // The wooden ball's body: its drag and spin drag settle any roll it picked up on boarding.
        var wood = BallTuning.Of(GE.BallType.WoodenBall);
        return o.AddComponent(new Rigidbody { Mass = wood.Mass, Drag = wood.Drag, AngularDrag = wood.AngularDrag, SleepThreshold = 0f });
    }

    private static List<Rigidbody> Build(Engine engine)
    {
        // The balls, floor and wall are created without naming an engine, so this one is made
        // current first.
        engine.MakeCurrent();
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 10; i++)
        {
            var a = new Vector3(i * 12f, 0, 0);
            // The second stop differs per road in height and distance. For i = 4 the road runs
            // from (48, 0, 0) to (48, 1, 14), with stops 9 and 10, a stay of 0.5 and a speed of
            // 2.3.
            var b = a + new Vector3(0, i % 3, 10f + i);
            foreach (var (at, index) in new[] { (a, 2 * i + 1), (b, 2 * i + 2) })
            {
                var mark = Place(engine, "Extras/" + MovingRoadTemplates.WayPointName, at).GetComponent<WayPoint>()!;
                mark.index = index;
                mark.stayTime = i % 2 == 0 ? 0.5f : 0f;
            }
            var road = Place(engine, "MovingRoad/" + (i % 2 == 0 ? "Stone4" : "Wood4"), a).GetComponent<MovingRoad>()!;
            // These must match the indices given to the two marks above; each road has its own
            // pair, from 1 and 2 up to 19 and 20.
            road.wayPointsIndexTag = [2 * i + 1, 2 * i + 2];
            road.movingSpeed = 1.5f + 0.2f * i;
            balls.Add(Ball(a + new Vector3(0, 0.5f, 0)));
        }
        // Added once all twenty marks are placed.
        new SceneObject("WayPoints").AddComponent<WayPoints>();
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(i * 10f, 0, -20f);
            Place(engine, "Machinery/Turntable", at);
            // Set two units off the turntable's origin, so the ball is carried round rather than
            // spun on the spot.
            balls.Add(Ball(at + new Vector3(2f, 0.5f, 0)));
        }
        for (int i = 0; i < 2; i++) Place(engine, "Machinery/Sweeper", new Vector3(40f + i * 10f, 0, -20f));
        var floor = new SceneObject("SweeperFloor");
        // Half the box's height below zero, so its top is at height 0; it spans x from 33 to 57,
        // under both sweepers at 40 and 50.
        floor.Transform.Position = new Vector3(45f, -0.5f, -20f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(24f, 1f, 10f) });
        Place(engine, "Machinery/Conveyor8", new Vector3(0, 0, -40f));
        var wall = new SceneObject("EndWall");
        // The near face stands at z = -32, eight units from the conveyor's origin, and the ball
        // starts at -38, between the two.
        wall.Transform.Position = new Vector3(0, 0.5f, -31.8f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(3f, 1f, 0.4f) });
        balls.Add(Ball(new Vector3(0, 0.5f, -38f)));
        return balls;
    }
}
