/*
 * Checks the smaller pieces: falling board, single rail, sign, piano and the voicer that sounds
 * machines. Most tests place a template or build an object in a MovingKit, advance steps and
 * compare counters, since delays, glow times and cooldowns are all counted in steps. The sign
 * needs rendered frames and a camera instead, and the piano's pitch is measured from its samples
 * by Fundamental. The rail test also writes the static Ball.ballVelocity by hand.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Machinery;

/// <summary>The falling board, the single rail, signs, the piano and the machines' sounds.</summary>
public class PieceTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // touched again inside the half second: still one drop, from the first touch
    public void A_board_drops_half_a_second_after_it_is_first_touched(bool touchedTwice)
    {
        using var kit = new MovingKit();
        var board = kit.Place("Machinery/FallDownBoard", Vector3.Zero).GetComponent<Rigidbody>()!;
        // Starts 0.1 above its resting height, so the first touch comes a few steps into the run
        // and can be timed.
        var ball = kit.Ball(new Vector3(0, 0.6f, 0));
        int touch = -1, drop = -1;
        for (int step = 1; step <= 150 && drop < 0; step++)
        {
            // Kicks the ball upward after its first touch so that it lands again while the delay
            // is running. A delay that restarted would move the drop out of the range below.
            if (touchedTwice && step == 25) ball.Velocity = new Vector3(0, 3f, 0);
            kit.Steps(1);
            // A centre under 0.51 means the ball has come down to the board's surface, where it
            // rests at 0.5.
            if (touch < 0 && board.SceneObject.GetComponent<FallDownBoard>() is { } && ball.Transform.Position.Y < 0.51f) touch = step;
            // The board hangs as a kinematic body until it drops, so losing that flag is the
            // moment of release.
            if (!board.IsKinematic) drop = step;
        }
        Assert.True(touch > 0 && drop > 0, $"touch {touch}, drop {drop}");
        Assert.InRange(drop - touch, 49, 52);
        Assert.True(board.UseGravity);
        kit.Steps(50);
        Assert.True(board.Transform.Position.Y < -0.5f, "the board fell");
    }

    [Fact]
    public void The_rail_counts_the_balls_smoothed_speed_times_the_step_while_it_rides_it()
    {
        using var kit = new MovingKit();
        // The ball balances on the rail's crown, exactly over it.
        kit.Place("Machinery/SingleRail8", Vector3.Zero);
        var ball = kit.Ball(new Vector3(0, 0.5f, 2f));
        // Keeps the motionless ball from falling asleep, so the rail goes on seeing it at each
        // step.
        ball.SleepThreshold = 0f;
        // A second body inside the rail's volume, weightless and a trigger, so it stays there
        // without disturbing the ball. It lacks the ball's tag.
        var crate = kit.Object("Crate", new Vector3(0, 0.5f, 5f));
        crate.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 0.4f), IsTrigger = true });
        crate.AddComponent(new Rigidbody { UseGravity = false });
        // The rail reads this static value and not the body's own speed, so the ball can sit still
        // and still add 3 × 0.01 units a step.
        Ball.ballVelocity = 3f;
        kit.Steps(101);
        // 100 steps inside (the volume reports from the second step) at 3: 3 units; the crate counts for nothing.
        Assert.Equal(3f, SingleRail.pathLength, 3);
        // Rolled off the far end, it counts no more.
        ball.AddForce(new Vector3(0, 0, 10f), ForceMode.VelocityChange);
        // The body now moves at up to 10 units/s, yet the rail still adds 0.03 a step, because the
        // static speed remains 3.
        kit.Steps(100);
        float left = SingleRail.pathLength;
        // 6.5 units to the end at 10 slowing to 7 as it starts to roll: 65 to 95 steps more at 3 a step.
        Assert.InRange(left, 3f + 0.65f * 3f, 3f + 0.95f * 3f);
        kit.Steps(50);
        Assert.Equal(left, SingleRail.pathLength);
    }

    [Fact]
    public void A_sign_shows_its_maps_text_size_and_colour_to_a_camera_in_front()
    {
        using var kit = new MovingKit();
        var sign = kit.Place("Extras/Sign", Vector3.Zero);
        var text = sign.GetComponent<CustomText>()!;
        // The doubled backslash puts a backslash and an n into the text, two characters as a map
        // would hold them; the label must turn them into a line break.
        text.textContent = "Mind the gap\\n小心";
        text.textSize = 3f;
        text.textColor = new Color(1f, 0.5f, 0f);
        var cam = kit.Object("Camera", new Vector3(0, 2.3f, -12f));
        cam.Tag = "MainCamera";
        cam.AddComponent(new Camera());
        kit.Host.Frames(2);
        var label = text.text!;
        Assert.Equal("Mind the gap\n小心", label.Text);
        // The font size is ten times the map's text size: 3 gives 30.
        Assert.Equal(30f, label.FontSize);
        Assert.Equal(new Color(1f, 0.5f, 0f), label.Color);
        Assert.True(label.IsShown);
        float near = label.ShownPixels;
        // Farther off it is smaller; from behind the board it is not shown.
        cam.Transform.Position = new Vector3(0, 2.3f, -24f);
        kit.Host.Frames(1);
        Assert.InRange(label.ShownPixels, near * 0.4f, near * 0.6f);
        cam.Transform.Position = new Vector3(0, 2.3f, 12f);
        // The camera is turned to face the sign from behind, so the label is hidden by the side it
        // is seen from and not by being out of view.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        kit.Host.Frames(1);
        Assert.False(label.IsShown);
    }

    [Fact]
    public void A_piano_loads_its_twelve_notes_by_path_and_each_sounds_at_its_pitch()
    {
        Assert.Equal("InstrumentAudios/Grand/C4", Piano.ClipPath("Grand", 0, 4));
        Assert.Equal("InstrumentAudios/Grand/B4", Piano.ClipPath("Grand", 11, 4));
        // An unknown instrument and an unknown note both give null rather than an exception.
        Assert.Null(InstrumentAudios.Load("InstrumentAudios/Kazoo/C4"));
        Assert.Null(InstrumentAudios.Load("InstrumentAudios/Grand/H4"));
        for (int k = 0; k < 12; k++)
        {
            var clip = InstrumentAudios.Load(Piano.ClipPath("Grand", k, 4))!;
            // Equal temperament around key 9, the A at 440 Hz. Key 0 is nine semitones lower: 440
            // × 2^(-9/12) is about 261.6 Hz. The 1 % tolerance is far below a semitone's 6 %, so a
            // neighbouring note fails.
            double hz = 440.0 * Math.Pow(2, (k - 9) / 12.0);
            Assert.InRange(Fundamental(clip), hz * 0.99, hz * 1.01);
        }
        Assert.Same(InstrumentAudios.Load("InstrumentAudios/Grand/C4"), InstrumentAudios.Load("InstrumentAudios/Grand/C4"));
    }

    /// <summary>The strongest period between 1/1200 and 1/100 s, by autocorrelation over the clip's steady part.</summary>
    private static double Fundamental(AudioClip clip)
    {
        // Skips the first 50 ms, where the attack would blur the period, and compares a window of
        // 200 ms. The clip must last at least 260 ms and a little more, as the window is also read
        // shifted by up to 10 ms. Samples are taken as frames, so it suits a clip with one
        // channel.
        var s = clip.Samples.ToArray();
        int rate = clip.SampleRate, from = rate / 20, n = rate / 5;
        // Multiplies the window by itself shifted by a lag; the sum peaks when the lag equals a
        // whole period.
        double Score(int lag) { double x = 0; for (int i = from; i < from + n; i++) x += s[i] * s[i + lag]; return x; }
        int best = 0;
        double bestScore = double.MinValue;
        for (int lag = rate / 1200; lag <= rate / 100; lag++)
            if (Score(lag) is var sum && sum > bestScore) { bestScore = sum; best = lag; }
        // Refine between samples with a parabola through the peak and its neighbours.
        double a = Score(best - 1), b = Score(best), c = Score(best + 1);
        // Gives the peak's offset from the best lag, within half a sample when that lag tops both
        // neighbours. Scores of 6, 10 and 8 give 0.5 × (6 - 8) / (6 - 20 + 8), about 0.17 toward
        // the higher neighbour.
        double shift = 0.5 * (a - c) / (a - 2 * b + c);
        return rate / (best + shift);
    }

    [Fact]
    public void Rolling_over_the_piano_plays_its_keys_in_order_and_each_glows_for_fifty_steps()
    {
        using var kit = new MovingKit();
        var piano = kit.Place("Machinery/Piano", Vector3.Zero);
        // Sorted by number, so that an index in the loops below is also a key number.
        var keys = piano.GetComponentsInChildren<PianoKey>().OrderBy(k => k.keyNum).ToArray();
        Assert.Equal(Enumerable.Range(0, 12), keys.Select(k => k.keyNum));
        var ball = kit.Ball(new Vector3(0, 0.5f, 0.3f));
        ball.Velocity = new Vector3(0, 0, 4f);
        // Holds the step at which each key first lit; 0 means not yet, which works because steps
        // count from 1.
        var firstGlow = new int[12];
        for (int step = 1; step <= 400; step++)
        {
            kit.Steps(1);
            for (int k = 0; k < 12; k++)
                if (firstGlow[k] == 0 && keys[k].glow!.ActiveSelf) firstGlow[k] = step;
        }
        Assert.All(firstGlow, s => Assert.True(s > 0, "every key was struck"));
        for (int k = 1; k < 12; k++) Assert.True(firstGlow[k] > firstGlow[k - 1], "keys sound in the order the ball meets them");
        // A lone strike: lit for 50 steps, then dark.
        var key = keys[5];
        // Sets the glow counter directly, so the timing can be measured without a ball striking
        // the key.
        key.showLight = PianoKey.GlowSteps;
        int lit = 0;
        for (int i = 0; i < 80; i++) { kit.Steps(1); if (key.glow!.ActiveSelf) lit++; }
        Assert.InRange(lit, 50, 51);
        Assert.False(key.glow!.ActiveSelf);
    }

    [Theory]
    [InlineData(0.1f, false, false)]   // quiet (0.1 ≤ 0.2) and cooling down: silent
    [InlineData(0.1f, true, true)]     // quiet but ready: sounds
    [InlineData(1f, false, true)]      // loud: always sounds
    public void A_machine_sounds_loud_contacts_always_and_quiet_ones_after_its_cooldown(float multiplier, bool ready, bool sounds)
    {
        using var kit = new MovingKit();
        var o = kit.Object("Machine", Vector3.Zero);
        var source = o.AddComponent(new AudioSource { Clip = MovingPartSounds.IronClank, PlayOnAwake = false });
        var voicer = o.AddComponent(new MachineryVoicer { audioSource = source, multiplier = multiplier, targetTag = "Ball" });
        kit.Steps(1);
        // A loud contact first, at least 0.1 × 10 = 1 and so over the 0.2 limit, sounds and starts
        // the cooldown that the next contact then meets.
        if (!ready) Assert.True(voicer.Hear("Ball", 10f));
        Assert.Equal(sounds, voicer.Hear("Ball", 1f));
        Assert.False(voicer.Hear("Crate", 100f), "only its target tag counts");
        // The cooldown: 50 steps after the last sound a quiet contact is heard again.
        kit.Steps(MachineryVoicer.Cooldown);
        Assert.True(voicer.canVoice);
        Assert.True(voicer.Hear("Ball", 0.01f));
        // Volume is speed times multiplier over 100, so a quiet contact of 0.01 at multiplier 1
        // plays at 0.0001.
        Assert.Equal(0.01f * multiplier * 0.01f, source.Volume, 6);
    }

    [Fact]
    public void A_machine_that_sounds_on_its_joint_breaking_is_silent_until_it_breaks()
    {
        using var kit = new MovingKit();
        var o = kit.Object("Lantern", new Vector3(0, 3f, 0));
        o.AddComponent(new SphereCollider { Radius = 0.3f });
        o.AddComponent(new Rigidbody { Mass = 1f });
        var source = o.AddComponent(new AudioSource { Clip = MovingPartSounds.IronClank, PlayOnAwake = false });
        // Even with colliderWithAll set, the joint-break flag wins, and Hear refuses contacts of
        // any strength.
        var voicer = o.AddComponent(new MachineryVoicer { audioSource = source, multiplier = 3f, isConnectedBreak = true, colliderWithAll = true });
        var hinge = o.AddComponent(new HingeJoint { Anchor = new Vector3(0, 1f, 0), Axis = Vector3.UnitX });
        // Lets the lantern hang on its unbroken hinge first, so the silence checked next is that
        // of a loaded joint.
        kit.Steps(20);
        Assert.False(voicer.Hear("Ball", 100f), "contacts do not sound on a joint-break voicer");
        Assert.False(source.IsPlaying);
        // A breaking strength below its own weight: the joint gives way.
        hinge.BreakForce = 1f;
        kit.Steps(5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Volume, 4);
    }
}
