using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A belt: everything with a body staying in its trigger volume is accelerated along the belt's forward direction.</summary>
public sealed class Conveyor : Component
{
    /// <summary>Acceleration along the belt.</summary>
    public float force = 6f;

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null) return;
        var forward = Transform.Forward;
        if (forward.LengthSquared() < 1e-12f) return;
        body.AddForce(System.Numerics.Vector3.Normalize(forward) * (force * body.Mass));
    }
}
