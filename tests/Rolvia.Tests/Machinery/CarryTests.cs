using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Machinery;

/// <summary>The carriers hand the ball on without jitter or slipping through, whatever the frame rate (physics runs at 100 Hz).</summary>
public class CarryTests
{
    public static TheoryData<double> FrameTimes => new() { 0.01, 1.0 / 60, 1.0 / 144, 1.0 / 30 };

    private static void Run(MovingKit kit, double frame, double seconds, Action? eachFrame = null)
    {
        int frames = (int)Math.Round(seconds / frame);
        for (int i = 0; i < frames; i++)
        {
            kit.Host.Frames(1, frame);
            eachFrame?.Invoke();
        }
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void A_moving_road_carries_a_resting_ball_to_the_far_stop_without_bouncing(double frame)
    {
        using var kit = new MovingKit();
        kit.Way(1, new Vector3(0, 0, 0), stay: 1f);
        kit.Way(2, new Vector3(0, 2, 10), stay: 3f);
        kit.Registry();
        var road = kit.Road("Stone4", [1, 2], 2.5f, Vector3.Zero);
        var ball = kit.Ball(new Vector3(0.4f, 0.5f, -0.3f));
        kit.Steps(60);
        var offset = ball.Transform.Position - road.Transform.Position;
        float highest = 0f;
        // The climb (4 s) and part of the rest at the top.
        Run(kit, frame, 5.5, () => highest = MathF.Max(highest, MathF.Abs(ball.Transform.Position.Y - road.Transform.Position.Y - offset.Y)));
        Assert.True(road.needSleep, "the road should be resting at the top");
        var end = ball.Transform.Position - road.Transform.Position;
        Assert.True(Vector3.Distance(offset, end) < 0.05f, $"the ball moved {end - offset} on the road");
        Assert.True(highest < 0.01f, $"the ball left the deck by {highest}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]   // a ball with drag, as the game's are: the drag must not pull it off the moving deck
    public void A_ball_put_on_a_road_that_is_already_moving_rides_it_back_and_forth_for_minutes(float drag)
    {
        using var kit = new MovingKit();
        kit.Way(1, new Vector3(0, 0, 0), 0.5f);
        kit.Way(2, new Vector3(0, 0, 10), 0.5f);
        kit.Registry();
        var road = kit.Road("Stone4", [1, 2], 1.5f, Vector3.Zero);
        // The road sets off in the very step the ball first touches it.
        var ball = kit.Ball(new Vector3(0, 0.5f, 0), drag: drag);
        ball.SleepThreshold = 0f;
        Vector3 Offset() => ball.Transform.Position - road.Transform.Position;
        kit.Steps(100);
        var first = Offset();
        // Twelve round trips (14.33 s each) with a stop and a start at every end.
        for (int trip = 0; trip < 12; trip++)
        {
            kit.Steps(1433);
            Assert.True(Vector3.Distance(first, Offset()) < 0.05f, $"after trip {trip} the ball is {Offset() - first} from where it sat");
        }
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void A_turntable_takes_a_ball_round_with_its_deck(double frame)
    {
        using var kit = new MovingKit();
        var table = kit.Place("Machinery/Turntable", Vector3.Zero);
        var deck = table.Transform.Find("Deck")!;
        var fan = deck.SceneObject.GetComponent<FanRotate>()!;
        // The ball settles on the deck at rest, then the deck starts turning under it.
        fan.rotateSpeed = 0f;
        var ball = kit.Ball(new Vector3(2f, 0.5f, 0f));
        kit.Steps(50);
        fan.rotateSpeed = PlatformTuning.TurntableDegreesPerStep;
        Run(kit, frame, 4.0);
        // Where the deck point under the ball went: the start point turned with the deck.
        var taken = Vector3.Transform(new Vector3(2f, 0f, 0f), deck.Rotation);
        var p = ball.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(taken.X, taken.Z), new Vector2(p.X, p.Z)) < 0.05f, $"ball at {p}, deck point at {taken}");
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void A_conveyor_pulls_a_ball_along_as_its_force_says(double frame)
    {
        using var kit = new MovingKit();
        kit.Place("Machinery/Conveyor12", Vector3.Zero);
        var ball = kit.Ball(new Vector3(0f, 0.5f, 1f));
        kit.Steps(1);
        float z0 = ball.Transform.Position.Z;
        Run(kit, frame, 1.5);
        // A ball rolling without slipping under a pull at its centre speeds up at 5/7 of it; the belt
        // learns of the ball from its volume's report after the first step, so it pulls one step less.
        float a = PlatformTuning.ConveyorPull * 5f / 7f;
        float t = 1.5f - 0.01f;
        float expected = z0 + 0.5f * a * t * t;
        var p = ball.Transform.Position;
        Assert.InRange(p.Z, expected - 0.03f, expected + 0.03f);
        Assert.InRange(p.X, -0.01f, 0.01f);
        Assert.InRange(p.Y, 0.49f, 0.51f);
    }
}
