using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

public sealed partial class Ball : Component
{
    /// <summary>Smoothed squared speed of the active ball (m²/s²), shared by all balls.</summary>
    public static float ballVelocity;

    public void Move(Vector3 moveDirection) { _ = moveDirection; }
}
