using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Balls;

/// <summary>The seven ball templates handle as their materials promise, measured on a flat stone floor.</summary>
public class BallCharacterTests
{
    /// <summary>Slip: spin x radius over speed half a second after being thrown without spin (1 = rolling).</summary>
    private sealed record Feel(float Mass, float To5, float Turn45, float Coast, float Slip, float Rebound);

    private static Feel Measure(GE.BallType type)
    {
        using var t = new BallHost();
        t.Floor();
        var s = t.Balls(new Vector3(0, 0.5f, -80));
        t.AddMotor(t.AddController());
        LevelStatus.canMove = true;
        t.Frames(1);
        s.SwitchBall(type);
        var rb = BallSwitcher.currentBallObject!.GetComponent<Rigidbody>()!;
        void Home() { rb.Sleep(); rb.Position = new Vector3(0, 0.5f, -80); rb.WakeUp(); t.Frames(5); }

        // Thrown along the floor without spin: a ball that grips is rolling within half a second, one
        // that slides still skids (its spin is a fraction of what rolling needs).
        t.Frames(10);
        rb.Velocity = new Vector3(0, 0, 8);
        rb.AngularVelocity = Vector3.Zero;
        t.Host.Seconds(0.5);
        float slip = rb.AngularVelocity.X * BallTuning.Radius / MathF.Max(rb.Velocity.Z, 0.01f);
        Home();

        // Pull away: time to 5 m/s.
        t.Hold(KeyCode.UpArrow);
        float to5 = float.PositiveInfinity;
        for (int i = 1; i <= 500; i++)
        {
            t.Frames(1);
            if (to5 == float.PositiveInfinity && rb.Velocity.Length() >= 5f) to5 = i * 0.01f;
        }
        // Coast from top speed with nothing pressed.
        t.ReleaseAll();
        float z0 = rb.Position.Z;
        t.Host.Seconds(6);
        float coast = rb.Position.Z - z0;
        // At speed, steer right: time until the heading has turned by 45 degrees.
        Home();
        t.Hold(KeyCode.UpArrow);
        t.Host.Seconds(4);
        t.ReleaseAll();
        t.Hold(KeyCode.RightArrow);
        float turn = float.PositiveInfinity;
        for (int i = 1; i <= 800; i++)
        {
            t.Frames(1);
            if (rb.Velocity.X >= rb.Velocity.Z) { turn = i * 0.01f; break; }
        }
        t.ReleaseAll();
        // Drop from 2 m: how high it comes back.
        rb.Sleep();
        rb.Position = new Vector3(0, 2.5f, 0);
        rb.WakeUp();
        bool up = false;
        float rebound = 0;
        for (int i = 0; i < 300; i++)
        {
            t.Steps(1);
            if (rb.Velocity.Y > 0.05f) up = true;
            if (up) rebound = MathF.Max(rebound, rb.Position.Y - 0.5f);
        }
        return new Feel(rb.Mass, to5, turn, coast, slip, rebound);
    }

    [Fact]
    public void Each_material_handles_as_it_looks()
    {
        var f = Enumerable.Range(0, 7).Select(i => Measure((GE.BallType)i)).ToArray();
        Feel Of(GE.BallType b) => f[(int)b];
        var wood = Of(GE.BallType.WoodenBall);

        // Iron is the heaviest, stone next; both are slower to get going and to turn than wood.
        Assert.Equal(f.Max(x => x.Mass), Of(GE.BallType.IronBall).Mass);
        Assert.True(Of(GE.BallType.StoneBall).Mass > f.Where((_, i) => i != 4 && i != 1).Max(x => x.Mass));
        foreach (var heavy in new[] { GE.BallType.StoneBall, GE.BallType.IronBall })
        {
            Assert.True(Of(heavy).To5 > 1.4f * wood.To5, $"{heavy} gets going in {Of(heavy).To5} s, wood in {wood.To5} s");
            Assert.True(Of(heavy).Turn45 > 1.3f * wood.Turn45, $"{heavy} turns in {Of(heavy).Turn45} s, wood in {wood.Turn45} s");
        }
        // Paper is light and twitchy: the quickest turn and the shortest coast.
        Assert.Equal(f.Min(x => x.Turn45), Of(GE.BallType.PaperBall).Turn45);
        Assert.Equal(f.Min(x => x.Coast), Of(GE.BallType.PaperBall).Coast);
        Assert.True(Of(GE.BallType.PaperBall).Mass < 0.5f * wood.Mass);
        // Ice slides: thrown, it skids on where every other ball has taken hold and rolls.
        Assert.True(Of(GE.BallType.IceBall).Slip < 0.5f, $"ice slip {Of(GE.BallType.IceBall).Slip}");
        Assert.All(f.Where((_, i) => i != 3), x => Assert.True(x.Slip > 0.9f, $"slip {x.Slip}"));
        // Rubber bounces: from 2 m it comes back more than a metre, the others barely leave the floor.
        Assert.True(Of(GE.BallType.RubberBall).Rebound > 0.9f, $"rubber {Of(GE.BallType.RubberBall).Rebound}");
        Assert.All(f.Where((_, i) => i != 5), x => Assert.True(x.Rebound < 0.2f));
    }
}
