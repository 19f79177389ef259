using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Spins its (hinged) body with a steady torque about the world up axis every physics step.</summary>
public sealed class RigidbodyRotate : Component
{
    public Rigidbody? Rigidbody;
    public float rotateSpeed = 10f;

    protected override void Awake() => Rigidbody = GetComponent<Rigidbody>();

    protected override void FixedUpdate() => Rigidbody?.AddTorque(0f, rotateSpeed, 0f);
}
