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
        GameScenes.Register(balls.Engine);
        balls.Host.Load(MachineryGalleryScene.Name);
        balls.Frames(200);

        var engine = balls.Engine;
        Assert.NotEmpty(engine.FindObjectsOfType<TNT>());
        Assert.NotEmpty(engine.FindObjectsOfType<JumpBoard>());
        Assert.All(engine.FindObjectsOfType<JumpBox>(), b => Assert.True(b.jumpForce > 0f));
        Assert.Equal(2, engine.FindObjectsOfType<WindZone>().Select(w => w.windBoost).Distinct().Count());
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
        for (int i = 1; i < stations.Count; i++)
        {
            balls.Host.Tap(KeyCode.N);
            balls.Frames(5);
            Assert.InRange(BallSwitcher.currentBallObject!.Transform.Position.Z, stations[i], stations[i] + 4f);
        }
        balls.Host.Tap(KeyCode.B);
        balls.Frames(5);
        Assert.InRange(ball.Transform.Position.Z, stations[^2], stations[^2] + 4f);
    }
}
