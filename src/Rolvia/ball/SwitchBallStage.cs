using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A switch pad on the course. Drawing the ball in and switching it comes with the ball-types subsystem; the pad template sets its type.</summary>
public sealed class SwitchBallStage : Component
{
    /// <summary>The type this pad turns the ball into.</summary>
    public GE.BallType switchBallType;
}
