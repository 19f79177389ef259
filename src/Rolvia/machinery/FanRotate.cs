using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Turns its object about its own up axis by <see cref="rotateSpeed"/> degrees every physics step; a collider on it carries and sweeps what it meets.</summary>
public sealed class FanRotate : Component
{
    /// <summary>Degrees per physics step.</summary>
    public float rotateSpeed = 10f;

    private CarryRiders? riders;

    protected override void Awake()
    {
        riders = GetComponent<CarryRiders>();
        if (riders != null) riders.drivenByMover = true;
    }

    protected override void FixedUpdate()
    {
        Transform.Rotate(new Vector3(0f, rotateSpeed, 0f));
        riders?.Carry();
    }
}
