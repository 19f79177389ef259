/*
 * Loads the machinery gallery in a full BallHost and tests it as a player meets it, by key presses
 * and frames. One test takes stock of the machines after the scene has settled and walks through
 * the stations with N and B. The other goes to a single station, holds the up arrow and waits for
 * the ball to reach the far end. Both take their distances from the scene's own layout, so
 * stations can move or change length without new numbers here.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Tests.Balls;

namespace Rolvia.Tests.Machinery;

public class GalleryTests
{
    [Fact]
    public void TheGalleryShowsEveryMachineAndItsKeysMoveBetweenStations()
    {
        using var balls = new BallHost();
        // The scenes have to be registered with the engine before the gallery can be loaded by
        // name.
        GameScenes.Register(balls.Engine);
        balls.Host.Load(MachineryGalleryScene.Name);
        balls.Frames(200);

        var engine = balls.Engine;
        Assert.NotEmpty(engine.FindObjectsOfType<TNT>());
        Assert.NotEmpty(engine.FindObjectsOfType<JumpBoard>());
        Assert.All(engine.FindObjectsOfType<JumpBox>(), b => Assert.True(b.jumpForce > 0f));
        Assert.Equal(2, engine.FindObjectsOfType<WindZone>().Select(w => w.windBoost).Distinct().Count());
        // Sorting puts false before true, so the order in which the magnets are found does not
        // matter. There must be exactly one that moves itself and one that does not.
        Assert.Equal([false, true], engine.FindObjectsOfType<Magnet>().Select(m => m.selfRigidbody).Order());
        Assert.NotEmpty(engine.FindObjectsOfType<ForceField>());
        Assert.Equal(2, engine.FindObjectsOfType<ScaleField>().Count);
        Assert.NotEmpty(engine.FindObjectsOfType<DownTempTo>());
        Assert.NotEmpty(engine.FindObjectsOfType<RigidBodyMassScaler>());
        Assert.Single(engine.FindObjectsOfType<Thunder>());
        // Nothing went off by itself while the gallery settled.
        Assert.All(engine.FindObjectsOfType<TNT>(), c => Assert.False(c.HasExploded));

        var stations = MachineryGalleryScene.LayOutPositions();
        var ball = BallSwitcher.currentBallObject!;
        // Starts at 1 because the ball already stands at station 0; each N takes it one further,
        // to within 4 units past the station's start.
        for (int i = 1; i < stations.Count; i++)
        {
            balls.Host.Tap(KeyCode.N);
            balls.Frames(5);
            Assert.InRange(BallSwitcher.currentBallObject!.Transform.Position.Z, stations[i], stations[i] + 4f);
        }
        balls.Host.Tap(KeyCode.B);
        balls.Frames(5);
        // One B from the last station leads to the one before it, hence ^2.
        Assert.InRange(ball.Transform.Position.Z, stations[^2], stations[^2] + 4f);
    }

    /// <summary>
    /// The stations a ball crosses without waiting for anything: set down where the station puts it
    /// and pushed straight ahead, it reaches the road beyond them (the falling boards once gave it no
    /// run-up, so every board dropped with the ball still on it).
    /// </summary>
    [Theory]
    [InlineData("Turnstile", GE.BallType.WoodenBall)]
    [InlineData("Conveyor", GE.BallType.WoodenBall)]
    [InlineData("Falling boards", GE.BallType.WoodenBall)]
    [InlineData("Falling boards", GE.BallType.PaperBall)]
    [InlineData("Falling boards", GE.BallType.IronBall)]
    [InlineData("Single rail", GE.BallType.WoodenBall)]
    [InlineData("Rush door", GE.BallType.WoodenBall)]
    [InlineData("Piano", GE.BallType.WoodenBall)]
    public void A_ball_pushed_straight_ahead_from_a_stations_start_gets_through(string station, GE.BallType type)
    {
        using var balls = new BallHost();
        GameScenes.Register(balls.Engine);
        balls.Host.Load(MachineryGalleryScene.Name);
        balls.Frames(50);
        var stations = MachineryGalleryScene.Stations();
        // Single throws if the title is missing or occurs twice, so a renamed station fails here
        // at once.
        int index = stations.Select((s, i) => (s, i)).Single(x => x.s.Title.English == station).i;
        balls.Engine.FindObjectOfType<BallSwitcher>()!.SwitchBall(type);
        balls.Frames(2);
        for (int i = 0; i < index; i++) { balls.Host.Tap(KeyCode.N); balls.Frames(3); }
        // Fetched only after the switch, since the ball in play may be a different object from
        // then on.
        var ball = BallSwitcher.currentBallObject!;
        float end = MachineryGalleryScene.LayOutPositions()[index] + stations[index].Length - 0.5f;
        balls.Hold(KeyCode.UpArrow);
        // The wait also ends when the ball falls below -5, to save the rest of the 1500. A fall
        // therefore passes this line, and the height check after it tells the two endings apart.
        Assert.True(balls.Host.Until(() => ball.Transform.Position.Z >= end || ball.Transform.Position.Y < -5f, 1500), $"{type} still at {ball.Transform.Position}");
        Assert.True(ball.Transform.Position.Y > -1f, $"{type} fell at {ball.Transform.Position}");
    }
}
