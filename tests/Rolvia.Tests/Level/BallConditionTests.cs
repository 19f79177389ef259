/*
 * Ball wear is checked in two ways: the damage and sound formulas of BallStatus as plain
 * functions, and water, fire, rain and breakage on a ball in a running course. The second kind
 * goes through Playing, then calls the status methods with a chosen time step instead of waiting
 * for the engine. Durability, wet durability and temperature are static, so they are read from the
 * class and not from the ball.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Level;

public sealed class BallConditionTests
{
    /// <summary>
    /// The rows all fit 2j / (m x sturdiness) - 0.5. The second gives 2 / 1 - 0.5 = 1.5, and both
    /// zero rows lie exactly where the damage begins.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, 1f, 0f)]       // J/m = 0.25 x sturdiness: no damage
    [InlineData(1f, 1f, 1f, 1.5f)]
    [InlineData(3f, 2f, 1.5f, 1.5f)]      // 6 / 3 - 0.5
    [InlineData(1f, 1f, 4f, 0f)]          // sturdy: 2/4 - 0.5
    public void Impact_damage(float j, float m, float sturdiness, float d) => Assert.Equal(d, BallStatus.ImpactDamage(j, m, sturdiness), 4);

    [Fact]
    public void Hit_strength_is_capped_at_one()
    {
        Assert.Equal(0.01125f, BallStatus.HitStrength(1f, 1f), 6);
        // Growth merely in proportion to the first argument would already give 1.125 here, so the
        // result has to come from the cap.
        Assert.Equal(1f, BallStatus.HitStrength(100f, 1f));
    }

    /// <summary>
    /// Returns a kit that the caller must dispose. The ball is switched only once play has begun,
    /// and the check for 100 makes sure every test starts from an unworn ball.
    /// </summary>
    private static (LevelKit kit, BallStatus status) Playing(GE.BallType ball)
    {
        var kit = new LevelKit();
        kit.Open(1);
        kit.UntilPlaying();
        kit.Level.ballSwitcher!.SwitchBall(ball);
        Assert.Equal(100f, BallStatus.durability);
        return (kit, LevelKit.Ball.GetComponent<BallStatus>()!);
    }

    [Fact]
    public void Five_seconds_in_water_leave_about_seventy_over_ninety_and_dry_back_to_ninety()
    {
        var (kit, status) = Playing(GE.BallType.PaperBall);
        using var _ = kit;
        MapLoader.LevelWeather = Levelnfo.LevelWeather.Sunny;
        // 500 steps of 0.01 make five seconds. With drying running alongside, durability loses
        // about 6 a second and wet durability about 2.
        for (int i = 0; i < 500; i++)
        {
            status.InWater(0.01f);
            status.Recover(0.01f);
        }
        Assert.InRange(BallStatus.durability, 69f, 71f);
        Assert.InRange(BallStatus.wetDurability, 89.9f, 90.1f);
        // Thirty dry seconds are far more than needed; durability climbs back only as far as wet
        // durability, and the exact equality below shows it stops there.
        for (int i = 0; i < 3000; i++) status.Recover(0.01f);
        Assert.InRange(BallStatus.durability, 89.9f, 90.1f);
        Assert.Equal(BallStatus.durability, BallStatus.wetDurability);
    }

    [Fact]
    public void A_flammable_ball_catches_fire_at_two_hundred_and_steams_when_it_goes_out()
    {
        var (kit, status) = Playing(GE.BallType.WoodenBall);
        using var _ = kit;
        // The counter starts from zero so that a single ignition must leave exactly 1.
        KeyedFile.Save("Stat_FireWoodBall", 0, SaveData.UserData);
        BallStatus.latestTemperature = 25f;
        BallStatus.temperature = 200f;
        // A tenth of a second of burning adds 10 degrees and takes 0.5 durability.
        status.Fire(0.1f);
        Assert.True(status.fireBall!.ActiveSelf);
        Assert.Same(status.woodenFiringMat, LevelKit.Ball.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(210f, BallStatus.temperature, 3);
        Assert.Equal(99.5f, BallStatus.durability, 3);
        Assert.Equal(1, LevelKit.UserInt("Stat_FireWoodBall"));

        // Well below the ignition point, the next call puts the fire out, restores the normal
        // material and leaves steam behind.
        BallStatus.temperature = 100f;
        status.Fire(0.1f);
        Assert.False(status.fireBall.ActiveSelf);
        Assert.Same(status.woodenNormalMat, LevelKit.Ball.GetComponent<MeshRenderer>()!.Material);
        Assert.NotNull(SceneObject.Find("SteamParticles"));
    }

    [Fact]
    public void Rain_wears_the_paper_ball_except_above_the_clouds()
    {
        var (kit, status) = Playing(GE.BallType.PaperBall);
        using var _ = kit;
        status.Rain(1f, Levelnfo.LevelWeather.ThunderStorm, Levelnfo.LevelTime.Daytime);
        Assert.Equal((96f, 99f), (BallStatus.durability, BallStatus.wetDurability));
        status.Rain(1f, Levelnfo.LevelWeather.Rainy, Levelnfo.LevelTime.OverEarth);
        status.Rain(1f, Levelnfo.LevelWeather.Rainy, Levelnfo.LevelTime.Universe);
        Assert.Equal(96f, BallStatus.durability);
        // Two seconds of plain rain take 5, or 2.5 a second, against 4 a second in the
        // thunderstorm above.
        status.Rain(2f, Levelnfo.LevelWeather.Rainy, Levelnfo.LevelTime.Night);
        Assert.Equal(91f, BallStatus.durability, 3);
    }

    [Fact]
    public void A_broken_ball_costs_a_life()
    {
        var (kit, status) = Playing(GE.BallType.WoodenBall);
        using var _ = kit;
        BallStatus.durability = -1f;
        // One frame is enough to notice the negative durability and take a life. Durability then
        // stands at -5, not at the -1 written here, so code reading it after a break must expect a
        // negative value.
        kit.Host.Frames(1);
        Assert.Equal(2, LevelStatus.life);
        Assert.Equal(-5f, BallStatus.durability);
    }
}
