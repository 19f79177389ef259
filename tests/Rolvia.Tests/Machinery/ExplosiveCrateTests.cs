/*
 * Checks when an explosive crate goes off and what its blast does to the things around it. A test
 * spawns the crate in a MachineryKit, places balls or bodies near it, runs a number of frames and
 * then reads HasExploded, velocities, durability or the counted statistics. The crate is set off
 * by a hit, by a hot ball, by a heat zone or by calling TNTBoom directly. Temperature and
 * durability are static values on BallStatus, so they belong to no single ball object. Gravity is
 * off wherever a fall would disturb the measurement.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Machinery;

public class ExplosiveCrateTests
{
    /// <summary>A wooden ball thrown level at a crate in empty space; the crate's own record of the hit's impulse.</summary>
    private static (float Impulse, bool Exploded) Throw(float speed, float threshold)
    {
        // Each throw gets a kit of its own, so that nothing from one throw carries over into the
        // next.
        using var kit = new MachineryKit(gravity: false);
        var crate = kit.Spawn(ExplosiveCrateTemplates.CratePath, Vector3.Zero);
        var seen = crate.AddComponent<FirstImpulse>();
        crate.GetComponent<TNT>()!.boomThreshold = threshold;
        var ball = kit.Ball(GE.BallType.WoodenBall, new Vector3(0, 0.6f, -3f));
        ball.Velocity = new Vector3(0, 0, speed);
        // A frame is a hundredth of a second: at 2.8 units a second, 120 frames cover about 3.4
        // units, enough for the ball to reach the crate from 3 units off.
        kit.Frames(120);
        return (seen.Impulse ?? 0f, crate.GetComponent<TNT>()!.HasExploded);
    }

    [Fact]
    public void ACrateGoesOffFromItsThresholdAndNotJustBelowIt()
    {
        // The simulation is deterministic: the same throw hits with the same impulse, so the threshold can sit just either side of it.
        var (impulse, _) = Throw(2.8f, float.PositiveInfinity);
        // Throw gives 0 when nothing was hit, so the lower bound also proves that the ball reached
        // the crate.
        Assert.InRange(impulse, 2f, 8f);
        Assert.False(Throw(2.8f, impulse + 0.01f).Exploded);
        Assert.True(Throw(2.8f, impulse).Exploded);
        Assert.True(Throw(2.8f, impulse - 0.01f).Exploded);
    }

    /// <summary>
    /// 200 degrees is already enough and 199 is not. A wooden ball sets the crate off too, but only
    /// the paper ball adds to the paper fire statistic.
    /// </summary>
    [Theory]
    [InlineData(GE.BallType.PaperBall, 199f, false, 0)]
    [InlineData(GE.BallType.PaperBall, 200f, true, 1)]
    [InlineData(GE.BallType.WoodenBall, 250f, true, 0)]
    public void AHotBallSetsItOffWithAGentleTouch(GE.BallType type, float temperature, bool explodes, int paperFires)
    {
        using var kit = new MachineryKit(gravity: false);
        var crate = kit.Spawn(ExplosiveCrateTemplates.CratePath, Vector3.Zero);
        var ball = kit.Ball(type, new Vector3(0, 0.6f, -1.6f));
        BallStatus.temperature = temperature;
        ball.Velocity = new Vector3(0, 0, 1.2f);
        kit.Frames(150);
        // Put back before the assertions, because the value is static and a failing assertion
        // would skip any line after it.
        BallStatus.temperature = 25f;
        Assert.Equal(explodes, crate.GetComponent<TNT>()!.HasExploded);
        // An exploded crate is switched off rather than removed, which is why its TNT component
        // can still be read here.
        Assert.Equal(explodes, !crate.ActiveSelf);
        Assert.Equal(explodes ? 1 : 0, kit.UserInt("Stat_TNTExplode"));
        Assert.Equal(paperFires, kit.UserInt("Stat_PaperBallFireTNT"));
    }

    [Fact]
    public void AHardHitFromAHotBallIsStillOneExplosion()
    {
        using var kit = new MachineryKit(gravity: false);
        var crate = kit.Spawn(ExplosiveCrateTemplates.CratePath, Vector3.Zero);
        var ball = kit.Ball(GE.BallType.PaperBall, new Vector3(0, 0.6f, -3f));
        BallStatus.temperature = 300f;
        // At this speed and heat the ball has two reasons to set the crate off, the impulse and
        // the temperature, yet everything below must be counted once.
        ball.Velocity = new Vector3(0, 0, 30f);
        kit.Frames(20);
        // A heat zone asking again afterwards changes nothing either.
        crate.GetComponent<TNT>()!.TNTBoom();
        kit.Frames(5);
        Assert.Equal(1, kit.UserInt("Stat_TNTExplode"));
        Assert.Equal(1, kit.UserInt("Stat_PaperBallFireTNT"));
        Assert.Equal(1, kit.Count<FlyingDebris>());
    }

    [Fact]
    public void TheBlastFallsOffWithDistanceAndLiftsNothingLevelWithTheCrate()
    {
        using var kit = new MachineryKit(gravity: false);
        var crate = kit.Spawn(ExplosiveCrateTemplates.CratePath, Vector3.Zero);
        kit.Frames(1);
        // Bodies level with the blast's centre (the crate's origin), each in its own direction, and one of mass 4.
        var at = new[] { 1.3f, 2f, 2.9f, 3.4f, 5f };
        var bodies = at.Select((x, i) => kit.Body(new Vector3(x * MathF.Cos(i * 1.2566f), 0, x * MathF.Sin(i * 1.2566f)), radius: 0.3f)).ToArray();
        var heavy = kit.Body(new Vector3(0, 0, -2f), mass: 4f, radius: 0.3f);
        kit.Frames(1);
        crate.GetComponent<TNT>()!.TNTBoom();
        kit.Frames(1);
        float force = MachineryTuning.CrateExplosionForce;
        for (int i = 0; i < at.Length; i++)
        {
            // The force falls in a straight line from full at the centre to nothing at PushRadius.
            // With a radius of 3, the body at 2 gets 1 - 2/3, a third of it; those at 3.4 and 5
            // get none. One step of that force gives the speed, cut off at MaxSpeed.
            float expected = at[i] >= TNT.PushRadius ? 0f : MathF.Min(MachineryPush.MaxSpeed, force * (1f - at[i] / TNT.PushRadius) * PhysicsWorld.StepSeconds);
            var v = bodies[i].Velocity;
            Assert.Equal(expected, v.Length(), 1);
            Assert.Equal(0f, v.Y, 3);
        }
        // Heavier bodies take √m times the force: 4 kg goes half as fast as 1 kg would.
        Assert.Equal(-force * 2f * (1f - 2f / 3f) * PhysicsWorld.StepSeconds / 4f, heavy.Velocity.Z, 1);
    }

    [Theory]
    [InlineData(1.5f, true)]   // inside the blast
    [InlineData(3.3f, true)]   // its centre outside, its surface in: worn, but not pushed
    [InlineData(3.6f, false)]  // wholly outside
    public void ABallInTheBlastIsWornDownOnce(float distance, bool worn)
    {
        using var kit = new MachineryKit(gravity: false);
        var crate = kit.Spawn(ExplosiveCrateTemplates.CratePath, Vector3.Zero);
        var ball = kit.Ball(GE.BallType.StoneBall, new Vector3(distance, 0, 0));
        kit.Frames(1);
        crate.GetComponent<TNT>()!.TNTBoom();
        kit.Frames(2);
        // The loss comes to 9 - 1.3 = 7.7, leaving 92.3. It is the same at 1.5 and at 3.3, so wear
        // does not fade with distance as the push does, and the second frame must not add to it.
        float loss = worn ? 3f * 3f - 0.5f * 2.6f : 0f;
        Assert.Equal(100f - loss, BallStatus.durability, 3);
        Assert.Equal(100f - loss, BallStatus.wetDurability, 3);
        Assert.Equal(distance < TNT.PushRadius, ball.Velocity.X > 1f);
    }

    [Fact]
    public void ABlastNeverThrowsABallThroughTheFloorAndACrateWithABodyBlowsItselfUpCleanly()
    {
        using var kit = new MachineryKit();
        kit.Floor(0f);
        var crate = kit.Spawn(ExplosiveCrateTemplates.CratePath, Vector3.Zero);
        var body = crate.GetComponent<Rigidbody>()!;
        // Made movable, the crate's own body becomes one that a blast could act on while the crate
        // is going off.
        body.IsKinematic = false;
        body.Mass = 3f;
        var paper = kit.Ball(GE.BallType.PaperBall, new Vector3(0.95f, 0.5f, 0));
        kit.Frames(2);
        crate.GetComponent<TNT>()!.TNTBoom();
        kit.Frames(1);
        Assert.True(paper.Velocity.Length() <= MachineryPush.MaxSpeed + 0.5f, $"{paper.Velocity.Length()}");
        kit.Frames(200);
        // The finite check is needed beside the height check, since a position of plus infinity
        // would pass the latter.
        Assert.True(float.IsFinite(paper.Position.Y) && paper.Position.Y > 0.3f, $"the ball ended at {paper.Position}");
    }

    [Fact]
    public void AHeatZoneSetsOffTheCratesStandingInIt()
    {
        using var kit = new MachineryKit();
        kit.Spawn("Extras/Warming", Vector3.Zero);
        var inside = kit.Spawn(ExplosiveCrateTemplates.CratePath, new Vector3(0.5f, 0, 0));
        var outside = kit.Spawn(ExplosiveCrateTemplates.CratePath, new Vector3(6f, 0, 0));
        // Nothing here calls TNTBoom or touches a crate; the zone alone has to find the one within
        // its reach.
        kit.Frames(5);
        Assert.True(inside.GetComponent<TNT>()!.HasExploded);
        Assert.False(outside.GetComponent<TNT>()!.HasExploded);
        Assert.Equal(1, kit.UserInt("Stat_TNTExplode"));
    }

    /// <summary>
    /// The force grows with the product of the three scales: 3550 × 2 = 7100 for one doubled side,
    /// and 3550 × 8 = 28400 for all three.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 3550f)]
    [InlineData(1f, 2f, 1f, 7100f)]
    [InlineData(2f, 2f, 2f, 28400f)]
    public void ABiggerCrateBlowsHarder(float x, float y, float z, float force)
    {
        using var kit = new MachineryKit(gravity: false);
        var crate = kit.Spawn(ExplosiveCrateTemplates.CratePath, Vector3.Zero);
        // As the map loader does: placed, then given its scale, before its first frame.
        crate.Transform.LocalScale = new Vector3(x, y, z);
        kit.Frames(1);
        Assert.Equal(force, crate.GetComponent<TNT>()!.explosionForce);
    }

    [Fact]
    public void PushesInOneStepTogetherStayUnderTheCap()
    {
        using var kit = new MachineryKit(gravity: false);
        var body = kit.Body(Vector3.Zero, mass: 0.35f);
        kit.Frames(1);
        // Together the three pushes ask for 90, but the cap holds for their sum within a step and
        // not for each push alone.
        for (int i = 0; i < 3; i++) MachineryPush.Add(body, new Vector3(0, 0, 30f), ForceMode.VelocityChange);
        // A push that is not a number must be dropped whole. Added to the sum, it would make the
        // body's velocity NaN as well.
        MachineryPush.Add(body, new Vector3(float.NaN, 0, 0), ForceMode.VelocityChange);
        kit.Frames(1);
        Assert.Equal(MachineryPush.MaxSpeed, body.Velocity.Z, 3);
        Assert.Equal(0f, body.Velocity.X);
        // A body already faster keeps its speed but is not pushed on.
        body.Velocity = new Vector3(0, 0, 50f);
        MachineryPush.Add(body, new Vector3(0, 0, 10f), ForceMode.VelocityChange);
        kit.Frames(1);
        Assert.Equal(50f, body.Velocity.Z, 2);
    }
}
