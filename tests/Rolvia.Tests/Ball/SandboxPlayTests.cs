/*
 * Plays the sandbox scene from end to end with simulated keys and pointer. Sandbox boots the game,
 * loads the scene and lets it run; each test then steers, switches or places the current ball and
 * checks where it ends up. A switch replaces the current ball object, so its body has to be
 * fetched again after every switch.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Balls;

/// <summary>The sandbox played through the headless host as a player would: keys, mouse on the on-screen controls, pads.</summary>
public class SandboxPlayTests
{
    /// <summary>
    /// The install must come before the load, because it registers what the scene is built from.
    /// The caller disposes the returned host.
    /// </summary>
    private static BallHost Sandbox()
    {
        var t = new BallHost();
        GameBoot.Install(t.Engine);
        t.Host.Load(SandboxScene.Name);
        t.Frames(2);
        return t;
    }

    [Fact]
    public void Rolling_sounds_are_fed_once_by_the_balls_own_condition()
    {
        using var t = Sandbox();
        t.Hold(KeyCode.UpArrow);
        t.Steps(60);
        // With the sound sources asleep nothing drains the rolling level: one step adds the ball's speed once.
        SceneObject.Find(BallTemplates.AudioManagerName)!.SetActive(false);
        float before = HitAndRoll.rollStoneScore;
        t.Steps(1);
        float speed = BallSwitcher.currentBallObject!.GetComponent<Rigidbody>()!.Velocity.Length();
        Assert.True(speed > 1f, $"the ball hardly moves ({speed} m/s)");
        // The speed is read after the step, so 5% is allowed for its change within the step. At
        // speed 4 the gain must lie between 3.8 and 4.2; a second feed would add about 8 and fail.
        Assert.Equal(speed, HitAndRoll.rollStoneScore - before, speed * 0.05f);
    }

    /// <summary>How each scheme is pushed "up": a key, a drag on a stick, a press on an arrow, or the tilted mouse.</summary>
    public static TheoryData<int, string> Schemes => new()
    {
        { 0, "key" },
        { 1, "InputController/NormalGamePad/Stick" },
        { 2, "InputController/SplitGamePad/StickV" },
        { 3, "tilt" },
        { 4, "InputController/VirtualKeyboard/Up" },
        { 5, "InputController/SplitKeyboard/Up" },
        { 6, "InputController/F_NormalGamePad/Stick" },
        { 7, "InputController/F_SplitGamePad/StickV" },
        { 8, "tilt" },
        { 9, "InputController/F_VirtualKeyboard/Up" },
        { 10, "InputController/F_SplitKeyboard/Up" },
    };

    [Theory]
    [MemberData(nameof(Schemes))]
    public void Every_control_scheme_rolls_the_ball_forward(int scheme, string how)
    {
        using var t = Sandbox();
        // Each Tab moves on by one scheme from 0, so the number of taps equals the scheme's
        // number. The assertion below therefore checks the order of the cycle too.
        for (int i = 0; i < scheme; i++) t.Host.Tap(KeyCode.Tab);
        t.Frames(1);
        var controller = SceneObject.FindObjectOfType<GameInputController>()!;
        Assert.Equal((GE.ControllerType)scheme, controller.switchController);

        var ball = BallSwitcher.currentBallObject!;
        var start = ball.Transform.Position;
        switch (how)
        {
            case "key":
                t.Hold(KeyCode.UpArrow);
                break;
            case "tilt":
                // The screen is 1280 by 720, so this point is centred sideways and 200 pixels
                // above the middle. The tilt is applied while pointer button 1 is down.
                t.Input.PointerMove(new Vector2(640, 160)); // above the middle: the device tips forward
                t.Input.PointerDown(1);
                break;
            default:
                var control = SceneObject.Find(how)!.GetComponent<TouchControl>()!;
                t.Input.PointerMove(control.CentrePixels);
                t.Input.PointerDown();
                t.Frames(1);
                // An arrow needs only the press, but a stick reads zero at its centre. 0.45 of the
                // width is 0.9 of the radius, nearly full deflection.
                if (control is OnScreenStick stick) t.Input.PointerMove(stick.CentrePixels - new Vector2(0, stick.BackgroundWidth * 0.45f));
                break;
        }
        t.Host.Seconds(1.2);
        var moved = ball.Transform.Position - start;
        Assert.True(moved.Z > 1.5f, $"scheme {scheme} moved the ball by {moved}");
        // Forward is +Z. The sideways limit catches a scheme whose axes are swapped or slanted,
        // even if it moves the ball far enough.
        Assert.True(MathF.Abs(moved.X) < 0.3f * moved.Z, $"scheme {scheme} moved the ball by {moved}");
    }

    [Fact]
    public void Each_pad_turns_the_ball_into_its_type_and_the_ball_keys_work_too()
    {
        using var t = Sandbox();
        foreach (var stage in t.Engine.FindObjectsOfType<SwitchBallStage>())
        {
            // A pad ignores a ball of its own type, so waiting for this one would run into the
            // limit.
            if (stage.switchBallType == BallSwitcher.currentBall) continue;
            var body = BallSwitcher.currentBallObject!.GetComponent<Rigidbody>()!;
            // The ball starts 2.5 in front of the pad and rolls towards it, so the pad takes it
            // through normal contact.
            body.Position = stage.Transform.Position + new Vector3(0, 0.5f, -2.5f);
            body.Velocity = new Vector3(0, 0, 3);
            Assert.True(t.Host.Until(() => BallSwitcher.currentBall == stage.switchBallType, 400), $"the {stage.switchBallType} pad did not switch");
            t.Host.Seconds(0.3);
        }
        // Counts the skipped pad too: one for each of the seven ball types.
        Assert.Equal(7, t.Engine.FindObjectsOfType<SwitchBallStage>().Count);

        t.Host.Tap(KeyCode.Alpha3);
        // The number keys count from one: wood, stone, then paper.
        Assert.Equal(GE.BallType.PaperBall, BallSwitcher.currentBall);
    }

    [Fact]
    public void Light_balls_float_in_the_pool_and_heavy_ones_sink()
    {
        foreach (var (type, floats) in new[] { (GE.BallType.WoodenBall, true), (GE.BallType.StoneBall, false), (GE.BallType.IronBall, false), (GE.BallType.PaperBall, true) })
        {
            // Each type gets a fresh scene, disposed at the end of its round, so no wetness or
            // position carries over to the next ball.
            using var t = Sandbox();
            // The switch comes before the body is fetched, or the move below would act on the ball
            // just put away.
            SceneObject.FindObjectOfType<BallSwitcher>()!.SwitchBall(type);
            var body = BallSwitcher.currentBallObject!.GetComponent<Rigidbody>()!;
            body.Position = new Vector3(-13, 1.5f, 8); // over the pool
            // Long enough for the ball to drop in and settle. The two ranges below leave a gap
            // between -1.7 and -0.9, so a ball still hanging halfway down fails either way.
            t.Host.Seconds(4);
            float y = body.Position.Y;
            if (floats) Assert.InRange(y, -0.9f, 0.2f);   // at the surface (-0.35)
            else Assert.InRange(y, -2.0f, -1.7f);          // on the floor, 0.5 above -2.4
        }
    }
}
