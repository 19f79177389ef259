using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Owns the seven ball objects, one per material, of which exactly one is active; everything that
/// follows, steers, damages or resets the ball goes through <see cref="currentBall"/> and <see cref="currentBallObject"/>.
/// </summary>
public sealed partial class BallSwitcher : Component
{
    public static GE.BallType currentBall = GE.BallType.WoodenBall;
    public static SceneObject? currentBallObject;
}
