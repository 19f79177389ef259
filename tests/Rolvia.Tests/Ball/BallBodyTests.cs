/*
 * Checks how a single ball answers pushes, limits and bounces. A case that needs physics or
 * storage opens its own BallHost, builds a ball from components, runs frames or steps and compares
 * the outcome with values worked out from a step of 0.01 s. Control passes through static fields:
 * the current ball and the permission to move are set before keys are held. Speed counts are read
 * back from the keyed file, and the play mode is set through Prefs.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using KBall = Kelnort.Rolvia.Ball;

namespace Rolvia.Tests.Balls;

public class BallBodyTests
{
    /// <summary>A ball in empty space: no gravity, no drag, so what the push does is all there is.</summary>
    private static KBall FloatingBall(BallHost t, float ratio, float power = 10f, float mass = 2f)
    {
        var o = new SceneObject("Ball") { Tag = "Ball" };
        o.AddComponent(new SphereCollider { Radius = 0.5f });
        o.AddComponent(new Rigidbody { Mass = mass, UseGravity = false, Drag = 0, AngularDrag = 0 });
        // The spin cap is set far out of reach so that it cannot distort the measured push.
        var b = o.AddComponent(new KBall { movePower = power, moveAngularRatio = ratio, maxAngularVelocity = 1000f });
        BallSwitcher.currentBallObject = o;
        return b;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void The_push_splits_into_a_rolling_spin_and_a_shove(float ratio)
    {
        using var t = new BallHost();
        var ball = FloatingBall(t, ratio);
        var motor = t.AddMotor(t.AddController());
        LevelStatus.canMove = true;
        t.Hold(KeyCode.UpArrow);
        t.Frames(10); // the first step runs before the first frame reads the keys: 9 steps of push
        var rb = ball.Rigidbody!;
        // Force: Δv = F·dt/m per step. Torque about +X (up x forward) rolls the ball forward.
        Assert.Equal(10f * (1 - ratio) * 0.01f / 2f * 9, rb.Velocity.Z, 4);
        Assert.Equal(0f, rb.Velocity.X, 5);
        if (ratio > 0) Assert.True(rb.AngularVelocity.X > 0.1f);
        else Assert.Equal(0f, rb.AngularVelocity.Length(), 5);
        Assert.Equal(0f, rb.AngularVelocity.Z, 4);
        Assert.Equal(new Vector3(0, 0, 1), motor.newMove);
    }

    [Fact]
    public void No_input_or_no_permission_pushes_nothing()
    {
        // Permission without a key comes first, then keys without permission. Nothing else acts on
        // the floating ball, so exact zeros can be expected.
        using var t = new BallHost();
        var ball = FloatingBall(t, 0.5f);
        t.AddMotor(t.AddController());
        LevelStatus.canMove = true;
        t.Frames(20);
        Assert.Equal(Vector3.Zero, ball.Rigidbody!.Velocity);
        Assert.Equal(Vector3.Zero, ball.Rigidbody.AngularVelocity);

        LevelStatus.canMove = false;
        t.Hold(KeyCode.UpArrow, KeyCode.RightArrow);
        t.Frames(20);
        Assert.Equal(Vector3.Zero, ball.Rigidbody.Velocity);
    }

    [Fact]
    public void Spin_is_capped_and_the_speed_is_smoothed_as_a_square()
    {
        using var t = new BallHost();
        var o = new SceneObject("Ball");
        o.AddComponent(new SphereCollider { Radius = 0.5f });
        var rb = o.AddComponent(new Rigidbody { UseGravity = false, Drag = 0, AngularDrag = 0 });
        var b = o.AddComponent(new KBall { maxAngularVelocity = 20f });
        // Start-up hands the cap to the Rigidbody. The ball rests meanwhile, so the smoothed value
        // is still 0 when the velocity is set.
        t.Frames(1);
        Assert.Equal(20f, rb.MaxAngularVelocity);

        rb.Velocity = new Vector3(3, 0, 4); // speed 5, square 25
        t.Steps(1);
        Assert.Equal(0.2f * 25f, KBall.ballVelocity, 3);
        t.Steps(1);
        // The old value keeps a weight of 0.8 and the new square gets 0.2: 0 becomes 5, then 5 + 4
        // = 9, on the way to 25.
        Assert.Equal(0.2f * 25f + 0.8f * 5f, KBall.ballVelocity, 3);
        Assert.Equal(KBall.ballVelocity, b.maxBallVelocity);
    }

    /// <summary>
    /// The limits apply to the smoothed square, so 500 means about 22.4 m/s and 1000 about 31.6.
    /// Both are exclusive: 1000 still counts for the lower key, 1000.5 for the upper key alone.
    /// </summary>
    [Theory]
    [InlineData(500f, 0, 0)]
    [InlineData(500.01f, 1, 0)]
    [InlineData(1000f, 1, 0)]
    [InlineData(1000.5f, 0, 1)]
    [InlineData(20f, 0, 0)]
    public void Speed_statistics_count_at_most_one_key_per_check(float max, int count500, int count1000)
    {
        using var t = new BallHost();
        var b = new SceneObject("Ball").AddComponent(new KBall());
        KeyedFile.Save(KBall.Velocity1000Key, 4, SaveData.UserData); // an existing count goes up by one
        b.maxBallVelocity = max;
        b.CheckSpeedStatistics();
        Assert.Equal(count500, KeyedFile.Load(KBall.Velocity500Key, SaveData.UserData, 0));
        Assert.Equal(4 + count1000, KeyedFile.Load(KBall.Velocity1000Key, SaveData.UserData, 0));
        // The maximum returns to 0 even when nothing was counted, so the next check starts afresh.
        Assert.Equal(0f, b.maxBallVelocity);
    }

    [Fact]
    public void Speed_statistics_run_every_five_real_seconds_even_while_paused()
    {
        using var t = new BallHost();
        var b = new SceneObject("Ball").AddComponent(new KBall());
        t.Frames(1); // start-up runs the first check
        b.maxBallVelocity = 700f;
        t.Engine.Clock.TimeScale = 0f;
        // At 0.01 s a frame this stops at 4.9 s, and the next 15 frames pass the five-second mark.
        // A timer on game time would stand still at scale 0.
        t.Host.Frames(490);
        Assert.Equal(0, KeyedFile.Load(KBall.Velocity500Key, SaveData.UserData, 0));
        t.Host.Frames(15);
        Assert.Equal(1, KeyedFile.Load(KBall.Velocity500Key, SaveData.UserData, 0));
        Assert.Equal(0f, b.maxBallVelocity);

        // A ball switched away and back (as the level start does) is counted again.
        b.SceneObject.SetActive(false);
        b.SceneObject.SetActive(true);
        t.Host.Frames(1);
        b.maxBallVelocity = 700f;
        // Eleven seconds span more than one check, but the first sets the maximum back to 0, so
        // the count rises just once.
        t.Host.Frames(1100);
        Assert.Equal(2, KeyedFile.Load(KBall.Velocity500Key, SaveData.UserData, 0));
    }

    public static TheoryData<Vector3, Vector3> PushCases => new()
    {
        { new(0, 2, 0), new(0, 120, 0) },        // 2 x 60 = 120, under the cap
        { new(0, 0, -20), new(0, 0, -420) },     // 20 x 60 = 1200: exactly the cap
        { new(3, 4, 0), new(180, 240, 0) },      // 5 x 60 = 300, along the impulse
        { Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(PushCases))]
    public void Bounce_push_follows_the_impulse_and_is_capped(Vector3 impulse, Vector3 expected)
    {
        // (3, 4, 0) has length 5 and direction (0.6, 0.8, 0), so a push of 300 becomes (180, 240,
        // 0). A zero impulse has no direction and must give zero, not NaN.
        var p = JumpBallMode.Push(impulse, 60, 420);
        Assert.Equal(expected.X, p.X, 3);
        Assert.Equal(expected.Y, p.Y, 3);
        Assert.Equal(expected.Z, p.Z, 3);
    }

    [Theory]
    [InlineData(PlayMode.Bounce)]
    [InlineData(PlayMode.Hard)]
    public void Bounce_mode_pushes_a_landing_ball_back_up_and_is_gone_otherwise(int mode)
    {
        using var t = new BallHost();
        // Set before the component is added, since this value decides whether it stays on the
        // ball.
        Prefs.SetInt(PrefsKeys.GhostMode, mode);
        t.Floor();
        var o = new SceneObject("Ball") { Tag = "Ball" };
        o.Transform.Position = new Vector3(0, 2.5f, 0);
        o.AddComponent(new SphereCollider { Radius = 0.5f });
        var rb = o.AddComponent(new Rigidbody { Mass = 1f });
        o.AddComponent(new JumpBallMode { jumpForce = 60, maxForce = 420 });
        float peak = 0f;
        bool landed = false;
        for (int i = 0; i < 150; i++)
        {
            t.Steps(1);
            // The first clear upward speed marks the bounce. Heights count only from then on,
            // otherwise the starting 2.5 would be the peak.
            if (rb.Velocity.Y > 0.5f) landed = true;
            if (landed) peak = MathF.Max(peak, o.Transform.Position.Y);
        }
        if (mode == PlayMode.Bounce)
        {
            Assert.NotNull(o.GetComponent<JumpBallMode>());
            Assert.True(peak > 1.0f, $"peak {peak}"); // flung back up, where a plain landing stays down
        }
        else
        {
            Assert.Null(o.GetComponent<JumpBallMode>());
            // The centre rests at 0.5, so this leaves room for a slight rebound from the plain
            // collision.
            Assert.True(peak < 0.6f, $"peak {peak}");
        }
    }
}
