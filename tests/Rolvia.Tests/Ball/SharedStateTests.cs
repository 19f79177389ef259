/*
 * Guards the numbers and static fields that other code and stored data rely on. One theory
 * compares enum members with the integers listed in StoredNumbers. The reload test installs the
 * game into a BallHost, loads the sandbox, changes static fields and loads the same scene again.
 * What survives the second load is class-level state, while BallSwitcher must come back with a new
 * wooden ball.
 */
using Kelnort.Rolvia;

namespace Rolvia.Tests.Balls;

public class SharedStateTests
{
    /// <summary>These numbers are stored in prefs, save files and maps: a renumbering breaks old data.</summary>
    public static TheoryData<Enum, int> StoredNumbers => new()
    {
        { GE.BallType.WoodenBall, 0 }, { GE.BallType.IceBall, 3 }, { GE.BallType.GlowBall, 6 },
        { GE.ExtraBallType.HealthBall, 2 },
        { GE.Direction.Shouth, 1 }, { GE.Direction.East, 2 }, { GE.Direction.West, 3 },
        { GE.RotationDirection.anticlockwise, 1 },
        { GE.ControllerType.mobile_gyroscope, 3 }, { GE.ControllerType.mobile_F_virtualGamePadNormal, 6 }, { GE.ControllerType.mobile_F_splitKeyboard, 10 },
        { GE.AudioType.HitIron, 2 }, { GE.AudioType.RollWood, 3 },
        { SwitchLanguage.language.Chinese, 1 },
        { FingerSlide.slideVector.up, 1 }, { FingerSlide.slideVector.right, 4 },
        { TransformReader.GhostType.bo, 3 }, { TransformReader.GhostType.fourfive, 4 },
        { RecordFullReader.GhostType.sr, 2 },
    };

    /// <summary>
    /// The values come from several enum types, so they travel as boxed Enum and are compared
    /// through Convert.ToInt32.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredNumbers))]
    public void Shared_enumerations_keep_their_numbers(Enum value, int number) => Assert.Equal(number, Convert.ToInt32(value));

    [Fact]
    public void A_scene_reload_keeps_the_class_level_state_but_the_switcher_starts_from_wood()
    {
        using var t = new BallHost();
        GameBoot.Install(t.Engine);
        t.Host.Load(SandboxScene.Name);
        t.Frames(2);
        // Iron is chosen so that finding wood after the reload proves the switcher started over.
        Switcher().SwitchBall(GE.BallType.IronBall);
        BallStatus.temperature = 120f;
        BallStatus.wetDurability = 70f;
        CameraSwitch.isFirstPerson = true;
        GameInputController.isCameraRise = true;
        Kelnort.Rolvia.Ball.ballVelocity = 42f;

        t.Host.Load(SandboxScene.Name);
        t.Frames(2);
        Assert.Equal(120f, BallStatus.temperature);
        Assert.Equal(70f, BallStatus.wetDurability);
        Assert.True(CameraSwitch.isFirstPerson);
        Assert.True(GameInputController.isCameraRise);
        Assert.True(Kelnort.Rolvia.Ball.ballVelocity > 0f); // follows the new ball within a few steps, never reset
        Assert.Equal(GE.BallType.WoodenBall, BallSwitcher.currentBall);
        Assert.Equal("WoodenBall", BallSwitcher.currentBallObject!.Name);
        // A static reference can outlive its scene, so the right name is not enough: the object
        // must belong to the living scene.
        Assert.True(global::Rolvia.Platform.SceneGraph.SceneObject.IsAlive(BallSwitcher.currentBallObject));
        CameraSwitch.isFirstPerson = false;

        static BallSwitcher Switcher() => global::Rolvia.Platform.SceneGraph.SceneObject.FindObjectOfType<BallSwitcher>()!;
    }
}
