using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Makes a landing ball come back up by the bounciness of the two surfaces. The physics step stops a
/// falling sphere dead on contact, whatever its material says, so the rebound is topped up here: if
/// after the impact the ball leaves the surface slower than bounciness x its approach speed, it gets
/// the difference. Where the step already bounced it enough, this adds nothing.
/// </summary>
public sealed class BallBounce : Component
{
    /// <summary>Approach speeds below this (rolling, settling) never bounce, so a resting ball stays still.</summary>
    public float minSpeed = 1.2f;

    private Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (body == null || body.IsKinematic) return;
        var j = collision.Impulse;
        if (j.LengthSquared() < 1e-10f) return;
        var n = Vector3.Normalize(j); // away from what was hit
        float approach = -Vector3.Dot(collision.RelativeVelocity, n);
        if (approach < minSpeed) return;
        var mine = collision.ThisCollider.Material ?? PhysicMaterial.Default;
        var theirs = collision.Collider.Material ?? PhysicMaterial.Default;
        float e = Math.Clamp(PhysicMaterial.Combine(mine.Bounciness, mine.BounceCombine, theirs.Bounciness, theirs.BounceCombine), 0f, 1f);
        float otherAway = collision.Rigidbody is { } other ? Vector3.Dot(other.Velocity, n) : 0f;
        float leaving = Vector3.Dot(body.Velocity, n) - otherAway;
        float wanted = e * approach;
        if (leaving < wanted) body.AddForce(n * (wanted - leaving), ForceMode.VelocityChange);
    }
}
