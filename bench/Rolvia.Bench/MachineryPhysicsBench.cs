using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Bench;

/// <summary>
/// The physics bench's course with the game's machinery working in it: a force field over the pen of
/// bouncing balls, a wind zone the player's ball crosses, a magnet holding an iron ball, and a crate
/// the pen's balls keep knocking (set too tough to blow, so it stays in play).
/// </summary>
public sealed class MachineryPhysicsBench : IBench
{
    public string Name => "physics-machinery";
    public string Description => "the physics step with a force field, a wind zone, a magnet and a crate at work";

    public void Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 2000;
        using var host = new HeadlessHost();
        var engine = host.Engine;
        Content.RegisterAll(engine);
        var world = PhysicsWorld.Install(engine);
        var ball = PhysicsBench.BuildCourse(engine, world);

        T Place<T>(string path, Vector3 at) where T : Component =>
            engine.Resources.Load(path)!.Instantiate(at, Quaternion.Identity).GetComponent<T>()!;
        var field = Place<ForceField>("Machinery/ForceField", new Vector3(60f, 0f, 58f));
        Place<WindZone>("Machinery/WindZone", new Vector3(12f, 0f, 8f));
        var magnet = Place<Magnet>("Machinery/Magnet", new Vector3(40f, 0f, 10f));
        var crate = Place<TNT>("Machinery/TNT", new Vector3(58f, 0f, 62f));
        crate.boomThreshold = float.PositiveInfinity;
        var iron = new SceneObject(engine, "IronBall", null) { Tag = "IronBall" };
        iron.Transform.Position = new Vector3(43f, 0.5f, 10f);
        iron.AddComponent(new SphereCollider { Radius = 0.5f });
        iron.AddComponent(new Rigidbody { Mass = 4.5f, SleepThreshold = 0f });

        // One frame wakes and starts the machines (their directions and radii), as a level's first frame does.
        host.Frames(1);
        var r = PhysicsBench.RollAndMeasure(world, ball, steps, out int warm);
        Console.WriteLine($"  warm-up {warm} steps; min {r.MinUs:F1} us, max {r.MaxUs:F1} us; field direction {field.direction}, magnet holds the iron ball {Vector3.Distance(iron.Transform.Position, magnet.Transform.Position):F2} m from its centre, crate standing: {!crate.HasExploded}");
        Console.WriteLine($"physics-machinery: {r.BytesPerOp:F1} bytes allocated per step");
        Console.WriteLine($"physics-machinery: median {r.MedianUs:F1} us/step over {r.Samples} steps ({world.BodyCount} bodies)");
    }
}
