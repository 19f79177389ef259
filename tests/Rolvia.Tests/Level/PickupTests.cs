/*
 * Tests the things a ball meets on a course: life balls, score balls and heat zones, along with
 * the screen flashes that go with pickups. Playing opens course 1 and hands over a running life,
 * and Place puts a pickup or zone from its template into the scene. Some tests let physics bring
 * about the contact, while others call the pickup's or zone's method directly to get exact
 * numbers.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Level;

public sealed class PickupTests
{
    /// <summary>
    /// The 20 steps after the handover are a fifth of a second of physics, so a test reads the
    /// ball's position once it has had time to settle. The caller owns the kit and has to dispose
    /// it.
    /// </summary>
    private static LevelKit Playing()
    {
        var kit = new LevelKit();
        kit.Open(1);
        kit.UntilPlaying();
        kit.Host.FixedSteps(20);
        return kit;
    }

    private static SceneObject Place(string template, Vector3 at)
    {
        var o = Resources.Load(template)!.Instantiate();
        o.Transform.Position = at;
        return o;
    }

    [Fact]
    public void A_life_ball_adds_a_life_up_to_ten_and_otherwise_stays()
    {
        using var kit = Playing();
        var at = LevelKit.Ball.Transform.Position + new Vector3(0, -0.6f, 0);
        LevelStatus.life = 10;
        var pickup = Place("Extras/LifeBall", at);
        kit.Host.FixedSteps(3);
        Assert.Equal(10, LevelStatus.life);
        Assert.True(pickup.GetComponent<ExtraBall>()!.canBeGet);

        LevelStatus.life = 4;
        // The ball is lifted 5 units away and brought back so that a new contact begins. Staying
        // in touch from the refused pickup would not show that the life ball can still be taken.
        kit.Teleport(at + new Vector3(0, 5, 0));
        kit.Host.FixedSteps(2);
        kit.Teleport(at + new Vector3(0, 0.6f, 0));
        kit.Host.FixedSteps(3);
        Assert.Equal(5, LevelStatus.life);
        Assert.InRange(GetLifeOrSth.lifeCount, 3f, 5f);      // raised by 5, fading since
        kit.Host.Seconds(1.2);
        Assert.False(SceneObject.IsAlive(pickup));
    }

    [Fact]
    public void A_chasing_score_ball_pays_at_the_destination_without_being_touched()
    {
        using var kit = Playing();
        var ball = LevelKit.Ball.Transform.Position;
        // Eight units off on both axes keeps the ball from touching it; GetScoreBall is called by
        // hand and releases the five motes.
        var pickup = Place("Extras/ScoreBall", ball + new Vector3(8, -0.6f, 8));
        pickup.GetComponent<ExtraBall>()!.GetScoreBall();
        kit.Host.Frames(1);
        var motes = kit.Host.Engine.FindObjectsOfType<ScoreBallFollowBall>();
        Assert.Equal(5, motes.Count);
        float score = LevelStatus.score;
        // Reaching the destination makes the motes pay at once, 500 points together within one
        // frame. The flash counter stays at 0, so this payment does not light up the screen.
        Destination.isInDestination = true;
        kit.Level.IsStartTimer = false;
        kit.Host.Frames(1);
        Assert.Equal(score + 500f, LevelStatus.score, 1);
        Assert.All(motes, m => Assert.True(m.isAlreadyTrigger));
        Assert.Equal(0f, GetScore.scoreCount);
    }

    [Fact]
    public void The_ice_ball_shrinks_to_three_tenths_in_a_heat_zone()
    {
        using var kit = Playing();
        kit.Level.ballSwitcher!.SwitchBall(GE.BallType.IceBall);
        // The zone is placed far below the course so that the ball is heated by the direct calls
        // alone, each standing for 0.01 seconds.
        var zone = Place("Extras/Warming", new Vector3(0, -100, 0)).GetComponent<Warming>()!;
        kit.Host.Frames(1);
        var ice = LevelKit.Ball;
        zone.Heat(ice, 0.01f);
        // One call takes 0.0015 off the scale, or 0.15 a second. From 1 down to 0.3 takes about
        // 467 calls, so the 1000 below go well past the limit and show that it holds.
        Assert.Equal(0.9985f, ice.Transform.LocalScale.X, 5);
        BallStatus.durability = BallStatus.wetDurability = 1000f;   // long enough to reach the floor
        for (int i = 0; i < 1000; i++) zone.Heat(ice, 0.01f);
        Assert.Equal(0.3f, ice.Transform.LocalScale.X, 5);
        Assert.True(zone.isIceballMin);
        Assert.True(LevelKit.UserInt("Stat_IceBallMinScaleCount") > 0);
        // Too little durability for another step of heat: the result is set to exactly -1 instead
        // of a small remainder.
        BallStatus.durability = 0.4f;
        zone.Heat(ice, 0.01f);
        Assert.Equal(-1f, BallStatus.durability);
    }

    /// <summary>
    /// Rain gives 300 and a thunderstorm 200, but OverEarth keeps 500 even in rain, the same as
    /// sunny weather.
    /// </summary>
    [Theory]
    [InlineData(Levelnfo.LevelWeather.Rainy, Levelnfo.LevelTime.Night, 300f)]
    [InlineData(Levelnfo.LevelWeather.ThunderStorm, Levelnfo.LevelTime.Daytime, 200f)]
    [InlineData(Levelnfo.LevelWeather.Rainy, Levelnfo.LevelTime.OverEarth, 500f)]
    [InlineData(Levelnfo.LevelWeather.Sunny, Levelnfo.LevelTime.Daytime, 500f)]
    public void Heat_zone_temperature_by_weather(Levelnfo.LevelWeather w, Levelnfo.LevelTime t, float target) =>
        Assert.Equal(target, Warming.TargetFor(w, t));

    [Fact]
    public void Flashes_cap_fade_and_never_go_below_zero()
    {
        var img = new Rolvia.Platform.UI.UiImage("flash");
        // The input 8 is first cut to 5, then faded: 0.95 × 5 - 0.025 = 4.725. The image's alpha
        // stops at 1, and an input below zero gives 0 for both.
        float c = GetLifeOrSth.Step(8f, img);                 // capped at 5
        Assert.Equal(1f, img.Color.a, 4);
        Assert.Equal(0.95f * 5f - 0.025f, c, 4);
        Assert.Equal(0f, GetLifeOrSth.Step(-0.01f, img));
        Assert.Equal(0f, img.Color.a);
        c = GetScore.Step(20f, img);                          // capped at 10
        Assert.Equal(0.99f, img.Color.a, 4);
        Assert.Equal(8.95f, c, 4);
    }
}
