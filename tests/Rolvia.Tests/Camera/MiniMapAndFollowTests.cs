/*
 * Checks the objects that trail the ball or the camera: the minimap camera, FollowBall, the
 * particle emitter and the pause blur. Each test moves or switches the target, advances a known
 * number of frames or steps, and compares positions exactly. Those counts are part of the
 * contract, since the followers react to a new ball with different delays.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Tests.Balls;

namespace Rolvia.Tests.Cameras;

public class MiniMapAndFollowTests
{
    [Fact]
    public void Minimap_turns_with_the_pivot_frame_by_frame_and_follows_a_new_ball_next_step()
    {
        using var t = new BallHost();
        t.Floor();
        var balls = t.Balls(new Vector3(2, 0.5f, 3));
        CameraRig.Parts parts;
        using (t.Engine.BeginConstruction()) parts = CameraRig.Build(t.AddController(), Array.Empty<MeshRenderer>());
        t.Frames(2);
        var mini = parts.MiniMap.Transform;
        // The minimap hangs 100 above the ball, whose own height is 0.5.
        Assert.Equal(new Vector3(2, 100.5f, 3), mini.Position);
        Assert.Equal(90f, mini.EulerAngles.X, 2);

        LevelStatus.canCameraRotate = true;
        parts.Pivot.SetCameraRotateTarget(GE.RotationDirection.anticlockwise);
        // Ten frames stay within the smoothed quarter turn, so the yaws are compared while moving;
        // after the turn, a lagging minimap could go unnoticed.
        for (int i = 0; i < 10; i++)
        {
            t.Frames(1);
            float pivotYaw = parts.Pivot.Transform.EulerAngles.Y;
            Assert.True(pivotYaw > 0.5f && pivotYaw < 90f);
            Assert.Equal(pivotYaw, mini.EulerAngles.Y, 2);
            Assert.Equal(90f, mini.EulerAngles.X, 2);
        }

        // Its forward points straight down at the ball.
        Assert.True(Vector3.Dot(mini.Forward, -Vector3.UnitY) > 0.999f);

        var rubber = balls.ballObject[5]!;
        balls.SwitchBall(GE.BallType.RubberBall);
        // Moved well away from the first ball, so that still following the old one would fail. One
        // step must be enough.
        rubber.Transform.Position = new Vector3(-6, 0.5f, 1);
        t.Steps(1);
        Assert.Equal(new Vector3(-6, 100.5f, 1), mini.Position);
    }

    [Fact]
    public void Follow_ball_picks_up_the_new_ball_one_frame_after_a_switch()
    {
        using var t = new BallHost();
        t.Floor();
        var balls = t.Balls(new Vector3(0, 0.5f, 0));
        var follower = new SceneObject("Light").AddComponent<FollowBall>();
        t.Frames(1);
        Assert.Equal(balls.ballObject[0]!.Transform.Position, follower.Transform.Position);

        balls.SwitchBall(GE.BallType.GlowBall);
        var glow = balls.ballObject[6]!;
        glow.Transform.Position = new Vector3(4, 0.5f, 0);
        // In this frame the follower records the new ball type but has not yet moved to the new
        // ball. The next frame places it there.
        t.Frames(1);
        Assert.Equal(GE.BallType.GlowBall, follower.currentBall);
        Assert.NotEqual(glow.Transform.Position, follower.Transform.Position); // took the new ball this frame
        t.Frames(1);
        Assert.Equal(glow.Transform.Position, follower.Transform.Position);
    }

    [Fact]
    public void Particles_ride_two_metres_above_their_target_and_the_pause_blur_toggles()
    {
        using var t = new BallHost();
        var target = new SceneObject("Camera");
        target.Transform.Position = new Vector3(1, 5, 2);
        var emitter = new SceneObject("Rain").AddComponent(new ParticleFollowCamera { followTarget = target.Transform });
        var blur = new SceneObject("Blur").AddComponent<PauseBlurVolume>();
        blur.Enabled = false;
        var dof = new SceneObject("DOF").AddComponent(new DOFControl { pauseDOFBlue = blur });
        t.Frames(1);
        Assert.Equal(new Vector3(1, 7, 2), emitter.Transform.Position);
        Assert.False(RenderSettings.Current.MenuBlur);
        // No frame runs between the calls and the checks: the setting has to change at once.
        dof.EnablePauseBlur();
        Assert.True(RenderSettings.Current.MenuBlur);
        dof.UnablePauseBlur();
        Assert.False(RenderSettings.Current.MenuBlur);
    }
}
