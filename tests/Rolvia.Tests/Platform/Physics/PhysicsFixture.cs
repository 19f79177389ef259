/*
 * Sets up the engine without a window, installs a physics world on it and offers builders for the
 * objects tests need. A test creates a PhysicsScene, adds bodies, advances time with Steps and
 * disposes the scene, which disposes the host. HookRecorder is added to an object to record the
 * contact, trigger and joint callbacks that object receives, for checking afterwards.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Physics;

/// <summary>A headless engine with a physics world and helpers to build bodies in code.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// The host comes first because the world is installed on its engine.
    /// </summary>
    public PhysicsScene()
    {
        Host = new HeadlessHost();
        World = PhysicsWorld.Install(Host.Engine);
    }

    public HeadlessHost Host { get; }
    public PhysicsWorld World { get; }

    public void Steps(int n) => Host.FixedSteps(n);

    /// <summary>
    /// The position is set after parenting and is in world space, so a child lands at the given
    /// point wherever its parent stands.
    /// </summary>
    public SceneObject Object(string name, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(Host.Engine, name, parent);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>A static box whose top face is at <paramref name="topY"/>.</summary>
    public BoxCollider Floor(float topY = 0f, float size = 200f, string name = "Floor")
    {
        // The box is 1 m thick, so its centre goes half a metre below the top: topY = 0 gives a
        // centre at -0.5.
        var o = Object(name, new Vector3(0, topY - 0.5f, 0));
        return o.AddComponent(new BoxCollider { Size = new Vector3(size, 1f, size) });
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var o = Object(name, position);
        o.Tag = "Ball";
        o.AddComponent(new SphereCollider { Radius = radius });
        // Angular drag is set to zero so that rolling and spinning can be compared with plain
        // formulas; BoxBody leaves it at the default.
        var rb = o.AddComponent(new Rigidbody { Mass = mass, AngularDrag = 0f });
        return rb;
    }

    public Rigidbody BoxBody(Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var o = Object(name, position);
        o.AddComponent(new BoxCollider { Size = size });
        return o.AddComponent(new Rigidbody { Mass = mass });
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts and keeps what the physics hooks delivered to one object.</summary>
internal sealed class HookRecorder : Component
{
    public int CollisionEnters, CollisionStays, CollisionExits;
    public int TriggerEnters, TriggerStays, TriggerExits;
    public int JointBreaks;
    public float LastBreakForce;
    /// <summary>
    /// Enter and exit events in order of arrival, with a "t" in front for triggers. Stay events are
    /// only counted, as they would swamp the list.
    /// </summary>
    public readonly List<string> Log = new();
    public readonly List<Vector3> EnterImpulses = new();
    public Action<Collision>? OnEnter { get; set; }
    public Action<Collider>? OnTrigger { get; set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        // The counters and log are updated before OnEnter runs, so a callback already sees this
        // collision recorded.
        CollisionEnters++;
        EnterImpulses.Add(collision.Impulse);
        Log.Add($"enter {collision.Name}");
        OnEnter?.Invoke(collision);
    }

    protected override void OnCollisionStay(Collision collision) => CollisionStays++;

    protected override void OnCollisionExit(Collision collision)
    {
        CollisionExits++;
        Log.Add($"exit {collision.Name}");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        TriggerEnters++;
        Log.Add($"tenter {other.Name}");
        OnTrigger?.Invoke(other);
    }

    protected override void OnTriggerStay(Collider other) => TriggerStays++;

    protected override void OnTriggerExit(Collider other)
    {
        TriggerExits++;
        Log.Add($"texit {other.Name}");
    }

    protected override void OnJointBreak(float breakForce)
    {
        JointBreaks++;
        LastBreakForce = breakForce;
    }
}
