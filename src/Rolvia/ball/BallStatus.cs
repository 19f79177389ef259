using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>The ball's condition. Durability, fire and water behaviour come with the ball-status subsystem; the map loader moves <see cref="temperature"/>.</summary>
public sealed class BallStatus : Component
{
    /// <summary>Ball temperature in degrees; process-wide, 25 at program start.</summary>
    public static float temperature = 25f;
}
