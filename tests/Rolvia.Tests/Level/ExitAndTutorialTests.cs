/*
 * Leaving a course and playing the tutorial through are tested here, both ending at the main menu.
 * Every way out must empty MapLoader's static list of pieces at once and destroy the pieces by the
 * time the menu is active. Static state outlives a scene, so a further test dirties it and checks
 * that the next course starts fresh while the player's settings remain. The tutorial test follows
 * one run through its pages, a lost life and the goal.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Level;

public sealed class ExitAndTutorialTests
{
    public static TheoryData<string> Exits => new() { "game over", "pause menu", "result screen" };

    [Theory]
    [MemberData(nameof(Exits))]
    public void Every_exit_releases_the_course_and_lands_on_the_main_menu_stand_in(string exit)
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        kit.UntilPlaying();
        Assert.NotEmpty(MapLoader.globalStaticList);
        // A copy is needed because the exit empties the shared list, and the pieces themselves are
        // checked at the end.
        var pieces = MapLoader.globalStaticList.ToList();
        // Fetched while still active, so that the reference can be checked after the exit has
        // switched the object off.
        var deathPlane = SceneObject.FindWithTag(DeathPlanes.Tag)!;
        switch (exit)
        {
            case "game over":
                LevelStatus.life = 0;
                level.Death();
                Assert.True(level.gameOverUI!.ActiveSelf);
                level.gameOverUI.GetComponent<GameOver>()!.OnClickExit();
                break;
            case "pause menu":
                level.PauseGame();
                level.pauseUI!.GetComponent<PauseUI>()!.OnExitButtonClick();
                break;
            default:
                kit.Host.FixedSteps(20);
                // Only the first savePointCount entries are visited; the list may hold empty slots
                // beyond the course's own points.
                foreach (var s in level.SavePointList.Take(LevelStatus.savePointCount))
                {
                    kit.Teleport(s!.Transform.Position);
                    kit.Host.FixedSteps(3);
                }
                kit.Teleport(SceneObject.FindObjectOfType<Destination>()!.Transform.Position);
                // The result screen does not open at the moment of arrival, so the test waits for
                // it before pressing its exit button.
                Assert.True(kit.Host.Until(() => level.Result!.ActiveSelf, 500));
                kit.Host.Frames(2);
                level.Result!.GetComponent<Result>()!.OnClickExitButton();
                break;
        }
        // No frame has run since the click, so the plane and the list must be dealt with by the
        // exit call itself and not by the later scene change.
        Assert.False(deathPlane.ActiveSelf);
        Assert.Empty(MapLoader.globalStaticList);
        Assert.True(kit.Host.Until(() => kit.Host.Engine.Scenes.ActiveSceneName == LevelExit.MainMenuScene, 2000));
        Assert.All(pieces, p => Assert.False(SceneObject.IsAlive(p)));
        Assert.NotNull(SceneObject.Find("MainMenuUI"));
    }

    [Fact]
    public void A_course_chosen_after_leaving_starts_clean_but_keeps_the_players_settings()
    {
        using var kit = new LevelKit();
        kit.Open(1);
        kit.UntilPlaying();
        // A run left in a messy state: a flash showing, sounds rolling, the finish reached, first person.
        GetScore.scoreCount = 4f;
        // These values belong to the run and must be gone later; the key, language and view set
        // after them belong to the player and must stay.
        HitAndRoll.rollWoodScore = 20f;
        Destination.isInDestination = true;
        LevelStatus.score = 12f;
        LevelStatus.keys = 2;
        BallStatus.wetDurability = 30f;
        StaticSettings.upKey = KeyCode.W;
        SwitchLanguage.currentLanguage = SwitchLanguage.language.Chinese;
        CameraSwitch.isFirstPerson = true;
        LevelExit.ToMainMenu(1f);
        Assert.True(kit.Host.Until(() => kit.Host.Engine.Scenes.ActiveSceneName == LevelExit.MainMenuScene, 2000));

        LevelLauncher.Prepare(2, easy: false);
        // No new scene has been loaded yet, so the reset cannot depend on one. A fresh run starts
        // with a score of 1000, no keys and full wet durability.
        Assert.Equal((0f, 0f, false, 1000f, 0, 100f), (GetScore.scoreCount, HitAndRoll.rollWoodScore, Destination.isInDestination, LevelStatus.score, LevelStatus.keys, BallStatus.wetDurability));
        Assert.Equal((KeyCode.W, SwitchLanguage.language.Chinese, true), (StaticSettings.upKey, SwitchLanguage.currentLanguage, CameraSwitch.isFirstPerson));
    }

    [Fact]
    public void The_tutorial_turns_its_pages_once_each_keeps_them_across_a_lost_life_and_ends_at_the_main_menu()
    {
        using var kit = new LevelKit();
        kit.Host.Load(LevelLauncher.Prepare(LevelLauncher.Tutorial, easy: false));
        Assert.Equal(LevelScenes.TutorialScene, kit.Host.Engine.Scenes.ActiveSceneName);
        var tips = SceneObject.FindObjectOfType<Tips>()!;
        kit.UntilPlaying();
        Assert.Equal(1, tips.controller!.SelectedIndex);
        kit.Host.FixedSteps(20);
        var level = kit.Level;
        // Drops the ball half a unit above a named mark and gives the trigger three steps to turn
        // the page. A mark missing from the course throws here.
        void At(string mark, int page)
        {
            kit.Teleport(TutorialTips.Mark(mark)!.Value + new System.Numerics.Vector3(0, 0.5f, 0));
            kit.Host.FixedSteps(3);
            Assert.Equal(page, tips.controller.SelectedIndex);
        }
        At("tip-steer", 2);
        At("tip-view", 3);
        // This point turns the page to 4 and is also where the next life will start.
        kit.Teleport(level.savePoint1!.Transform.Position);
        kit.Host.FixedSteps(3);
        Assert.Equal(4, tips.controller.SelectedIndex);
        At("tip-board", 5);
        At("tip-steer", 5);                                    // passed tips stay passed

        // A fall: the next life starts on the save point, and the tips stay on the page reached.
        level.Death();
        // The lost life reloads the scene, so both the level and the tips must be fetched again;
        // the old references belong to destroyed objects.
        level = kit.UntilReloaded(level);
        tips = SceneObject.FindObjectOfType<Tips>()!;
        kit.Host.Seconds(4);
        Assert.Equal(5, tips.controller!.SelectedIndex);

        // The goal: the score panel, titled without a difficulty, stays up long enough to read.
        kit.Teleport(SceneObject.FindObjectOfType<Destination>()!.Transform.Position);
        kit.Host.FixedSteps(3);
        // Arrival goes straight from page 5 to the last one.
        Assert.Equal(Tips.LastPage, tips.controller.SelectedIndex);
        Assert.Equal(1, KeyedFile.Load("Stat_ClearTutorial", SaveData.UserData, 0));
        kit.Host.Seconds(10);
        Assert.True(level.CalculateScore!.ActiveSelf);
        Assert.Equal("Rolvia - Tutorial", level.CalculateScore.GetComponent<CalculateScore>()!.levelName!.Text);
        // Nothing is clicked: the panel is still up after ten seconds, then the tutorial leaves
        // for the menu by itself.
        Assert.True(kit.Host.Until(() => kit.Host.Engine.Scenes.ActiveSceneName == LevelExit.MainMenuScene, 500));
    }
}
