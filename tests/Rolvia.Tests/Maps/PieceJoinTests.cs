/*
 * Rolls a physical ball over courses laid from the real piece templates and measures how far it
 * leaves the surface. Run owns the headless engine; its Lay puts pieces end to end and its Ball
 * adds the rolling body. The tests let the ball settle for ten fixed steps, give it matching speed
 * and spin, then step the world and compare the ball's height or final place with the layout.
 * FloorOf turns the spawned objects back into placed pieces, so that the hill test can ask for the
 * floor height under the ball.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Maps;

/// <summary>The real piece templates in the physics world: a ball crossing from piece to piece does not bump.</summary>
public class PieceJoinTests
{
    private sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public Run()
        {
            // The templates have to be registered before Lay, which loads them by resource path
            // and relies on finding them.
            Content.RegisterAll(Host.Engine);
            Physics.Gravity = MapLoader.NormalGravity;
        }

        /// <summary>Lays pieces end to end from the origin heading +Z and returns their frames.</summary>
        public List<PieceFrame> Lay(params (PieceFamily Family, string Name)[] pieces)
        {
            var frames = new List<PieceFrame>();
            var cursor = PieceFrame.Origin;
            foreach (var (family, name) in pieces)
            {
                var layout = PieceLayout.Find(family, name)!;
                Host.Engine.Resources.Load(layout.ResourcePath)!.Instantiate(cursor.Position, cursor.Rotation);
                frames.Add(cursor);
                // A piece without an exit leaves the cursor where it is, so the closing entry in
                // the list then equals that piece's own frame.
                if (layout.Exits.Count > 0) cursor = cursor.Then(layout.Exits[0]);
            }
            frames.Add(cursor);
            return frames;
        }

        public Rigidbody Ball(Vector3 at)
        {
            var o = new SceneObject("Ball") { Tag = "Ball" };
            o.Transform.Position = at;
            // The collider is added before the body, and the object's position is set before both.
            o.AddComponent(new SphereCollider { Radius = PieceLayout.BallRadius });
            return o.AddComponent(new Rigidbody { Mass = 1f, AngularDrag = 0f, MaxAngularVelocity = 1000f });
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(8f)]
    [InlineData(15f)]
    [InlineData(25f)]
    [InlineData(35f)]
    public void ABallRollsStraightOverEveryKindOfJoin(float speed)
    {
        using var run = new Run();
        var frames = run.Lay(
            (PieceFamily.Stone, "Start"), (PieceFamily.Stone, "Straight8"), (PieceFamily.Stone, "Straight4"),
            (PieceFamily.Wood, "Board8"), (PieceFamily.Stone, "Straight8"), (PieceFamily.Ice, "Board8"),
            (PieceFamily.Stone, "WideStraight8"), (PieceFamily.Stone, "Straight4"), (PieceFamily.Wood, "Bridge8"),
            (PieceFamily.Stone, "Straight8"), (PieceFamily.IronRail, "Rail8"), (PieceFamily.IronRail, "Rail4"), (PieceFamily.Stone, "Straight8"),
            (PieceFamily.Stone, "Finish"));
        var ball = run.Ball(new Vector3(0, PieceLayout.BallRadius, 1f));
        run.Host.FixedSteps(10);
        ball.Velocity = new Vector3(0, 0, speed);
        // Spin that matches the speed makes the ball roll from the start, so friction has no slip
        // to work against: speed 3 with radius 0.5 gives 6 radians per second.
        ball.AngularVelocity = new Vector3(speed / PieceLayout.BallRadius, 0, 0);
        // The list has one entry more than there are pieces, so the second from the end is where
        // Finish begins. The pieces before it add up to z = 89, which puts the goal at 93.
        float end = frames[^2].Position.Z + 4f, worst = 0f, worstAt = 0f;
        // The limit ends the loop when the ball gets stuck, so that the check below can report
        // where. At speed 3 it is 93 / 3 * 150 + 100 = 4750 steps.
        int steps = 0, limit = (int)(end / speed * 150f) + 100;
        // A ball's centre rides 0.5 above roads and boards and a millimetre higher between the rails.
        while (ball.Transform.Position.Z < end && steps++ < limit)
        {
            run.Host.FixedSteps(1);
            // The rail height is taken off along the whole course, so on roads and boards a hop
            // counts from that height up. Dips below it come out negative and are not recorded.
            float lift = ball.Transform.Position.Y - PieceLayout.BallRadius - PieceLayout.RailRideHeight;
            if (lift > worst) { worst = lift; worstAt = ball.Transform.Position.Z; }
        }
        Assert.True(ball.Transform.Position.Z >= end, $"the ball stopped at z = {ball.Transform.Position.Z:F2}");
        Assert.True(worst < 0.01f, $"at {speed} m/s the ball hopped {worst * 100:F1} cm at z = {worstAt:F2}");
        // The upper bound catches a join that pushes the ball forward, the lower one a join that
        // brakes it.
        Assert.InRange(ball.Velocity.Z, speed * 0.8f, speed * 1.01f);
    }

    [Fact]
    public void OverAHillTheBallKeepsToTheFloor()
    {
        using var run = new Run();
        run.Lay((PieceFamily.Stone, "Start"), (PieceFamily.Stone, "Straight4"), (PieceFamily.Stone, "SlopeUp8"), (PieceFamily.Wood, "Board4"),
            (PieceFamily.Wood, "BoardSlopeDown8"), (PieceFamily.Ice, "BoardSlopeUp8"), (PieceFamily.Stone, "SlopeDown8"), (PieceFamily.Stone, "Finish"));
        // The floor is worked out from the spawned objects, not from the list of names above, so
        // it describes what was really instantiated.
        var floor = new CourseFloor(FloorOf(run));
        var ball = run.Ball(new Vector3(0, PieceLayout.BallRadius, 1f));
        run.Host.FixedSteps(10);
        ball.Velocity = new Vector3(0, 0, 7f);
        ball.AngularVelocity = new Vector3(14f, 0, 0);
        float worst = 0f;
        var worstAt = Vector3.Zero;
        // The slopes end at z = 45, so z = 50 lies on the Finish pad. The step count stops the
        // loop if the ball never gets there.
        for (int i = 0; i < 2500 && ball.Transform.Position.Z < 50f; i++)
        {
            run.Host.FixedSteps(1);
            var p = ball.Transform.Position;
            // A null height means the ball has run off the course, which fails at once instead of
            // giving a false gap.
            var h = floor.FloorUnder(p, above: 0f);
            Assert.NotNull(h);
            if (p.Y - PieceLayout.BallRadius - h!.Value > worst) { worst = p.Y - PieceLayout.BallRadius - h.Value; worstAt = p; }
        }
        Assert.True(ball.Transform.Position.Z >= 50f, $"the ball stopped at {ball.Transform.Position}");
        Assert.True(worst < 0.02f, $"the ball left the floor by {worst * 100:F1} cm at {worstAt}");
    }

    [Fact]
    public void RailsCarryTheBallRoundTheirBend()
    {
        using var run = new Run();
        run.Lay((PieceFamily.Stone, "Start"), (PieceFamily.IronRail, "Rail6"), (PieceFamily.IronRail, "RailCurveR8"), (PieceFamily.IronRail, "Rail8"), (PieceFamily.Stone, "Straight4"));
        var ball = run.Ball(new Vector3(0, PieceLayout.BallRadius, 3f));
        run.Host.FixedSteps(10);
        ball.Velocity = new Vector3(0, 0, 4f);
        ball.AngularVelocity = new Vector3(8f, 0, 0);
        // The last rail runs from x = 8 to x = 16, so x = 12 is its middle. A ball that drops
        // through ends the wait early at y = -1 and then fails the checks.
        run.Host.Until(() => ball.Transform.Position.X > 12f || ball.Transform.Position.Y < -1f, 1500);
        var p = ball.Transform.Position;
        // Out of the bend heading +X, still between the rails at z = 5 + 6 + 8.
        Assert.True(p.X > 12f, $"the ball is at {p}");
        Assert.InRange(p.Z, 19f - 0.2f, 19f + 0.2f);
        Assert.InRange(p.Y, 0.4f, 0.6f);
        Assert.True(ball.Velocity.X > 2f);
    }

    private static IEnumerable<PlacedPiece> FloorOf(Run run)
    {
        foreach (var o in run.Host.Engine.RootObjects())
        {
            // The tag gives the family and the object's name the layout. Objects with another tag,
            // such as the ball, map to null and are skipped.
            var family = o.Tag switch { "StoneFloor" => PieceFamily.Stone, "WoodenFloor" => PieceFamily.Wood, "IceFloor" => PieceFamily.Ice, "Rail" => PieceFamily.IronRail, _ => (PieceFamily?)null };
            if (family is not { } f) continue;
            yield return new PlacedPiece(PieceLayout.Find(f, o.Name)!, new PieceFrame(o.Transform.Position, o.Transform.EulerAngles.Y));
        }
    }
}
