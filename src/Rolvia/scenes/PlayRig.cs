using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// What every scene the player rolls a ball in sets up the same way: the ball controller with its
/// seven balls at <c>start</c>, their sounds, the keyboard controls driving the motor, and the camera
/// rig following the ball.
/// </summary>
public static class PlayRig
{
    public sealed record Parts(BallSwitcher Switcher, GameInputController Controller, CameraRig.Parts Cams);

    /// <param name="fire">Whether the balls can burn (the sandbox has no fire to catch).</param>
    public static Parts Build(Vector3 start, bool fire = true)
    {
        var switcher = BallTemplates.BuildBallController(start);
        if (fire) LevelEffects.AttachFire(switcher);
        BallTemplates.BuildAudioManager();
        BallTemplates.BuildVoicer();

        var controller = ControlsRig.Build(GE.ControllerType.pc_keyboard);
        new SceneObject("BallMotor").AddComponent(new BallMotor { controller = controller });
        var cams = CameraRig.Build(controller, switcher.ballObject.Select(b => b!.GetComponent<MeshRenderer>()!));
        return new Parts(switcher, controller, cams);
    }
}
