using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Keeps a hinged pendulum swinging with small pushes near its rest position: a push along the way
/// it is moving, strongest at the bottom and fading to nothing at the zone edges. Each side's push
/// builds up by 0.8 per physics step spent in its zone, up to <see cref="pushForce"/>, and entering
/// one zone clears the other's, so the energy given per swing is bounded and damping holds the
/// amplitude steady.
/// </summary>
/// <remarks>
/// The z mode swings about the z axis (θ is the z angle, the bob moves along x), the x mode about the
/// x axis (θ is the x angle, the bob moves along z); the push acts along the bob's motion. A push
/// across the swing plane, or one that opposes the motion, would only strain the hinge or brake it.
/// On the far side the push falls from 1 at 360 degrees to 0 at the zone's edge, mirroring the near
/// side; growing toward the edge instead would push hardest where the bob is slowest.
/// </remarks>
public sealed class HingeJointRotate : Component
{
    public Rigidbody? Rigidbody;
    /// <summary>Push accumulated on the near side of the rest position.</summary>
    public float augPoint;
    /// <summary>Push accumulated on the far side.</summary>
    public float dimPoint;
    /// <summary>Fall-off factor of the last push, 0 to 1.</summary>
    public float powerDownPoint;
    /// <summary>Extent of the near-side zone, degrees (positive).</summary>
    public float augThresholdAngle = 30f;
    /// <summary>Extent of the far-side zone, degrees (negative).</summary>
    public float dimThresholdAngle = -30f;
    /// <summary>Ceiling of the accumulated push.</summary>
    public float pushForce = 10f;
    public bool isZAxis = true;

    protected override void Awake() => Rigidbody = GetComponent<Rigidbody>();

    /// <summary>The swing angle in [0, 360): about z in the z mode, about x in the x mode.</summary>
    public float Angle
    {
        get
        {
            var e = Transform.LocalEulerAngles;
            return isZAxis ? e.Z : e.X;
        }
    }

    protected override void FixedUpdate()
    {
        if (Rigidbody == null) return;
        float theta = Angle;
        float p, magnitude;
        if (theta >= 0f && theta <= augThresholdAngle)
        {
            dimPoint = 0f;
            if (augPoint < pushForce) augPoint += 0.8f;
            p = MathF.Max(0f, 1f - theta / augThresholdAngle);
            magnitude = augPoint * p;
        }
        else if (theta >= 360f + dimThresholdAngle && theta <= 360f)
        {
            augPoint = 0f;
            if (dimPoint < pushForce) dimPoint += 0.8f;
            p = MathF.Max(0f, 1f - (theta - 360f) / dimThresholdAngle);
            magnitude = dimPoint * p;
        }
        else return;
        powerDownPoint = p;
        var v = Rigidbody.Velocity;
        if (isZAxis) Rigidbody.AddForce(new Vector3(v.X < 0f ? -magnitude : magnitude, 0f, 0f));
        else Rigidbody.AddForce(new Vector3(0f, 0f, v.Z < 0f ? -magnitude : magnitude));
    }
}
