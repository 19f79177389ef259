using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Keeps a swing in motion: below <see cref="maxHeight"/>, while it moves away from the bottom
/// (its local z), it is pushed toward the speed that would carry it to <see cref="maxSpeed"/>'s
/// height; above that speed the push turns into braking.
/// </summary>
public sealed class Swing : Component
{
    public Rigidbody? Rigidbody;
    public float maxSpeed = 5f;
    public float maxHeight = 2f;
    public float maxForce = 4f;
    /// <summary>The last push, for the gallery's readout (the log would get one line per step).</summary>
    public float lastForce;

    protected override void Awake() => Rigidbody = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (Rigidbody == null) return;
        var p = Transform.LocalPosition;
        var u = Transform.InverseTransformDirection(Rigidbody.Velocity);
        if (!(p.Y < maxHeight) || p.Z * u.Z < 0f) return;
        float w = MathF.Sqrt(MathF.Max(0f, maxSpeed * maxSpeed - 2f * MathF.Abs(Physics.Gravity.Y) * p.Y));
        float f = (w - MathF.Abs(u.Z)) * maxForce;
        lastForce = f;
        Rigidbody.AddForce(new Vector3(f * (p.Z < 0f ? -1f : 1f), 0f, 0f));
    }
}
