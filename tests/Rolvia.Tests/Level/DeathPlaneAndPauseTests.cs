/*
 * Falls, pauses and the panels that end a run are tested on a loaded course, with planes, crates
 * and magnets placed by hand. The tests call LevelStatus directly to pause, die or finish, then
 * look at the static life count and pause flag, the time scale and what is still visible.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Level;

public sealed class DeathPlaneAndPauseTests
{
    [Fact]
    public void A_fall_onto_the_death_plane_costs_one_life_and_loose_objects_shrink_away_except_magnets()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        kit.UntilPlaying();
        kit.Host.FixedSteps(20);
        var plane = SceneObject.FindWithTag(DeathPlanes.Tag)!;
        var second = new SceneObject("SecondPlane") { Tag = DeathPlanes.Tag };
        second.Transform.Position = plane.Transform.Position + new System.Numerics.Vector3(0, 3, 0);
        // Centred 3 above the first plane and 2 high, this trigger reaches from 2 to 4 above it,
        // so a ball at 2.5 lies inside.
        second.AddComponent(new BoxCollider { IsTrigger = true, Size = new System.Numerics.Vector3(2000, 2, 2000) });
        second.AddComponent<FallDown>();
        kit.Teleport(plane.Transform.Position + new System.Numerics.Vector3(0, 2.5f, 0));   // inside both
        kit.Host.FixedSteps(3);
        // Two planes touch the ball during these steps, yet only one of the three lives may go.
        Assert.Equal(2, LevelStatus.life);
        Assert.True(FallDown.isDeath);

        SceneObject Loose(string tag)
        {
            var o = new SceneObject("Crate") { Tag = tag };
            o.Transform.Position = plane.Transform.Position;
            o.AddComponent(new BoxCollider { Size = new System.Numerics.Vector3(0.5f) });
            // Without gravity the object stays where it is put, inside the plane, instead of
            // falling through.
            o.AddComponent(new Rigidbody { UseGravity = false });
            return o;
        }
        var crate = Loose("Untagged");
        var magnet = Loose("Magnet");
        kit.Host.FixedSteps(3);
        // Both objects touched the plane, so a count of 1 also shows that the magnet was not
        // counted.
        Assert.Equal(1, LevelKit.UserInt("Stat_ExtraBallDeath"));
        Assert.True(crate.Transform.LocalScale.X < 1f);
        Assert.Equal(1f, magnet.Transform.LocalScale.X);
    }

    [Fact]
    public void The_pause_menu_shows_settings_and_leaving_restores_time()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        kit.UntilPlaying();
        level.PauseGame();
        var pause = level.pauseUI!.GetComponent<PauseUI>()!;
        Assert.True(pause.mainUI!.FindDescendant("Button_Settings")!.Visible);
        Assert.True(pause.mainUI.FindDescendant("Button_Resume")!.Visible);
        pause.OnExitButtonClick();
        // Checked straight after the click, before another frame runs: time must flow again before
        // the way to the main menu begins.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(LevelStatus.isGamePausing);
        Assert.True(kit.Host.Until(() => kit.Host.Engine.Scenes.ActiveSceneName == LevelExit.MainMenuScene, 2000));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("game over")]
    [InlineData("end")]
    public void A_panel_that_pauses_or_ends_the_run_stands_alone_on_screen(string panel)
    {
        using var kit = new LevelKit();
        // The tutorial is used because the tips panel is one of the three things that have to
        // disappear.
        kit.Host.Load(LevelLauncher.Prepare(LevelLauncher.Tutorial, easy: false));
        kit.UntilPlaying();
        var level = kit.Level;
        var miniMap = SceneObject.Find("MiniMapCamera")!.GetComponent<Camera>()!;
        var tips = SceneObject.FindObjectOfType<Tips>()!.mobilePanel!;
        // All three must be showing first, or finding them hidden later would prove nothing.
        Assert.True(level.UIController!.SceneObject.ActiveSelf && miniMap.Enabled && tips.Enabled);
        switch (panel)
        {
            case "pause": level.PauseGame(); break;
            // Death opens the game over panel only with no lives left, so the count is set to zero
            // first.
            case "game over": LevelStatus.life = 0; level.Death(); break;
            default: level.GameEnd(); break;
        }
        kit.Host.Frames(2);
        Assert.False(level.UIController.SceneObject.ActiveSelf);
        Assert.False(miniMap.Enabled);
        Assert.False(tips.Enabled);
        // Only a pause can be resumed, and it must bring back everything it hid.
        if (panel != "pause") return;
        level.ResumeGame();
        Assert.True(level.UIController.SceneObject.ActiveSelf && miniMap.Enabled && tips.Enabled);
    }
}
