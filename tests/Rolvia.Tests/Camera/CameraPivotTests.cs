/*
 * Runs the camera rig against a simulated host and checks how it turns, follows, widens its view,
 * rises, shakes and changes to first person. Most tests start from Make, which sets the mode, the
 * ball and the controller, builds the rig and runs one frame. They then change input or static
 * fields, advance frames or fixed steps, and read the pivot's public state. Frames drive key
 * handling, while the follow, field of view and shake checks advance by steps, so their expected
 * numbers hold per step. Rig keeps the pieces together and ends the host with the test.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Tests.Balls;

namespace Rolvia.Tests.Cameras;

public class CameraPivotTests
{
    /// <summary>
    /// Holds what a test needs after setup. It owns the host, so disposing the rig disposes the
    /// host, and the other members need no cleanup of their own.
    /// </summary>
    private sealed record Rig(BallHost T, CameraPivot Pivot, SceneObject Ball, GameInputController Controller) : IDisposable
    {
        public void Dispose() => T.Dispose();
    }

    /// <summary>A pivot with its camera following a kinematic stand-in ball, steered by the keyboard unless told otherwise.</summary>
    private static Rig Make(int ghostMode = 0, GE.ControllerType scheme = GE.ControllerType.pc_keyboard)
    {
        var t = new BallHost();
        // The mode has to be stored before the rig's first frame, because the pivot takes its
        // starting angle and its 45-degree flag from it.
        Prefs.SetInt(PrefsKeys.GhostMode, ghostMode);
        var ball = new SceneObject("Ball") { Tag = "Ball" };
        BallSwitcher.currentBallObject = ball;
        var controller = t.AddController(scheme);
        CameraRig.Parts parts;
        using (t.Engine.BeginConstruction()) parts = CameraRig.Build(controller, Array.Empty<MeshRenderer>());
        // One frame lets the new components start, so that tests see an initialised pivot.
        t.Frames(1);
        return new Rig(t, parts.Pivot, ball, controller);
    }

    /// <summary>
    /// Columns are the 45-degree mode, the starting yaw, the turn, the resulting yaw and the
    /// direction faced. Anticlockwise adds 90 and clockwise subtracts 90, wrapped into 0 to 359:
    /// 315 + 90 = 405 becomes 45, and 0 - 90 becomes 270. The 45-degree mode uses 45, 135, 225 and
    /// 315 for the same four directions.
    /// </summary>
    public static TheoryData<bool, int, GE.RotationDirection, int, GE.Direction> Turns => new()
    {
        { false, 270, GE.RotationDirection.anticlockwise, 0, GE.Direction.North },   // not 360
        { false, 0, GE.RotationDirection.clockwise, 270, GE.Direction.East },
        { false, 0, GE.RotationDirection.anticlockwise, 90, GE.Direction.West },
        { false, 180, GE.RotationDirection.clockwise, 90, GE.Direction.West },
        { true, 315, GE.RotationDirection.anticlockwise, 45, GE.Direction.North },
        { true, 45, GE.RotationDirection.clockwise, 315, GE.Direction.East },
        { true, 135, GE.RotationDirection.anticlockwise, 225, GE.Direction.Shouth },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Quarter_turns_cycle_through_the_four_yaws_of_the_mode(bool fortyFive, int from, GE.RotationDirection turn, int to, GE.Direction facing)
    {
        using var r = Make(fortyFive ? PlayMode.FortyFive : 0);
        Assert.Equal(fortyFive, r.Pivot.isOpen45DegreeMode);
        // Goes from yaw to direction and back to yaw, so the next check also proves that the two
        // mappings agree in both modes.
        r.Pivot.SetToSavePointRotation(CameraPivot.DirectionOf(from));
        Assert.Equal(from, r.Pivot.currentAngle);
        r.Pivot.SetCameraRotateTarget(turn);
        Assert.Equal(to, r.Pivot.currentAngle);
        Assert.Equal(facing, CameraPivot.cameraDirection);
        // Compares the target rotation, since the pivot itself only gets there over later frames.
        // The angle between rotations avoids trouble with equal turns written as different Euler
        // angles.
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, to, 0), r.Pivot.targetAngel!.Value) < 0.01f);
    }

    [Fact]
    public void Forty_five_degree_mode_starts_facing_north_at_45()
    {
        using var r = Make(PlayMode.FortyFive);
        Assert.Equal(45, r.Pivot.currentAngle);
        Assert.Equal(45f, r.Pivot.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Turn_keys_turn_the_view_smoothly_and_only_while_allowed()
    {
        using var r = Make();
        r.T.Hold(KeyCode.A);
        r.T.Frames(1);
        r.T.ReleaseAll();
        Assert.Equal(0, r.Pivot.currentAngle); // not allowed yet

        LevelStatus.canCameraRotate = true;
        r.T.Hold(KeyCode.A);                    // turnLeftKey: clockwise
        r.T.Frames(1);
        r.T.ReleaseAll();
        Assert.Equal(270, r.Pivot.currentAngle);
        Assert.Equal(GE.Direction.East, CameraPivot.cameraDirection);
        float early = r.Pivot.Transform.EulerAngles.Y;
        // The lower bound also proves the short way round: the yaw falls from 360 towards 270
        // instead of climbing from 0.
        Assert.True(early < 359.9f && early > 300f, $"yaw {early}"); // on the way, not there at once
        Assert.True(r.T.Host.Until(() => MathUtil.Angle(r.Pivot.Transform.Rotation, r.Pivot.targetAngel!.Value) < 1e-4f, 400));
        Assert.Equal(270f, r.Pivot.Transform.EulerAngles.Y, 3);

        // Two quick presses turn by two quarters.
        r.T.Hold(KeyCode.D);
        r.T.Frames(1);
        r.T.ReleaseAll();
        // The frames between the presses let the key be seen as up, so the second one counts as a
        // new press. currentAngle moves at once with each press, 270 to 0 to 90, whatever the
        // smoothed rotation has reached.
        r.T.Frames(2);
        r.T.Hold(KeyCode.D);
        r.T.Frames(1);
        r.T.ReleaseAll();
        Assert.Equal(90, r.Pivot.currentAngle);
        Assert.Equal(GE.Direction.West, CameraPivot.cameraDirection);
    }

    [Fact]
    public void Touch_turn_buttons_are_consumed_and_turn_the_opposite_way_of_their_name()
    {
        using var r = Make(scheme: GE.ControllerType.mobile_virtualKeyboard);
        LevelStatus.canCameraRotate = true;
        // The clockwise button adds 90 degrees, which SetCameraRotateTarget calls anticlockwise.
        // The pivot clears the flag itself, so one tap gives one turn.
        RightButtonFunction.isClickClockwiseButton = true;
        r.T.Frames(1);
        Assert.False(RightButtonFunction.isClickClockwiseButton);
        Assert.Equal(90, r.Pivot.currentAngle);
        RightButtonFunction.isClickAnticlockwiseButton = true;
        r.T.Frames(1);
        Assert.False(RightButtonFunction.isClickAnticlockwiseButton);
        Assert.Equal(0, r.Pivot.currentAngle);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Field_of_view_widens_with_speed_and_bounce_mode_holds_it_near_55(bool bounce)
    {
        using var r = Make(bounce ? PlayMode.Bounce : 0);
        var cam = r.Pivot.cam!;
        Kelnort.Rolvia.Ball.ballVelocity = 100f;
        for (int i = 0; i < 5; i++)
        {
            // Read before the step, because outside bounce mode each result builds on the previous
            // one.
            float before = cam.FieldOfView;
            r.T.Steps(1);
            // Each step mixes 1% of a target, 50 + 0.15 x speed, into the old value: from 50 at
            // speed 100 the view goes to 50.15. Bounce mode mixes into a fixed 55 instead, which
            // gives 55.1 on every step and never accumulates.
            float expected = bounce ? 54.95f + 0.0015f * 100f : 0.01f * (50f + 15f) + 0.99f * before;
            Assert.Equal(expected, cam.FieldOfView, 4);
        }
        Kelnort.Rolvia.Ball.ballVelocity = 5000f;
        r.T.Steps(bounce ? 1 : 400);
        // At speed 5000 the target is 800. Bounce mode gives 54.45 + 8 = 62.45 after its single
        // step, while the normal mode would climb far beyond 90 without its limit.
        Assert.Equal(bounce ? 55.0f * 0.99f + 0.01f * 800f : 90f, cam.FieldOfView, 3); // never past 90
    }

    [Fact]
    public void Overlook_rises_to_exactly_nine_and_comes_back_to_exactly_zero()
    {
        using var r = Make();
        r.T.Hold(KeyCode.Space);
        r.T.Frames(1);
        Assert.True(r.Pivot.upOffset);
        // upOffset is true only while the view is rising, so its fall marks the arrival. The key
        // stays held, which keeps the view up until ReleaseAll starts the way down.
        bool reached = r.T.Host.Until(() => !r.Pivot.upOffset, 300);
        Assert.True(reached);
        Assert.Equal(new Vector3(0, 9, 0), r.Pivot.offset);
        r.T.Steps(1); // the pivot is placed before the raise moves on, so it shows the full raise a step later
        Assert.Equal(9f, r.Pivot.Transform.Position.Y - r.Pivot.followTarget.Y, 4);
        r.T.ReleaseAll();
        r.T.Frames(1);
        Assert.True(r.Pivot.downOffset);
        Assert.True(r.T.Host.Until(() => !r.Pivot.downOffset, 300));
        Assert.Equal(Vector3.Zero, r.Pivot.offset);
    }

    [Fact]
    public void A_shake_decays_over_about_29_steps_and_then_stops()
    {
        using var r = Make();
        r.T.Steps(5);
        CameraPivot.shakeSwitch = true;
        var rest = r.Pivot.followTarget;
        int steps = 0;
        float maxDx = 0, maxDy = 0, minDy = 0;
        // The cap of 100 steps turns a shake that never ends into a failed count instead of an
        // endless loop.
        while (CameraPivot.shakeSwitch && steps < 100)
        {
            r.T.Steps(1);
            steps++;
            // Measured from followTarget, so that any following motion is not mistaken for shake.
            var d = r.Pivot.Transform.Position - r.Pivot.followTarget;
            maxDx = MathF.Max(maxDx, MathF.Abs(d.X));
            maxDy = MathF.Max(maxDy, d.Y);
            minDy = MathF.Min(minDy, d.Y);
        }
        Assert.Equal(29, steps);
        Assert.True(maxDx <= 0.75f && maxDx > 0.05f);
        Assert.True(maxDy <= 1e-5f, "the vertical shake only goes down");
        Assert.True(minDy >= -0.75f && minDy < -0.02f);
        Assert.True(r.Pivot.isReadyToShake);
        Assert.Equal(0f, r.Pivot.shake);
        // The pivot needs one more step after the shake ends to stand exactly on its target again.
        r.T.Steps(1);
        Assert.Equal(r.Pivot.followTarget, r.Pivot.Transform.Position);
        Assert.Equal(rest.X, r.Pivot.followTarget.X, 4);
    }

    [Fact]
    public void Follow_lags_the_ball_and_the_camera_never_looks_up()
    {
        using var r = Make();
        r.Ball.Transform.Position = new Vector3(0, 0, 10);
        r.T.Steps(1);
        // One step covers 6% of the distance: 0.06 x 10 = 0.6.
        Assert.Equal(0.6f, r.Pivot.followTarget.Z, 4);
        // The look-at point blends 30% of the ball's position with 70% of the already moved
        // followTarget, here 3 + 0.42 = 3.42, so the camera's aim runs ahead of its position.
        Assert.Equal(0.3f * 10f + 0.7f * 0.6f, r.Pivot.followRotationTarget.Z, 4);

        // The ball far above the camera: the camera levels out instead of pitching up.
        r.Ball.Transform.Position = new Vector3(0, 40, 0);
        r.T.Steps(3);
        var e = r.Pivot.cam!.Transform.LocalEulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);
    }

    [Fact]
    public void First_person_switch_waits_for_pausing_to_be_allowed_and_hides_the_ball()
    {
        using var t = new BallHost();
        t.Floor();
        var balls = t.Balls(new Vector3(0, 0.5f, 0));
        // The switch gets the renderers of the whole ball set, so that whichever ball is in play
        // can be hidden.
        var renderers = balls.ballObject.Select(b => b!.GetComponent<MeshRenderer>()!).ToArray();
        CameraRig.Parts parts;
        using (t.Engine.BeginConstruction()) parts = CameraRig.Build(t.AddController(), renderers);
        t.Frames(1);
        var sw = parts.Switch;

        sw.SwitchCamera();
        Assert.False(CameraSwitch.isFirstPerson);   // the start of a life: not yet
        LevelStatus.canGamePausing = true;
        sw.SwitchCamera();
        Assert.True(CameraSwitch.isFirstPerson);
        // The ball is checked as hidden only once the move has finished, whereas the way back must
        // show it immediately.
        Assert.True(t.Host.Until(() => sw.firstPersonFinish, 200));
        Assert.Equal(CameraRig.FirstPerson, parts.Main.Transform.LocalPosition);
        Assert.All(renderers, r => Assert.False(r.Enabled));

        sw.SwitchCamera();
        Assert.False(CameraSwitch.isFirstPerson);
        Assert.All(renderers, r => Assert.True(r.Enabled)); // shown at once on the way back
        Assert.True(t.Host.Until(() => sw.thirdPersonFinish, 200));
        Assert.Equal(CameraRig.ThirdPerson, parts.Main.Transform.LocalPosition);
        CameraSwitch.isFirstPerson = false;
    }
}
