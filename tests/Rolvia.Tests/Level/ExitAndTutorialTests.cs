using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Level;

public sealed class ExitAndTutorialTests
{
    [Fact]
    public void The_game_over_exit_releases_the_course_and_lands_on_the_main_menu_stand_in()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        kit.UntilPlaying();
        Assert.NotEmpty(MapLoader.globalStaticList);
        var pieces = MapLoader.globalStaticList.ToList();
        var deathPlane = SceneObject.FindWithTag(DeathPlanes.Tag)!;
        LevelStatus.life = 0;
        level.Death();
        Assert.True(level.gameOverUI!.ActiveSelf);
        level.gameOverUI.GetComponent<GameOver>()!.OnClickExit();
        Assert.False(deathPlane.ActiveSelf);
        Assert.True(kit.Host.Until(() => kit.Host.Engine.Scenes.ActiveSceneName == MainMenuPlaceholder.Name, 2000));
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
        HitAndRoll.rollWoodScore = 20f;
        Destination.isInDestination = true;
        LevelStatus.score = 12f;
        LevelStatus.keys = 2;
        BallStatus.wetDurability = 30f;
        StaticSettings.upKey = KeyCode.W;
        SwitchLanguage.currentLanguage = SwitchLanguage.language.Chinese;
        CameraSwitch.isFirstPerson = true;
        LevelExit.ToMainMenu(1f);
        Assert.True(kit.Host.Until(() => kit.Host.Engine.Scenes.ActiveSceneName == MainMenuPlaceholder.Name, 2000));

        LevelLauncher.Prepare(2, easy: false);
        Assert.Equal((0f, 0f, false, 1000f, 0, 100f), (GetScore.scoreCount, HitAndRoll.rollWoodScore, Destination.isInDestination, LevelStatus.score, LevelStatus.keys, BallStatus.wetDurability));
        Assert.Equal((KeyCode.W, SwitchLanguage.language.Chinese, true), (StaticSettings.upKey, SwitchLanguage.currentLanguage, CameraSwitch.isFirstPerson));
    }

    [Fact]
    public void The_tutorial_turns_its_pages_once_each_and_ends_at_the_main_menu()
    {
        using var kit = new LevelKit();
        kit.Host.Load(LevelLauncher.Prepare(LevelLauncher.Tutorial, easy: false));
        Assert.Equal(LevelScenes.TutorialScene, kit.Host.Engine.Scenes.ActiveSceneName);
        var tips = SceneObject.FindObjectOfType<Tips>()!;
        kit.UntilPlaying();
        Assert.Equal(1, tips.controller!.SelectedIndex);
        kit.Host.FixedSteps(20);
        var level = kit.Level;
        kit.Teleport(level.savePoint1!.Transform.Position);
        kit.Host.FixedSteps(3);
        Assert.Equal(2, tips.controller.SelectedIndex);
        kit.Teleport(TutorialTips.BoardMark()!.Value + new System.Numerics.Vector3(0, 0.5f, 0));
        kit.Host.FixedSteps(3);
        Assert.Equal(3, tips.controller.SelectedIndex);       // the wear tip waits where the first board begins
        kit.Teleport(level.savePoint1.Transform.Position + new System.Numerics.Vector3(0, 6, 0));
        kit.Host.FixedSteps(2);
        kit.Teleport(level.savePoint1.Transform.Position);
        kit.Host.FixedSteps(3);
        Assert.Equal(3, tips.controller.SelectedIndex);       // the save point's trigger has gone
        tips.GoToPage(Tips.LastPage);
        Assert.True(kit.Host.Until(() => kit.Host.Engine.Scenes.ActiveSceneName == MainMenuPlaceholder.Name, 1500));
        Assert.Equal(1, KeyedFile.Load("Stat_ClearTutorial", SaveData.UserData, 0));
    }
}
