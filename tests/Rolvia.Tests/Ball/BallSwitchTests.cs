/*
 * Checks what a ball switch does to the balls, their shared condition and the HUD, first by
 * calling SwitchBall directly and then through the switch pads. Rig builds the common scene of a
 * floor, a recording HUD and the seven balls with wood active. The current ball and its
 * durability, wetness and temperature are class-level, so each test works in a fresh BallHost,
 * which resets such state on creation and disposal. The pad tests drive real physics and read the
 * pad's stage component to follow the capture, the switch and the end of the effects.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Balls;

public class BallSwitchTests
{
    /// <summary>
    /// Stands in for the HUD and records its calls in order. The ball's name is read at the moment
    /// of the call, so an entry such as "ball:StoneBall" also shows that currentBall had already
    /// changed by then.
    /// </summary>
    private sealed class HudProbe : Component, IBallHud
    {
        public readonly List<string> Calls = new();
        public void UIChangeBall() => Calls.Add("ball:" + BallSwitcher.currentBall);
        public void UIChangeDurability() => Calls.Add("durability");
    }

    /// <summary>
    /// Returns a scene that has already run one frame. The caller owns the host and must dispose
    /// it, or its class-level state stays set for the next test.
    /// </summary>
    private static (BallHost t, BallSwitcher s, HudProbe hud) Rig()
    {
        var t = new BallHost();
        t.Floor();
        var hud = new SceneObject(BallSwitcher.HudObjectName).AddComponent<HudProbe>();
        var s = t.Balls(new Vector3(0, 0.5f, 0));
        t.Frames(1);
        return (t, s, hud);
    }

    /// <summary>
    /// Throws if a slot is empty, so a passing count also shows that the array is completely
    /// filled.
    /// </summary>
    private static int ActiveBalls(BallSwitcher s) => s.ballObject.Count(b => b!.ActiveSelf);

    [Fact]
    public void A_switch_puts_the_new_ball_at_rest_where_the_old_one_was()
    {
        var (t, s, hud) = Rig();
        using var _ = t;
        Assert.Equal(GE.BallType.WoodenBall, BallSwitcher.currentBall);
        Assert.Same(s.ballObject[0], BallSwitcher.currentBallObject);
        Assert.Equal(1, ActiveBalls(s));

        var wood = s.ballObject[0]!;
        // A speed of 5 (4 and 3 at right angles) makes the carry-over check below meaningful: the
        // stone ball must stay under 0.2 after three steps.
        wood.GetComponent<Rigidbody>()!.Velocity = new Vector3(4, 0, 3);
        t.Steps(20);
        // Taken after the ball has rolled, so a new ball placed at the start position instead of
        // the old ball's place would fail.
        var at = wood.Transform.LocalPosition;
        s.SwitchBall(GE.BallType.StoneBall);
        var stone = s.ballObject[1]!;
        Assert.Same(stone, BallSwitcher.currentBallObject);
        Assert.Equal(GE.BallType.StoneBall, BallSwitcher.currentBall);
        Assert.Equal(at, stone.Transform.LocalPosition);
        Assert.False(wood.ActiveSelf);
        Assert.Equal(1, ActiveBalls(s));
        // The whole list is compared, so this also shows that setting up the scene made no HUD
        // calls and that the ball is announced before its durability.
        Assert.Equal(new[] { "ball:StoneBall", "durability" }, hud.Calls);
        t.Steps(3);
        Assert.True(stone.GetComponent<Rigidbody>()!.Velocity.Length() < 0.2f); // no speed carried over

        // Back to wood: the old object is reused, at the stone's place, from rest.
        t.Steps(30);
        s.SwitchBall(GE.BallType.WoodenBall);
        Assert.Equal(stone.Transform.LocalPosition, wood.Transform.LocalPosition);
        t.Steps(2);
        Assert.True(wood.GetComponent<Rigidbody>()!.Velocity.Length() < 0.2f);

        // The same type again deactivates and reactivates the same object.
        s.SwitchBall(GE.BallType.WoodenBall);
        Assert.True(wood.ActiveSelf);
        Assert.Equal(1, ActiveBalls(s));
    }

    /// <summary>
    /// The ceiling is wetDurability. In the first row paper leaves with durability 60 under a
    /// ceiling of 90, and the ceiling drops to 60, so the lost 30 can't heal on stone. The last
    /// three rows pin the fire limit: 250 and 200 both become 195, while 199 passes unchanged.
    /// </summary>
    public static TheoryData<GE.BallType, GE.BallType, float, float, float, float, float> Conditions => new()
    {
        // from, to, durability, ceiling, temperature -> ceiling after, temperature after
        { GE.BallType.PaperBall, GE.BallType.StoneBall, 60f, 90f, 25f, 60f, 25f },   // soaked paper: the wet damage stays
        { GE.BallType.StoneBall, GE.BallType.PaperBall, 60f, 90f, 25f, 90f, 25f },   // to a ball water harms: still healing
        { GE.BallType.WoodenBall, GE.BallType.IronBall, 80f, 80f, 250f, 80f, 195f }, // burning: no fire crosses
        { GE.BallType.WoodenBall, GE.BallType.PaperBall, 80f, 80f, 200f, 80f, 195f },
        { GE.BallType.WoodenBall, GE.BallType.IronBall, 80f, 80f, 199f, 80f, 199f },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_switch_settles_wetness_and_fire(GE.BallType from, GE.BallType to, float d, float w, float temp, float wAfter, float tempAfter)
    {
        var (t, s, _) = Rig();
        using var __ = t;
        // The condition is set after this first switch, so only the second switch can alter the
        // values that are checked.
        s.SwitchBall(from);
        BallStatus.durability = d;
        BallStatus.wetDurability = w;
        BallStatus.temperature = temp;
        s.SwitchBall(to);
        // Durability itself crosses unchanged in every row; only the ceiling and the temperature
        // are settled.
        Assert.Equal(d, BallStatus.durability);
        Assert.Equal(wAfter, BallStatus.wetDurability);
        Assert.Equal(tempAfter, BallStatus.temperature);
    }

    [Fact]
    public void The_ice_ball_comes_back_at_full_size()
    {
        var (t, s, _) = Rig();
        using var _ = t;
        s.SwitchBall(GE.BallType.IceBall);
        var ice = s.ballObject[3]!;
        ice.Transform.LocalScale = new Vector3(0.6f); // shrunk in a heat zone
        // The detour through rubber deactivates the ice object, so the next switch has to restore
        // the scale of a reused object, not of a new one.
        s.SwitchBall(GE.BallType.RubberBall);
        s.SwitchBall(GE.BallType.IceBall);
        Assert.Equal(Vector3.One, ice.Transform.LocalScale);
    }

    [Fact]
    public void A_switch_clears_the_floating_link_of_a_ball_that_floats()
    {
        var (t, s, _) = Rig();
        using var _ = t;
        var floater = s.ballObject[0]!.GetComponent<WaterFloater>()!;
        // The link is set by hand, without a pool or any contact, so only the switch can be what
        // clears it.
        floater.water = new SceneObject("Water") { Tag = WaterFloater.WaterTag }.AddComponent(new BoxCollider { IsTrigger = true });
        s.SwitchBall(GE.BallType.StoneBall);
        Assert.Null(floater.water);
        Assert.Null(s.ballObject[1]!.GetComponent<WaterFloater>()); // stone sinks
    }

    [Fact]
    public void Switching_between_two_steps_steers_the_new_ball_on_the_next_step()
    {
        var (t, s, _) = Rig();
        using var _ = t;
        t.AddMotor(t.AddController());
        // The motor is allowed to steer only while this is set; the level normally decides it.
        LevelStatus.canMove = true;
        t.Hold(KeyCode.UpArrow);
        t.Frames(30);
        // The arrow key is still held here and the iron ball has not yet been through a physics
        // step, so the motor must pick up the new current ball by itself.
        s.SwitchBall(GE.BallType.IronBall);
        var iron = s.ballObject[4]!.GetComponent<Rigidbody>()!;
        t.Steps(1);
        // Positive spin about X is a forward roll towards +Z, which is where the up arrow pushes
        // in the starting view.
        Assert.True(iron.AngularVelocity.X > 0.01f, $"spin {iron.AngularVelocity}");
    }

    /// <summary>
    /// Needs a live host, because it builds through Engine.Current. The position is set inside the
    /// construction scope, so the pad is already in place when the scope closes.
    /// </summary>
    private static SceneObject Pad(GE.BallType type, Vector3 at)
    {
        SceneObject pad;
        using (Engine.Current.BeginConstruction())
        {
            pad = SwitchPads.Build(type);
            pad.Transform.Position = at;
        }
        return pad;
    }

    [Fact]
    public void A_pad_draws_the_ball_in_switches_it_shakes_the_view_and_lets_go()
    {
        var (t, s, _) = Rig();
        using var _ = t;
        var pad = Pad(GE.BallType.IceBall, new Vector3(0, 0.005f, 3));
        var stage = pad.GetComponent<SwitchBallStage>()!;
        Assert.Same(BallLooks.PadMaterials[3], pad.GetComponent<MeshRenderer>()!.Material);
        Assert.Same(s, stage.ballSwitcher);

        var wood = s.ballObject[0]!;
        var body = wood.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0, 0, 4);
        // The pad makes the body kinematic when it takes the ball, so this is the sign of capture.
        // The times below count from here.
        Assert.True(t.Host.Until(() => body.IsKinematic, 200), "the pad never took the ball");
        Assert.True(stage.up!.ActiveSelf);
        Assert.True(pad.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(25f, BallStatus.temperature);

        // This wait and the next bracket the switch: the ball is still wood after 0.98 s and is
        // ice by 1.03 s, so the pad holds it for about one second.
        t.Host.Seconds(0.98);
        Assert.Equal(GE.BallType.WoodenBall, BallSwitcher.currentBall);
        Assert.False(CameraPivot.shakeSwitch);
        t.Host.Seconds(0.05);
        Assert.Equal(GE.BallType.IceBall, BallSwitcher.currentBall);
        Assert.True(CameraPivot.shakeSwitch);
        Assert.True(stage.explode!.ActiveSelf);
        Assert.False(body.IsKinematic); // the old ball is free again for its next use
        // The new ball appears where the pull had brought the old one: the pad's centre.
        var centre = stage.moveTo!.Position;
        // The distance is checked with a small tolerance because the pull moves the ball in steps
        // and need not end exactly on the centre.
        Assert.True(Vector3.Distance(centre, s.ballObject[3]!.Transform.Position) < 0.05f);

        // About 3.1 s after capture both effects must be switched off again.
        t.Host.Seconds(2.1);
        Assert.False(stage.explode.ActiveSelf);
        Assert.False(stage.up.ActiveSelf);
    }

    [Theory]
    [InlineData("Extras/SwitchWood", GE.BallType.WoodenBall)]
    [InlineData("Extras/SwitchStone", GE.BallType.StoneBall)]
    [InlineData("Extras/SwitchPaper", GE.BallType.PaperBall)]
    [InlineData("Extras/SwitchIce", GE.BallType.IceBall)]
    [InlineData("Extras/SwitchIron", GE.BallType.IronBall)]
    [InlineData("Extras/SwitchRubber", GE.BallType.RubberBall)]
    [InlineData("Extras/SwitchGlow", GE.BallType.GlowBall)]
    public void Pads_are_served_by_the_names_courses_place_them_by(string path, GE.BallType type)
    {
        using var t = new BallHost();
        // The prefabs are looked up by path, so the game's resources have to be installed before
        // Load.
        GameBoot.Install(t.Engine);
        var pad = t.Engine.Resources.Load(path)!.Instantiate();
        var stage = pad.GetComponent<SwitchBallStage>()!;
        Assert.Equal(type, stage.switchBallType);
        Assert.NotNull(stage.up);
        Assert.NotNull(stage.explode);
        Assert.True(pad.GetComponent<BoxCollider>()!.IsTrigger);
        // The pad materials are indexed by the numeric value of the ball type, so reordering one
        // without the other would give pads the wrong look.
        Assert.Same(BallLooks.PadMaterials[(int)type], pad.GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void A_pad_ignores_its_own_type_and_anything_that_is_not_a_ball()
    {
        var (t, s, _) = Rig();
        using var _ = t;
        // The pad lies right under the resting wooden ball, so contact is certain and only the
        // matching type can keep it idle.
        var pad = Pad(GE.BallType.WoodenBall, new Vector3(0, 0.005f, 0));
        t.Steps(20);
        var body = s.ballObject[0]!.GetComponent<Rigidbody>()!;
        var stage = pad.GetComponent<SwitchBallStage>()!;
        Assert.False(body.IsKinematic);
        Assert.False(stage.up!.ActiveSelf);
        Assert.False(pad.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Null(stage.collisionObject);

        // The crate falls onto a stone pad while wood is the current ball. The types differ, so
        // the same-type rule above can't be the reason it is left alone.
        var box = new SceneObject("Crate") { Tag = "Untagged" };
        box.Transform.Position = new Vector3(5, 3, 5);
        box.AddComponent(new BoxCollider());
        var crate = box.AddComponent(new Rigidbody());
        var pad2 = Pad(GE.BallType.StoneBall, new Vector3(5, 0.005f, 5));
        t.Steps(150);
        Assert.False(crate.IsKinematic);
        // The stage holds the object it has taken, so null means that it never started a capture.
        Assert.Null(pad2.GetComponent<SwitchBallStage>()!.collisionObject);
        Assert.Equal(GE.BallType.WoodenBall, BallSwitcher.currentBall);
    }
}
