using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Keeps its object at the active ball, for lights and effects that travel with it.</summary>
public sealed class FollowBall : Component
{
    public GE.BallType currentBall;
    public Transform? thisTransform;
    public Transform? ballTransform;

    protected override void Awake()
    {
        thisTransform = Transform;
        currentBall = BallSwitcher.currentBall;
        ballTransform = BallSwitcher.currentBallObject?.Transform;
    }

    protected override void Update()
    {
        if (BallSwitcher.currentBall == currentBall && ballTransform != null)
        {
            thisTransform!.Position = ballTransform.Position;
            return;
        }
        // A switch: follow the new ball from the next frame.
        ballTransform = BallSwitcher.currentBallObject?.Transform;
        currentBall = BallSwitcher.currentBall;
    }
}
