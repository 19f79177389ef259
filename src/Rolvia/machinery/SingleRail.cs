using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// A single rail: while the ball stays in its volume, <see cref="pathLength"/> grows by the ball's
/// smoothed speed times the step, so the result screen can count the distance rolled on rails.
/// </summary>
public sealed class SingleRail : Component
{
    /// <summary>The rail measure of the current level run; reset when a run starts.</summary>
    public static float pathLength;

    protected override void OnTriggerStay(Collider other)
    {
        var tag = other.SceneObject.Tag;
        if (tag != "Ball" && tag != "IronBall") return;
        pathLength += Ball.ballVelocity * Time.FixedDeltaTime;
    }
}
