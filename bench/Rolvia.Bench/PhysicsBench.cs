using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Bench;

/// <summary>
/// One physics step of a course-sized world: 3,000 static pieces (road tiles, rails, walls, small
/// meshes), 50 dynamic bodies (crates that settle, balls that keep bouncing in a pen, a pendulum),
/// two trigger zones, contact hooks on every dynamic body, and the player's ball rolled by torque.
/// </summary>
public sealed class PhysicsBench : IBench
{
    public string Name => "physics";
    public string Description => "one 0.01 s physics step on every built-in course played along its route, and in a world of 3,000 static pieces, 50 dynamic bodies and a ball rolled by torque";

    private sealed class CountHooks : Component
    {
        public int Count;
        protected override void OnCollisionEnter(Collision collision) => Count++;
        protected override void OnCollisionStay(Collision collision) => Count += collision.ContactCount;
        protected override void OnTriggerStay(Collider other) => other.AttachedRigidbody?.AddForce(new Vector3(0, 12f, 0));
    }

    public void Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 2000;
        Courses(steps);
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var world = PhysicsWorld.Install(engine);
        var ball = BuildCourse(engine, world);
        var r = RollAndMeasure(world, ball, steps, out int warm);
        int awake = 0;
        foreach (var rb in engine.FindObjectsOfType<Rigidbody>()) if (!rb.IsSleeping()) awake++;
        Console.WriteLine($"  warm-up {warm} steps; min {r.MinUs:F1} us, max {r.MaxUs:F1} us; {awake} of {world.MovingBodyCount} moving bodies awake at the end; ball at ({ball.Transform.Position.X:R}, {ball.Transform.Position.Y:R}, {ball.Transform.Position.Z:R})");
        Console.WriteLine($"physics: {r.BytesPerOp:F1} bytes allocated per step");
        Console.WriteLine($"physics: median {r.MedianUs:F1} us/step over {r.Samples} steps ({world.BodyCount} bodies)");
    }

    /// <summary>
    /// Each built-in course played along its route from its start, one physics step a frame: the
    /// median time of the physics world's step (without the game's contact hooks) over
    /// <paramref name="steps"/> steps after a second of play.
    /// </summary>
    private static void Courses(int steps)
    {
        (int level, double median)? heaviest = null;
        foreach (int level in CourseSession.Courses())
        {
            using var session = new CourseSession(level);
            var physics = PhysicsWorld.Install(session.Host.Engine);
            var times = new List<double>(steps);
            for (int i = 0; i < 100 + steps; i++)
            {
                session.Pilot.Steer(session.Host.Input);
                long before = physics.StepTicks, count = physics.StepCount;
                session.Host.Frames(1, PhysicsWorld.StepSeconds);
                if (i >= 100 && physics.StepCount == count + 1) times.Add((physics.StepTicks - before) * 1e6 / System.Diagnostics.Stopwatch.Frequency);
            }
            times.Sort();
            double median = times[times.Count / 2];
            Console.WriteLine($"physics course {level}: median {median:F1} us/step, p99 {times[(int)(times.Count * 0.99)]:F1} us ({physics.BodyCount} bodies, {physics.MovingBodyCount} moving; route point {session.Pilot.At} of {session.Pilot.Length})");
            if (heaviest == null || median > heaviest.Value.median) heaviest = (level, median);
        }
        if (heaviest is { } h) Console.WriteLine($"physics: heaviest built-in course {h.level}: median {h.median:F1} us/step");
    }

    /// <summary>
    /// Rolls the ball by torque (turning it now and then so it keeps crossing tiles, seams and rails)
    /// one physics step at a time, and measures <paramref name="steps"/> steps after the warm-up.
    /// </summary>
    internal static Measure.Result RollAndMeasure(PhysicsWorld world, Rigidbody ball, int steps, out int warm)
    {
        var torque = new Vector3(6f, 0, 0);
        int step = 0;
        void Step()
        {
            step++;
            if (step % 400 == 0) torque = new Vector3(-torque.Z, 0, torque.X);
            ball.AddTorque(torque);
            world.FixedStep(PhysicsWorld.StepSeconds);
        }

        // Warm up for at least 3 s of wall time as well as 500 steps: the step code runs once per
        // step, and the JIT only finishes optimising it after a few seconds of such calls.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        warm = 0;
        while (warm < 500 || clock.Elapsed.TotalSeconds < 3) { Step(); warm++; }
        return Measure.Run(Step, warmup: 0, samples: steps);
    }

    internal static Rigidbody BuildCourse(Engine engine, PhysicsWorld world)
    {
        var stone = new PhysicMaterial("Stone") { DynamicFriction = 0.6f };
        var ice = new PhysicMaterial("Ice") { DynamicFriction = 0.02f, FrictionCombine = PhysicMaterialCombine.Minimum };
        var rubber = new PhysicMaterial("Rubber") { DynamicFriction = 0.3f, Bounciness = 1f, BounceCombine = PhysicMaterialCombine.Maximum };
        int pieces = 0;

        // A 40 x 40 grid of 2 m road tiles (1,600 pieces); every fifth row is ice.
        for (int z = 0; z < 40; z++)
            for (int x = 0; x < 40; x++)
            {
                var tile = new SceneObject(engine, "Road", null);
                tile.Transform.Position = new Vector3(x * 2f, -0.25f, z * 2f);
                tile.Tag = z % 5 == 0 ? "IceFloor" : "StoneFloor";
                tile.AddComponent(new BoxCollider { Size = new Vector3(2f, 0.5f, 2f), Material = z % 5 == 0 ? ice : stone });
                pieces++;
            }

        // Low walls around and across the grid, and pairs of rail segments on top of the tiles.
        for (int i = 0; pieces < 2400; i++)
        {
            var wall = new SceneObject(engine, "Wall", null);
            int side = i % 4;
            float along = (i / 4) % 80 * 1f;
            wall.Transform.Position = side switch
            {
                0 => new Vector3(along, 0.5f, -1.5f),
                1 => new Vector3(along, 0.5f, 79.5f),
                2 => new Vector3(-1.5f, 0.5f, along),
                _ => new Vector3(79.5f, 0.5f, along),
            };
            wall.Transform.Position += new Vector3(0, (i / 320) * 1f, 0);
            wall.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
            pieces++;
        }
        for (int i = 0; pieces < 2800; i++)
        {
            var rail = new SceneObject(engine, "Rail", null);
            rail.Tag = "Rail";
            rail.Transform.Position = new Vector3(10f + (i % 2) * 0.7f + (i / 80) * 6f, 0.05f, 41f + (i / 2 % 40) * 1f);
            rail.AddComponent(new CapsuleCollider { Radius = 0.05f, Height = 1.08f, Direction = 2 });
            pieces++;
        }

        // Small bumps made of triangle meshes (shared, as templates share their arrays).
        var (bumpVertices, bumpIndices) = Bump();
        for (int i = 0; pieces < 3000; i++)
        {
            var bump = new SceneObject(engine, "Bump", null);
            bump.Transform.Position = new Vector3(3f + (i % 20) * 3.7f, 0f, 3f + (i / 20) * 7.3f);
            bump.AddComponent(new MeshCollider()).SetMesh(bumpVertices, bumpIndices);
            pieces++;
        }

        // The pen: balls that keep bouncing, so there are always awake bodies and fresh contacts.
        for (int i = 0; i < 4; i++)
        {
            var side = new SceneObject(engine, "PenWall", null);
            side.Transform.Position = i switch
            {
                0 => new Vector3(60f, 2f, 55f),
                1 => new Vector3(60f, 2f, 65f),
                2 => new Vector3(55f, 2f, 60f),
                _ => new Vector3(65f, 2f, 60f),
            };
            side.AddComponent(new BoxCollider { Size = i < 2 ? new Vector3(10f, 4f, 0.5f) : new Vector3(0.5f, 4f, 10f), Material = rubber });
        }
        for (int i = 0; i < 24; i++)
        {
            var b = new SceneObject(engine, "PenBall", null);
            b.Transform.Position = new Vector3(56.5f + (i % 6) * 1.3f, 1f + (i / 6) * 1.2f, 56.5f + (i % 4) * 1.9f);
            b.AddComponent(new SphereCollider { Radius = 0.35f, Material = rubber });
            var rb = b.AddComponent(new Rigidbody { Mass = 0.5f, Drag = 0f, AngularDrag = 0f });
            rb.Velocity = new Vector3((i % 3) - 1f, 0, (i % 5) - 2f) * 2f;
            b.AddComponent<CountHooks>();
        }

        // Crates stacked in a few piles; they settle and sleep, as most of a course does.
        for (int i = 0; i < 25; i++)
        {
            var c = new SceneObject(engine, "Crate", null);
            c.Transform.Position = new Vector3(20f + (i / 5) * 6f, 0.5f + (i % 5) * 1.01f, 20f);
            c.AddComponent(new BoxCollider());
            c.AddComponent(new Rigidbody { Mass = 2f });
            c.AddComponent<CountHooks>();
        }

        // A pendulum on a hinge.
        var bob = new SceneObject(engine, "Pendulum", null);
        bob.Transform.Position = new Vector3(40f, 2f, 30f);
        bob.AddComponent(new SphereCollider { Radius = 0.4f });
        bob.AddComponent(new Rigidbody { Mass = 3f, AngularDrag = 0f, SleepThreshold = 0f });
        bob.AddComponent(new HingeJoint { Anchor = new Vector3(1.5f, 2f, 0), Axis = Vector3.UnitZ });

        // Two updraft zones, one over the pen.
        foreach (var p in new[] { new Vector3(60f, 1f, 60f), new Vector3(30f, 1f, 10f) })
        {
            var zone = new SceneObject(engine, "Wind", null);
            zone.Transform.Position = p;
            zone.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 4f), IsTrigger = true });
            zone.AddComponent<CountHooks>();
        }

        // The player's ball.
        var player = new SceneObject(engine, "StoneBall", null);
        player.Tag = "Ball";
        player.Transform.Position = new Vector3(8f, 0.5f, 8f);
        player.AddComponent(new SphereCollider { Radius = 0.5f, Material = stone });
        var ballBody = player.AddComponent(new Rigidbody { Mass = 2f, MaxAngularVelocity = 20f, AngularDrag = 0.5f });
        player.AddComponent<CountHooks>();

        world.Flush();
        return ballBody;
    }

    private static (Vector3[] Vertices, int[] Indices) Bump()
    {
        // A 2 x 2 m low pyramid of 8 triangles sharing its vertices.
        var v = new[]
        {
            new Vector3(-1, 0, -1), new Vector3(0, 0, -1), new Vector3(1, 0, -1),
            new Vector3(-1, 0, 0), new Vector3(0, 0.15f, 0), new Vector3(1, 0, 0),
            new Vector3(-1, 0, 1), new Vector3(0, 0, 1), new Vector3(1, 0, 1),
        };
        var idx = new List<int>();
        for (int z = 0; z < 2; z++)
            for (int x = 0; x < 2; x++)
            {
                int a = z * 3 + x, b = a + 1, c = a + 3, d = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        return (v, idx.ToArray());
    }
}
