/*
 * Sets up the world the moving-part tests share: a headless host with physics, the game's
 * templates and level gravity, plus helpers that place objects and advance steps. Way points go in
 * first, then Registry, then Road, and only then Steps, since the registry is built from what has
 * been placed. Static game state is cleared on construction and again on disposal, so one test's
 * keys or score do not reach the next.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Rolvia.Tests.Machinery;

/// <summary>A headless engine with the game's templates, a floor-free world at the levels' gravity, and a plain ball.</summary>
internal sealed class MovingKit : IDisposable
{
    public HeadlessHost Host { get; }

    public MovingKit()
    {
        Log.WriteToConsole = false;
        // Cleared before the host exists, so nothing the host or the templates set up afterwards
        // is wiped.
        ClassState.ResetAll();
        LevelStatus.keys = 0;
        GetLifeOrSth.keyCount = 0f;
        Host = new HeadlessHost();
        PhysicsWorld.Install(Host.Engine);
        Content.RegisterAll(Host.Engine);
        Rolvia.Platform.Physics.Physics.Gravity = MapLoader.NormalGravity;
    }

    public SceneObject Place(string template, Vector3 at, Quaternion? rotation = null)
    {
        Host.Engine.MakeCurrent();
        var t = Host.Engine.Resources.Load(template);
        Assert.NotNull(t);
        return t!.Instantiate(at, rotation ?? Quaternion.Identity);
    }

    public SceneObject Object(string name, Vector3 at)
    {
        var o = new SceneObject(Host.Engine, name, null);
        o.Transform.Position = at;
        return o;
    }

    /// <summary>A wooden-sized ball (radius 0.5, 1 kg, friction like the game's) tagged "Ball".</summary>
    public Rigidbody Ball(Vector3 at, float mass = 1f, float drag = 0f)
    {
        var o = Object("Ball", at);
        o.Tag = "Ball";
        o.AddComponent(new SphereCollider { Radius = 0.5f, Material = new PhysicMaterial("BallSkin") { DynamicFriction = 0.6f } });
        return o.AddComponent(new Rigidbody { Mass = mass, Drag = drag, AngularDrag = 0.05f, MaxAngularVelocity = 50f });
    }

    public void Way(int index, Vector3 at, float stay = 0f, Quaternion? rotation = null)
    {
        var o = Place("Extras/" + MovingRoadTemplates.WayPointName, at, rotation);
        var wp = o.GetComponent<WayPoint>()!;
        wp.index = index;
        wp.stayTime = stay;
    }

    /// <summary>Builds the registry from the way points placed so far, as a scene's registry object does.</summary>
    public void Registry() => Object("WayPoints", Vector3.Zero).AddComponent<WayPoints>();

    public MovingRoad Road(string name, int[] loop, float speed, Vector3 at)
    {
        // The fields are written after instantiation but before the next step, and the road works
        // out its leg times from them once steps run. The map path is there for the log line of a
        // road that cannot travel.
        var road = Place("MovingRoad/" + name, at).GetComponent<MovingRoad>()!;
        road.wayPointsIndexTag = loop;
        road.movingSpeed = speed;
        road.mapPath = "Level/Test.bytes";
        return road;
    }

    public void Steps(int n) => Host.FixedSteps(n);

    public void Dispose()
    {
        // The host goes first, so its objects are gone before the static state they use is reset.
        Host.Dispose();
        ClassState.ResetAll();
        LevelStatus.keys = 0;
        GetLifeOrSth.keyCount = 0f;
        Log.WriteToConsole = true;
    }
}
