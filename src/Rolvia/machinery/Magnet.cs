using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// A spherical field that pulls iron balls and other magnets toward its centre, or, with
/// <see cref="selfRigidbody"/>, pulls the magnet itself toward them. The field's radius is its sphere
/// collider's, in world units once the map has scaled it; a magnet never acts on its own colliders, nor on other fields' trigger volumes.
/// </summary>
public sealed class Magnet : Component
{
    public const string MagnetTag = "Magnet";

    /// <summary>Radius of the field.</summary>
    public float maxDistance;
    /// <summary>Distance to the last iron ball handled.</summary>
    public float currentDistance;
    /// <summary>Force at the centre.</summary>
    public float magnetBoost = 300f;
    /// <summary>The magnet moves toward what it finds instead of pulling it.</summary>
    public bool selfRigidbody;
    /// <summary>The magnet's own body, when it moves itself.</summary>
    public Rigidbody? Rigidbody;
    /// <summary>A magnet that moves itself pulls only while it closes in slower than this (0: always).</summary>
    public float slideSpeed;

    // A self-moving magnet pulls on itself alone, so nothing pushes back: pressed against the ball it
    // would drive the two of them along without end (under an iron ball, up into the sky), and one
    // that slammed into it would knock it on again and again. It slides up slowly and stops pulling
    // toward what it rests against.
    private readonly HashSet<Rigidbody> touching = new();

    protected override void Start()
    {
        var sphere = GetComponent<SphereCollider>();
        var s = Transform.LossyScale;
        maxDistance = sphere == null ? 0f : sphere.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        if (selfRigidbody) Rigidbody = GetComponent<Rigidbody>();
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Another magnet's field volume is not iron: only solid colliders are pulled (a field reaching into a
        // field would otherwise pull from beyond its radius, where the force law climbs again).
        if (!(maxDistance > 0f) || other.IsTrigger) return;
        bool magnet = other.CompareTag(MagnetTag);
        if (!magnet && !other.CompareTag("IronBall")) return;
        if (other.Transform == Transform || other.Transform.IsChildOf(Transform)) return;
        var body = other.AttachedRigidbody;
        if (selfRigidbody && body != null && (body == Rigidbody || touching.Contains(body))) return;

        var own = Transform.Position;
        var at = other.Transform.Position;
        if (!magnet) currentDistance = Vector3.Distance(own, at);
        var f = Magnetism.MagneticForce(own, at, maxDistance, magnetBoost);
        if (float.IsNaN(f.X) || float.IsNaN(f.Y) || float.IsNaN(f.Z)) return;
        if (selfRigidbody)
        {
            if (Rigidbody == null) return;
            var towards = Vector3.Normalize(at - own);
            if (slideSpeed > 0f && Vector3.Dot(Rigidbody.Velocity, towards) >= slideSpeed) return;
            MachineryPush.Add(Rigidbody, -f);
        }
        else MachineryPush.Add(body, f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (selfRigidbody && collision.Collider.AttachedRigidbody is { } body) touching.Add(body);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.Collider.AttachedRigidbody is { } body) touching.Remove(body);
    }
}
