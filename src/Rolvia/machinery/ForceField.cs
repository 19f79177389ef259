using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A volume that accelerates every body inside it at 9 units/s² along the line between its two markers, whatever its mass.</summary>
public sealed class ForceField : Component
{
    public const float Acceleration = 9f;

    public Transform? vectorPoint1, vectorPoint2;
    /// <summary>Unit vector from the first marker to the second (zero when they coincide).</summary>
    public Vector3 direction;

    protected override void Start()
    {
        if (vectorPoint1 == null || vectorPoint2 == null) return;
        var line = vectorPoint2.Position - vectorPoint1.Position;
        float len = line.Length();
        direction = len > 1e-6f ? line / len : Vector3.Zero;
    }

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null) return;
        MachineryPush.Add(body, Acceleration * direction * body.Mass);
    }
}
