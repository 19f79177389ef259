/*
 * Three small components that animate a Transform from the game clock. OrbitCamera and Bob work
 * out their position afresh from Time.GameTime, so they do not drift, while Spin adds a small
 * rotation at each update.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Desktop.Showcase;

/// <summary>Circles the camera slowly around a point, looking at it.</summary>
internal sealed class OrbitCamera : Component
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
        // The angle depends only on the clock: at the default 4 degrees per second a full circle
        // takes 90 seconds.
        float a = (StartDegrees + Time.GameTime * DegreesPerSecond) * MathUtil.Deg2Rad;
        // At angle 0 the camera sits at -Z of Target, at 90 degrees at +X.
        Transform.Position = Target + new Vector3(MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
        Transform.LookAt(Target);
    }
}

/// <summary>Turns its object about an axis.</summary>
internal sealed class Spin : Component
{
    public Vector3 DegreesPerSecond { get; set; } = new(0, 90, 0);
    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}

/// <summary>Floats its object up and down.</summary>
internal sealed class Bob : Component
{
    /// <summary>
    /// Rest position taken in Start; Update overwrites LocalPosition from it, so moves made
    /// elsewhere are lost.
    /// </summary>
    private Vector3 home;
    public float Amplitude { get; set; } = 0.15f;
    public float Speed { get; set; } = 2f;
    public float Phase { get; set; }
    protected override void Start() => home = Transform.LocalPosition;
    /// <summary>
    /// Speed and Phase are in radians: Speed 2 gives a cycle of about 3.14 seconds.
    /// </summary>
    protected override void Update() => Transform.LocalPosition = home + new Vector3(0, MathF.Sin(Time.GameTime * Speed + Phase) * Amplitude, 0);
}
