using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The one way machinery pushes a body. Every push is turned into the change of velocity it would
/// cause, and that change is cut so the body never ends up faster than <see cref="MaxSpeed"/> (or
/// faster than it already was), counting every push already added in the same step: at 100 steps a
/// second a ball moving faster would cross a road's thickness in one step and fall through it. Pushes
/// that are not finite are dropped.
/// </summary>
public static class MachineryPush
{
    /// <summary>Units per second: 0.4 units per physics step, under the ball's radius.</summary>
    public const float MaxSpeed = 40f;

    /// <summary>Adds the push and returns the change of velocity it was given (zero when dropped).</summary>
    public static Vector3 Add(Rigidbody? body, Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body == null || body.IsKinematic || !body.IsActiveAndEnabled) return Vector3.Zero;
        float dt = PhysicsWorld.StepSeconds;
        var dv = mode switch
        {
            ForceMode.Force => force * (dt / body.Mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / body.Mass,
            _ => force,
        };
        if (!IsFinite(dv) || dv == Vector3.Zero) return Vector3.Zero;
        dv = Capped(body.Velocity + body.PendingVelocityChange, dv);
        body.AddForce(dv, ForceMode.VelocityChange);
        return dv;
    }

    /// <summary><paramref name="dv"/> cut so |v + dv| stays within the larger of <see cref="MaxSpeed"/> and |v|.</summary>
    public static Vector3 Capped(Vector3 v, Vector3 dv)
    {
        var after = v + dv;
        float limit = MathF.Max(MaxSpeed, v.Length());
        float len = after.Length();
        if (len <= limit) return dv;
        return after * (limit / len) - v;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
