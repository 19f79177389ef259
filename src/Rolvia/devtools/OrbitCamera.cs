/*
 * Start and LateUpdate both recompute the whole pose from game time, so changed properties apply
 * at the next LateUpdate.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Circles the camera slowly around a point, looking at it.</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Target { get; set; }
    public float Radius { get; set; } = 10f;
    public float Height { get; set; } = 4f;
    public float DegreesPerSecond { get; set; } = 4f;
    public float StartDegrees { get; set; }

    protected override void Start() => Place();
    protected override void LateUpdate() => Place();

    private void Place()
    {
        float a = (StartDegrees + Time.GameTime * DegreesPerSecond) * MathUtil.Deg2Rad;
        // At angle 0 the defaults give Target + (0, 4, -10); 4 degrees a second makes a turn take
        // 90 seconds.
        Transform.Position = Target + new Vector3(MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
        Transform.LookAt(Target);
    }
}
