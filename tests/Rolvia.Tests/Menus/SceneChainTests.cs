/*
 * Tests that walk a headless game from scene to scene and check the saved keys, page indices and
 * widgets left behind at each step. Most tests build a LevelKit, open a scene directly or through
 * MainMenu.Open, press buttons or keys, then run frames until the expected scene is active.
 * Choices travel between scenes through Prefs and the saved user data, so a test writes its data
 * before loading the scene that reads it. Checks placed straight after a click, with no frame
 * between, require the click itself to have done the work; scene changes are polled with a limit.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;
using Rolvia.Tests.Level;

namespace Rolvia.Tests.Menus;

/// <summary>The chain of scenes a player walks through: boot, first start, tutorial, main menu, loading screen, level.</summary>
public sealed class SceneChainTests
{
    /// <summary>
    /// Reads the engine afresh on each call, so it can be polled inside an Until condition while
    /// scenes change.
    /// </summary>
    private static string Active(LevelKit kit) => kit.Host.Engine.Scenes.ActiveSceneName;

    [Fact]
    public void A_fresh_data_folder_boots_to_the_start_page_whose_OK_makes_the_record_and_opens_the_tutorial()
    {
        using var kit = new LevelKit();
        kit.Host.Load(GameBoot.FirstScene(kit.Host.Engine)!);
        Assert.Equal(MenuScenes.Boot, Active(kit));
        kit.Host.Seconds(4);
        Assert.Equal(MenuScenes.Boot, Active(kit));                 // the title stays its five seconds
        Assert.True(kit.Host.Until(() => Active(kit) == StartUI.SceneName, 2000));
        // Checked again after both language switches: neither reaching the page nor changing its
        // language may create the record, only OK.
        Assert.False(UserRecord.Exists);
        kit.Host.Frames(1);
        // A newcomer can change the page's language before reading it, even as the page fades in; the choice outlives the page.
        UiButton Ok() => (UiButton)SceneObject.FindObjectOfType<StartUI>()!.mainUI!.FindDescendant("Button_OK")!;
        var chinese = SceneObject.FindObjectOfType<StartUI>()!.mainUI!.FindDescendant("Button_Language_Chinese")!;
        UiStage.PerformClick(chinese, new UiPointerEvent(chinese, default));
        // A language switch can replace the page, so every poll looks it up again. The null
        // pattern comes first because Ok() would throw while no page is there.
        Assert.True(kit.Host.Until(() => SceneObject.FindObjectOfType<StartUI>()?.mainUI is { } ui && Ok().Title == "开始教程", 600));
        Assert.Equal(SwitchLanguage.language.Chinese, SwitchLanguage.Remembered());
        kit.Host.Frames(1);
        var english = SceneObject.FindObjectOfType<StartUI>()!.mainUI!.FindDescendant("Button_Language_English")!;
        UiStage.PerformClick(english, new UiPointerEvent(english, default));
        Assert.True(kit.Host.Until(() => SceneObject.FindObjectOfType<StartUI>()?.mainUI is { } ui && Ok().Title == "Start the tutorial", 600));
        Assert.Equal(StartUI.SceneName, Active(kit));
        Assert.False(UserRecord.Exists);
        kit.Host.Frames(1);

        var ok = (UiButton)SceneObject.Find("StartUI")!.GetComponent<UiPanel>()!.Ui.FindDescendant("Button_OK")!;
        UiStage.PerformClick(ok, new UiPointerEvent(ok, default));
        UiStage.PerformClick(ok, new UiPointerEvent(ok, default));  // a second press does nothing more
        Assert.Equal(0, ok.Click.Count);
        // No frame has run since the click, so the record and the launch keys must be written by
        // the click handler itself. The change to the tutorial scene takes frames and is polled
        // further down.
        Assert.Equal("Default", KeyedFile.Load<string>(SaveData.User.Name, SaveData.UserData));
        Assert.Equal(10, LevelKit.UserInt(SaveData.User.Gem));
        Assert.Equal(MapPaths.BuiltInLevel(-1, false), Prefs.GetString(PrefsKeys.TargetFilePath));
        Assert.Equal("Rolvia - Tutorial", Prefs.GetString(PrefsKeys.NextLevelName));
        Assert.True(kit.Host.Until(() => Active(kit) == LevelScenes.TutorialScene, 500));
        kit.UntilPlaying();
    }

    [Fact]
    public void A_data_folder_with_a_player_boots_to_the_main_menu_and_a_key_skips_the_title()
    {
        using var kit = new LevelKit();
        // The record has to exist before the boot scene loads, because it decides whether the
        // title leads to the start page or to the main menu.
        UserRecord.WriteFresh();
        kit.Host.Load(MenuScenes.Boot);
        kit.Host.Frames(2);
        kit.Host.Tap(KeyCode.Space);
        // The limit is 300 here against the 2000 granted to the untouched title in the first test,
        // so a key press that did nothing would show up as a failure.
        Assert.True(kit.Host.Until(() => Active(kit) == LevelExit.MainMenuScene, 300));
    }

    /// <summary>
    /// The two rows sit on either side of the threshold: 9 is the last locked level and 10 the
    /// first open one.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void Chapter_four_opens_from_user_level_ten(int level, bool open)
    {
        using var kit = new LevelKit();
        var menu = MainMenu.Open(kit, () => SaveData.Write(SaveData.User.Level, level));
        // Children count from zero, so index 3 is chapter four. Greying, touch and the lock
        // picture are checked together because a locked button needs all three to agree.
        var four = (UiButton)menu.chapterList!.GetChildAt(3);
        Assert.Equal(!open, four.Grayed);
        Assert.Equal(open, four.Touchable);
        Assert.Equal(!open, four.GetChild("Lock")!.Visible);
    }

    [Fact]
    public void Levels_fourteen_to_seventeen_wait_for_the_level_before_on_either_difficulty()
    {
        using var kit = new LevelKit();
        Assert.True(Chapters.IsOpen(2, 13));
        Assert.False(Chapters.IsOpen(2, 14));
        // A best score of 0 is enough to open the next level: what counts is that the score is
        // stored, not how high it is. The map id is 100000 plus the level number, so 100013
        // belongs to level 13.
        SaveData.Write(SaveData.BestScoreKey("100013", easy: true), 0);
        Assert.True(Chapters.IsOpen(2, 14));
        Assert.False(Chapters.IsOpen(2, 15));
        // This time the score is stored for the hard course, showing that either difficulty
        // unlocks the level after it.
        SaveData.Write(SaveData.BestScoreKey("100014", easy: false), 500);
        Assert.True(Chapters.IsOpen(2, 15));
        // Outside the waiting range no earlier score is needed: level 5 is open although nothing
        // is stored for level 4.
        Assert.True(Chapters.IsOpen(0, 5));
    }

    /// <summary>
    /// Each star is worth two points and the row has five. Difficulty 7 gives 7 / 2 = 3 full stars,
    /// the remainder 1 gives one half star, and 5 - 3 - 1 = 1 stays blank.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 5)]
    [InlineData(7, 3, 1, 1)]
    [InlineData(10, 5, 0, 0)]
    public void Stars_show_half_the_difficulty(int difficulty, int full, int half, int blank)
    {
        using var kit = new LevelKit();
        var menu = MainMenu.Open(kit);
        var row = UiKit.StarRow("stars");
        menu.SetStarCount(row, difficulty);
        // The textures are copied into a list now, since the row is emptied later in the test.
        var textures = row.Children.Select(c => ((UiImage)c).Texture).ToList();
        Assert.Equal(5, textures.Count);
        Assert.Equal(full, textures.Count(t => t == UiKit.StarTexture(1f)));
        Assert.Equal(half, textures.Count(t => t == UiKit.StarTexture(0.5f)));
        Assert.Equal(blank, textures.Count(t => t == UiKit.StarTexture(0f)));
        // The menu remembers each row it fills, which is how RemoveStarPool can find and empty
        // this one without being handed it.
        Assert.Contains(row, menu.starLists);
        menu.RemoveStarPool();
        Assert.Equal(0, row.NumChildren);
        Assert.Empty(menu.starLists);
    }

    [Fact]
    public void A_chapter_lists_its_courses_with_clear_marks_and_chapter_four_plays_the_ghost_until_chapter_one()
    {
        using var kit = new LevelKit();
        var menu = MainMenu.Open(kit, () =>
        {
            // Level 12 is past the threshold of ten, so chapter four can be entered. The one
            // stored score, an easy one for course 2, is what the clear marks at the end depend
            // on.
            SaveData.Write(SaveData.User.Level, 12);
            SaveData.Write(SaveData.BestScoreKey("100002", easy: true), 700);
        });
        menu.OnClickChapter(menu.chapterList!.GetChildAt(3));
        Assert.Equal(MainMenuPanel.PageLevels, menu.controller!.SelectedIndex);
        Assert.Equal(PlayMode.SpeedRunGhost, menu.ghostModeInt);
        // Every chapter-four file on disk is listed once, in order, by its name; none would show the blank.
        var four = LevelLauncher.ChapterFourCourses().ToList();
        Assert.Equal(four.Count, menu.mapList!.NumItems);
        for (int i = 0; i < four.Count; i++)
        {
            var item = MapFile.OpenBuiltIn(MapPaths.BuiltInLevel(four[i], easy: false))!.ReadMapItem();
            Assert.Equal(item.MapName, ((UiComponent)menu.mapList.GetChildAt(i)).GetChild<UiText>("Name")!.Text);
        }
        // The blank picture is the list's empty state, so it is opaque only when no chapter-four
        // file exists.
        Assert.Equal(four.Count == 0 ? 1f : 0f, menu.mainUI!.FindDescendant("IMG_Blank")!.Alpha);

        menu.OnClickChapter(menu.chapterList.GetChildAt(0));
        // Leaving chapter four has to reset both the stored mode and the controller that shows it;
        // otherwise a chapter-one course would start in ghost mode.
        Assert.Equal(PlayMode.Easy, menu.ghostModeInt);
        Assert.Equal(PlayMode.Easy, menu.BIgetReadyGhostModeController!.SelectedIndex);
        int courses = LevelLauncher.Courses().Count(n => n is >= 1 and <= 6);
        Assert.Equal(courses, menu.mapList.NumItems);
        var second = (UiComponent)menu.mapList.GetChildAt(1);
        // Course 2 has only its easy score stored, so the easy mark is opaque and the other one
        // stays invisible.
        Assert.Equal((0f, 1f), (second.GetChild("IMG_IsClear")!.Alpha, second.GetChild("IMG_IsClearEZ")!.Alpha));
    }

    [Fact]
    public void Starting_level_five_on_hard_sets_the_keys_and_fades_to_the_loading_screen()
    {
        using var kit = new LevelKit();
        var menu = MainMenu.Open(kit);
        menu.OnClickChapter(menu.chapterList!.GetChildAt(0));
        // Index 4 is the fifth course, which should come out below as Level5 in the path and
        // 100005 as the map id.
        UiStage.PerformClick(menu.mapList!.GetChildAt(4), new UiPointerEvent(menu.mapList.GetChildAt(4), default));
        Assert.Equal(MainMenuPanel.PageInfo, menu.controller!.SelectedIndex);
        menu.BIgetReadyGhostModeController!.SelectedIndex = PlayMode.Hard;
        menu.OnClickStart();
        // The second press comes before the fade has run a single frame; the keys and the scene
        // change must come out as from one press.
        menu.OnClickStart();
        Assert.Equal("Level/Level5.bytes", Prefs.GetString(PrefsKeys.TargetFilePath));
        Assert.EndsWith(" (Hard)", Prefs.GetString(PrefsKeys.NextLevelName));
        Assert.Equal(PlayMode.Hard, Prefs.GetInt(PrefsKeys.GhostMode));
        Assert.Equal("100005", Prefs.GetString(PrefsKeys.NextMapID));
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.IsBuiltInLevel));
        Assert.StartsWith(LevelScenes.ScenePrefix, Prefs.GetString(PrefsKeys.TargetScene));
        Assert.True(kit.Host.Until(() => Active(kit) == LoadingUI.SceneName, 300));
    }

    [Fact]
    public void A_chapter_four_level_starts_from_the_menu_in_ghost_mode_and_its_doubled_path_loads_the_course()
    {
        using var kit = new LevelKit();
        var menu = MainMenu.Open(kit, () => SaveData.Write(SaveData.User.Level, 10));
        menu.OnClickChapter(menu.chapterList!.GetChildAt(3));
        UiStage.PerformClick(menu.mapList!.GetChildAt(0), new UiPointerEvent(menu.mapList.GetChildAt(0), default));
        Assert.Equal(PlayMode.SpeedRunGhost, menu.BIgetReadyGhostModeController!.SelectedIndex);
        menu.OnClickStart();
        // The key really holds the extension twice. The rest of the test proves that the map
        // loader still finds course 200001 from this path.
        Assert.Equal("Level/200001.bytes.bytes", Prefs.GetString(PrefsKeys.TargetFilePath));
        Assert.Equal(PlayMode.SpeedRunGhost, Prefs.GetInt(PrefsKeys.GhostMode));
        Assert.Equal("200001", Prefs.GetString(PrefsKeys.NextMapID));
        // Ghost mode adds no difficulty in brackets to the level name, unlike the hard start
        // above.
        Assert.DoesNotContain("(", Prefs.GetString(PrefsKeys.NextLevelName));
        // The last argument is the failure message. It is evaluated after the wait, so it names
        // the scene in which the chain got stuck.
        Assert.True(kit.Host.Until(() => Active(kit).StartsWith(LevelScenes.ScenePrefix, StringComparison.Ordinal), 3000), Active(kit));
        var loader = SceneObject.Find(MapLoader.ObjectName)!.GetComponent<MapLoader>()!;
        // The level scene becomes active before its map is read, so the refusal flag and the id
        // mean something only once mapItem is set.
        Assert.True(kit.Host.Until(() => loader.mapItem != null, 600));
        Assert.False(loader.isMapRefused);
        Assert.Equal("200001", loader.MapID);
    }

    [Fact]
    public void A_stored_first_save_point_opens_the_progress_list_instead()
    {
        using var kit = new LevelKit();
        // Save point 1 of map 100001 counts as reached once its score is stored in that map's own
        // progress file. It is written before the menu opens.
        var menu = MainMenu.Open(kit, () => KeyedFile.Save(SaveData.SnapshotKey("100001", 1, "Score", easy: true), 900f, SaveData.Progress("100001")));
        menu.OnClickChapter(menu.chapterList!.GetChildAt(0));
        var first = menu.mapList!.GetChildAt(0);
        UiStage.PerformClick(first, new UiPointerEvent(first, default));
        var item = ChapterList.selectedMapItemEZ!;
        if (item.SavePoints == "0") return;                       // a course without save points always starts at once
        menu.OnClickStart();
        Assert.Equal(MainMenuPanel.PageProgress, menu.controller!.SelectedIndex);
        // No fade means the start was held back: the player must first pick from the progress
        // list.
        Assert.False(kit.Host.Engine.Scenes.Fader.IsFading);
        // Back leaves the list for the level's page, from where it can start again.
        kit.Host.Tap(KeyCode.Escape);
        Assert.Equal(MainMenuPanel.PageInfo, menu.controller.SelectedIndex);
        Assert.False(menu.isAlreadyStart);
    }

    [Fact]
    public void Back_goes_one_page_back_and_on_the_chapters_asks_before_quitting()
    {
        using var kit = new LevelKit();
        bool quit = false;
        // Quitting goes through a replaceable static delegate. Here it only sets a flag, so the
        // test process lives on and the answer can be checked.
        LevelStatus.QuitApplication = () => quit = true;
        var menu = MainMenu.Open(kit);
        menu.OnClickChapter(menu.chapterList!.GetChildAt(0));
        UiStage.PerformClick(menu.mapList!.GetChildAt(0), new UiPointerEvent(menu.mapList.GetChildAt(0), default));
        kit.Host.Tap(KeyCode.Escape);
        Assert.Equal(MainMenuPanel.PageLevels, menu.controller!.SelectedIndex);
        // The joystick button must act as back just as Escape does, so the test uses one for each
        // page.
        kit.Host.Tap(KeyCode.JoystickButton1);
        Assert.Equal(MainMenuPanel.PageChapters, menu.controller.SelectedIndex);
        kit.Host.Tap(KeyCode.Escape);
        var box = SceneObject.Find("QuitMessage")!;
        Assert.True(box.ActiveSelf);
        Assert.False(menu.SceneObject.ActiveSelf);                  // the menu hides behind the question
        Assert.Contains("\n", box.GetComponent<Messager>()!.contentText!.Text);
        kit.Host.Tap(KeyCode.Escape);                               // back: stay
        Assert.False(box.ActiveSelf);
        Assert.True(menu.SceneObject.ActiveSelf);
        Assert.False(quit);
        kit.Host.Tap(KeyCode.Escape);
        // The box found earlier is used again: answering with back only hid it, and the next back
        // shows the same object.
        var yes = (UiButton)box.GetComponent<UiPanel>()!.Ui.FindDescendant("Button_YesExit")!;
        UiStage.PerformClick(yes, new UiPointerEvent(yes, default));
        Assert.True(quit);
    }

    [Fact]
    public void The_loading_screen_climbs_steadily_to_100_after_the_pieces_and_clears_the_run_keys()
    {
        using var kit = new LevelKit();
        LevelLauncher.Prepare(2, easy: false, preload: false);
        // Leftovers of an earlier run: the loading screen has to set both back to 0 before the
        // level starts.
        Prefs.SetInt(PrefsKeys.LoseLife, 1);
        Prefs.SetInt(PrefsKeys.CurrentSavePoint, 2);
        kit.Host.Load(LoadingUI.SceneName);
        var loading = SceneObject.FindObjectOfType<LoadingUI>()!;
        float last = 0;
        // Prepare stored the target scene. It is read before the loop so that the scene finally
        // reached can be compared with it.
        string target = Prefs.GetString(PrefsKeys.TargetScene);
        while (Active(kit) == LoadingUI.SceneName)
        {
            Assert.True(loading.displayProgress >= last, "the bar went back");
            // With at most one point per frame the bar needs at least a hundred frames, however
            // fast the pieces load.
            Assert.True(loading.displayProgress - last <= 1f, "the bar jumped");
            // The shown value may pass 90 only when the real loading is complete, so the last
            // stretch never promises too much.
            if (loading.displayProgress > 90) Assert.Equal(100, loading.loadProgress);
            last = loading.displayProgress;
            kit.Host.Frames(1);
            // Ends the loop with a failure if the scene never changes.
            Assert.True(kit.Host.Engine.Clock.FrameCount < 10_000);
        }
        // The last value was read while the loading screen was still active, so the bar stood at
        // exactly 100 before the level took over.
        Assert.Equal(100f, last);
        Assert.Equal(target, Active(kit));
        Assert.Equal((0, 0), (Prefs.GetInt(PrefsKeys.LoseLife), Prefs.GetInt(PrefsKeys.CurrentSavePoint)));
        Assert.NotEmpty(MapLoader.globalStaticList);
        Assert.NotNull(SceneObject.FindObjectOfType<AutoBlackTo>());      // the cover came along and lifts by itself
        kit.UntilPlaying();
        Assert.Null(SceneObject.FindObjectOfType<AutoBlackTo>());
    }

    [Fact]
    public void The_language_button_switches_keeps_the_choice_and_the_next_boot_uses_it()
    {
        using var kit = new LevelKit();
        var menu = MainMenu.Open(kit);
        Assert.Equal("Settings", ((UiButton)menu.mainUI!.FindDescendant("Button_SettingsButton")!).Title);
        menu.SwitchToOtherLanguage();
        // The switch builds the menu anew. Waiting for a chapter list other than the old one keeps
        // the checks below from reading the page that is going away.
        Assert.True(kit.Host.Until(() => SceneObject.FindObjectOfType<ChapterList>() is { } m && m != menu, 500));
        var again = SceneObject.FindObjectOfType<ChapterList>()!;
        kit.Host.Frames(1);
        Assert.Equal("设置", ((UiButton)again.mainUI!.FindDescendant("Button_SettingsButton")!).Title);
        // Course titles come from the route files in Chinese, and so does the difficulty after them.
        again.OnClickChapter(again.chapterList!.GetChildAt(0));
        var first = (UiComponent)again.mapList!.GetChildAt(0);
        Assert.Equal("晴空起步", first.GetChild<UiText>("Name")!.Text);
        UiStage.PerformClick(first, new UiPointerEvent(first, default));
        again.BIgetReadyGhostModeController!.SelectedIndex = PlayMode.Hard;
        again.OnClickStart();
        Assert.Equal("Rolvia - 晴空起步（困难）", Prefs.GetString(PrefsKeys.NextLevelName));

        // Puts the running language back to English without touching the remembered choice.
        // Otherwise the last check would hold even if the boot scene restored nothing.
        SwitchLanguage.currentLanguage = SwitchLanguage.language.English;
        kit.Host.Load(MenuScenes.Boot);                            // a later launch: its chooser takes the kept choice
        Assert.Equal(SwitchLanguage.language.Chinese, SwitchLanguage.currentLanguage);
    }
}

/// <summary>Opens the main menu in a headless game and hands back its chapter list.</summary>
internal static class MainMenu
{
    /// <summary>
    /// The order matters: WriteFresh lays down a new record, the callback then changes it, and only
    /// after that does the scene load and read it. A callback run earlier could be overwritten, and
    /// one run later would come after the menu was built. Two frames pass before the list is
    /// returned.
    /// </summary>
    public static ChapterList Open(LevelKit kit, Action? before = null)
    {
        UserRecord.WriteFresh();
        before?.Invoke();
        kit.Host.Load(LevelExit.MainMenuScene);
        kit.Host.Frames(2);
        return SceneObject.FindObjectOfType<ChapterList>()!;
    }
}
