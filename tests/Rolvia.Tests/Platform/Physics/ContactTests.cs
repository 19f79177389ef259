using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Physics;

public class ContactTests
{
    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    [InlineData(10f)]
    public void A_dropped_ball_reads_an_impulse_of_mass_times_its_change_of_speed(float height)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(new Vector3(0, 0.5f + height, 0));
        var onBall = ball.SceneObject.AddComponent<HookRecorder>();
        var onFloor = Rolvia.Platform.SceneObject.Find("Floor")!.AddComponent<HookRecorder>();
        s.Steps(200);

        Assert.Equal(1, onBall.CollisionEnters);
        float expected = ball.Mass * MathF.Sqrt(2f * 9.81f * height);
        var j = onBall.EnterImpulses[0];
        Assert.InRange(j.Length(), expected * 0.97f, expected * 1.05f);
        Assert.True(j.Y > 0.99f * j.Length(), $"impulse on the ball should point up, was {j}");
        Assert.Equal(-j, onFloor.EnterImpulses[0]);
    }
}
