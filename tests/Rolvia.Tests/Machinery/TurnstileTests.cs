using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Machinery;

/// <summary>
/// The turnstile stands in the middle of a curbed stone road and is turned one way by its torque:
/// seen from the start its arms on the left move along the road, those on the right come back at
/// the ball. A ball gets through by pushing an arm the way the gate turns.
/// </summary>
public class TurnstileTests
{
    private const float GateZ = 7f;

    private sealed record Passage(float Seconds, float CrossedAtX, float Turned);

    private static (MachineryKit kit, Rigidbody gate) Gate()
    {
        var kit = new MachineryKit();
        for (int k = 0; k < 3; k++) kit.Spawn("Static/Stone/Straight8", new Vector3(0, 0, -8 + 8 * k));
        var root = kit.Spawn("Machinery/Turnstile", new Vector3(0, 0, GateZ));
        return (kit, root.GetComponentInChildren<RigidbodyRotate>()!.Rigidbody!);
    }

    /// <summary>Degrees the gate turned about the world's up axis between two poses (positive: its torque's way).</summary>
    private static float Yaw(Quaternion from, Quaternion to)
    {
        var d = Quaternion.Conjugate(from) * to;
        if (d.W < 0f) d = Quaternion.Negate(d);   // q and -q are the same pose
        return 2f * MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>
    /// A ball of <paramref name="type"/> set down <paramref name="x"/> to the side, 6 short of the gate,
    /// after the gate has turned for <paramref name="settle"/> frames, and pushed straight ahead with
    /// the up arrow until it is 3 past the gate (or 12 s have gone).
    /// </summary>
    private static Passage Push(GE.BallType type, float x, int settle)
    {
        var (kit, gate) = Gate();
        using var _ = kit;
        var start = new Vector3(x, 0.5f, GateZ - 6f);
        var ball = kit.Ball(type, start);
        kit.Balls.AddMotor(kit.Balls.AddController());
        LevelStatus.canMove = true;
        kit.Frames(settle + 1);
        ball.Position = start;
        ball.Velocity = ball.AngularVelocity = Vector3.Zero;
        kit.Balls.Hold(KeyCode.UpArrow);
        float turned = 0f, crossed = float.NaN;
        var pose = gate.Transform.Rotation;
        for (int frame = 1; frame <= 1200; frame++)
        {
            kit.Frames(1);
            turned += Yaw(pose, gate.Transform.Rotation);
            pose = gate.Transform.Rotation;
            var p = ball.Position;
            Assert.True(p.Y > 0f, $"{type} from x = {x} left the road at {p}");
            if (float.IsNaN(crossed) && p.Z > GateZ) crossed = p.X;
            if (p.Z > GateZ + 3f) return new Passage(frame * 0.01f, crossed, turned);
        }
        return new Passage(float.PositiveInfinity, crossed, turned);
    }

    [Fact]
    public void Standing_between_a_roads_curbs_the_gate_turns_by_itself_and_stays_upright()
    {
        // Its arms once reached over the curbs and locked against them at the first step.
        var (kit, gate) = Gate();
        using var _ = kit;
        kit.Frames(300);
        float spin = gate.AngularVelocity.Y;
        var pose = gate.Transform.Rotation;
        kit.Frames(200);
        Assert.InRange(spin, 0.6f, 1.2f);
        Assert.InRange(Yaw(pose, gate.Transform.Rotation), 60f, 140f);
        Assert.True(Vector3.Transform(Vector3.UnitY, gate.Transform.Rotation).Y > 0.999f, "the gate leans on its axle");
    }

    public static TheoryData<GE.BallType, float, int> WithTheArms => new()
    {
        { GE.BallType.WoodenBall, -1.5f, 0 }, { GE.BallType.WoodenBall, -0.5f, 100 },
        { GE.BallType.WoodenBall, 0f, 0 },    { GE.BallType.WoodenBall, 0f, 100 },
        { GE.BallType.PaperBall, -1.0f, 0 },  { GE.BallType.PaperBall, -0.5f, 100 },
        { GE.BallType.IronBall, -1.5f, 100 }, { GE.BallType.IronBall, -0.5f, 0 },
    };

    [Theory]
    [MemberData(nameof(WithTheArms))]
    public void A_ball_pushing_an_arm_the_way_the_gate_turns_turns_it_and_passes(GE.BallType type, float x, int settle)
    {
        var run = Push(type, x, settle);
        Assert.True(run.Seconds < 5f, $"{type} from x = {x} was held: {run}");
        Assert.True(run.CrossedAtX < 0f, $"{type} from x = {x} went through on the side the arms come back: {run}");
        Assert.True(run.Turned > 90f, $"the gate hardly turned: {run}");
    }

    [Theory]
    [InlineData(GE.BallType.WoodenBall, 0)]
    [InlineData(GE.BallType.WoodenBall, 100)]
    [InlineData(GE.BallType.PaperBall, 0)]
    [InlineData(GE.BallType.PaperBall, 100)]
    public void A_ball_pushing_against_the_arms_is_carried_round_to_the_other_side_and_is_slower_through(GE.BallType type, int settle)
    {
        // Not stopped dead and not through where it pushed: the arms coming back sweep it across
        // the road, and it passes on the far side later than a ball that went in there.
        var against = Push(type, 1.5f, settle);
        var with = Push(type, -1.5f, settle);
        Assert.True(against.Seconds < 10f, $"{type} was held against the arms: {against}");
        Assert.True(against.CrossedAtX < 0f, $"{type} forced its way through against the arms: {against}");
        Assert.True(against.Seconds > with.Seconds + 0.5f, $"against the arms {against}, with them {with}");
    }
}
