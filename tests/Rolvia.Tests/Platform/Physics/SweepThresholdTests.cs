using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Rolvia.Tests.Platform.Physics;

public class SweepThresholdTests
{
    /// <summary>A ball fired at a wall 0.04 thick: where it is after half a second.</summary>
    private static float FireAtThinWall(float speed, float sweepAbove)
    {
        Log.WriteToConsole = false;
        using var host = new HeadlessHost();
        Rigidbody ball = null!;
        host.Engine.Scenes.Register("Wall", _ =>
        {
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(0, 0, 5);
            wall.AddComponent(new BoxCollider { Size = new Vector3(6, 6, 0.04f) });
            var o = new SceneObject("Ball");
            o.AddComponent(new SphereCollider { Radius = 0.5f });
            ball = o.AddComponent(new Rigidbody { UseGravity = false, Drag = 0, ContinuousCollision = true, ContinuousCollisionSpeed = sweepAbove });
        });
        host.Load("Wall");
        host.FixedSteps(1);
        ball.Velocity = new Vector3(0, 0, speed);
        host.FixedSteps(50);
        return ball.Transform.Position.Z;
    }

    [Theory]
    [InlineData(400f, 0f)]     // always swept
    [InlineData(400f, 25f)]    // swept because it is fast
    [InlineData(12f, 25f)]     // slow enough to meet the wall in discrete steps
    public void A_ball_does_not_pass_a_thin_wall_whether_swept_always_or_only_when_fast(float speed, float sweepAbove)
    {
        Assert.True(FireAtThinWall(speed, sweepAbove) < 5f, "the ball passed through the wall");
    }

    [Fact]
    public void Unswept_a_very_fast_ball_can_pass_a_thin_wall()
    {
        // Shows the wall is thin enough for the sweep to matter: without it, 400 units a second (4 a step) tunnel.
        Assert.True(FireAtThinWall(400f, 1000f) > 5f);
    }
}
