/*
 * Drops balls on a floor and checks how high they come back and whether they come to rest. Rebound
 * runs one drop, step by step, and returns the height that the bounce tests compare with theory,
 * with continuous collision on and off. The other tests watch a ball for small movements at rest
 * or after a long run of bounces.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Physics;

public class BounceTests
{
    /// <summary>
    /// Maximum lets the ball's own bounciness decide against a less bouncy floor, instead of being
    /// averaged down.
    /// </summary>
    private static PhysicMaterial Bouncy(float e) => new("Bouncy") { Bounciness = e, BounceCombine = PhysicMaterialCombine.Maximum };

    /// <summary>Drops a ball from <paramref name="height"/> (its bottom above the floor) and returns the highest its bottom gets after the first landing.</summary>
    private static float Rebound(float e, float height, bool ccd, float radius = 0.5f)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(new Vector3(0, radius + height, 0), radius);
        ball.ContinuousCollision = ccd;
        ball.GetComponent<SphereCollider>()!.Material = Bouncy(e);
        bool landed = false;
        float apex = 0f;
        for (int i = 0; i < 300; i++)
        {
            s.Steps(1);
            float bottom = ball.Position.Y - radius;
            // Heights before the landing are skipped, or the drop height itself would count as the
            // apex.
            if (!landed) { landed = bottom < 0.05f; continue; }
            apex = MathF.Max(apex, bottom);
            // Stops at the first rebound's end; with no bounce the apex stays low and all 300
            // steps run.
            if (apex > 0.05f && ball.Velocity.Y < -0.5f) break; // on the way down again
        }
        Assert.True(landed, "the ball never reached the floor");
        return apex;
    }

    [Theory]
    [InlineData(0.9f, 2f, false)]
    [InlineData(0.8f, 2f, false)]
    [InlineData(0.9f, 2f, true)]
    [InlineData(0.8f, 5f, true)]
    [InlineData(0.5f, 2f, false)]
    [InlineData(0.9f, 0.3f, false)]
    public void A_bouncy_ball_comes_back_to_about_bounciness_squared_of_its_drop(float e, float height, bool ccd)
    {
        float apex = Rebound(e, height, ccd);
        // Landing speed is scaled by e, and height goes with speed squared: 0.9 and 2 m give 1.62
        // m, accepted from 1.377 to 1.701.
        float ideal = e * e * height;
        // A speculative-contact solver loses a little of the drop; far more than that is a lost bounce.
        Assert.InRange(apex, 0.85f * ideal, 1.05f * ideal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_bounciness_a_dropped_ball_stays_down(bool ccd)
    {
        Assert.InRange(Rebound(0f, 2f, ccd), 0f, 0.01f);
    }

    [Fact]
    public void A_bouncy_ball_at_rest_stays_at_rest()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(new Vector3(0, 0.5f, 0));
        ball.GetComponent<SphereCollider>()!.Material = Bouncy(0.9f);
        // Lets the ball settle first, so that y is its resting height and not its starting one.
        s.Steps(20);
        float y = ball.Position.Y;
        float most = 0f;
        for (int i = 0; i < 300; i++)
        {
            s.Steps(1);
            most = MathF.Max(most, MathF.Abs(ball.Position.Y - y));
        }
        Assert.True(most < 0.002f, $"the resting ball moved {most} m");
        Assert.True(ball.Velocity.Length() < 0.05f, $"the resting ball moves at {ball.Velocity}");
    }

    [Fact]
    public void Bounces_die_down_and_the_ball_settles()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(new Vector3(0, 1.5f, 0));
        ball.GetComponent<SphereCollider>()!.Material = Bouncy(0.8f);
        s.Steps(1500);
        Assert.InRange(ball.Position.Y, 0.48f, 0.52f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
    }
}
