/*
 * Tests the small display rules of the menus, the texts in both languages, the plain loading
 * screen and the shipped level pictures. The menu tests open a real menu in a LevelKit, act on its
 * components or tap Escape, and let engine time pass before they read the result. The text and
 * picture tests gather their problems in a list and assert once at the end, so one run reports
 * them together. AllWords supplies the texts by reflection, and the picture tests rest on
 * LevelPictureSources, which compares courses with the list of what was painted.
 */
using System.Reflection;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;
using Rolvia.Tests.Level;

namespace Rolvia.Tests.Menus;

/// <summary>The small parts of the menus: short numbers, times, the clear overview, the utilities and the texts.</summary>
public sealed class MenuPartsTests
{
    /// <summary>
    /// Digits are cut off, not rounded: 1999 gives 1K. Values beyond the millions stop at 999M, and
    /// negative ones are shown in full.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1999, "1K")]
    [InlineData(2_500_000, "2M")]
    [InlineData(1_500_000_000, "999M")]
    [InlineData(-5000, "-5000")]
    public void Counts_are_shortened(int value, string shown) => Assert.Equal(shown, ShowUserInfo.ValueShort(value));

    /// <summary>
    /// The input counts hundredths of a second, although the parameter is called ms: 12345 is 2
    /// minutes (12000), 3 seconds (300) and 45 hundredths.
    /// </summary>
    [Theory]
    [InlineData(12345, "2:03:45")]
    [InlineData(0, "0:00:00")]
    [InlineData(600000, "100:00:00")]
    public void Times_are_minutes_seconds_hundredths(int ms, string shown) => Assert.Equal(shown, ChapterList.FullMStoMSMs(ms));

    [Fact]
    public void The_clear_overview_counts_both_difficulties_and_runs_once()
    {
        using var kit = new LevelKit();
        var menu = MainMenu.Open(kit, () =>
        {
            // Seventeen levels get a record in both difficulties, 34 records in all. Their scores
            // add up to 17 * (100 + 50) = 2550, the total expected below.
            for (int n = 1; n <= 17; n++)
            {
                string id = (100000 + n).ToString();
                SaveData.Write(SaveData.BestScoreKey(id, easy: false), 100);
                SaveData.Write(SaveData.BestScoreKey(id, easy: true), 50);
            }
        });
        var info = menu.GetComponent<ShowUserInfo>()!;
        info.ButtonOpenSelfUserInfo();
        // The figures are read after 3.5 seconds and not right after opening, since the window
        // needs time to fill.
        kit.Host.Seconds(3.5);
        // 34 of 48 records, or 17 of 24 levels, is 70.8 percent.
        Assert.Equal("70.8%", info.progressPercent!.Text);
        Assert.Equal("2550", ((UiText)info.userWindow!.FindDescendant("TotalScore")!).Text);
        var entries = info.progressList!.Children.Cast<UiComponent>().Select(e => e.GetControllerAt(0).SelectedIndex).ToList();
        // State 3 stands for a level cleared in both difficulties, state 0 for one with no record.
        Assert.All(entries.Take(17), p => Assert.Equal(3, p));
        Assert.All(entries.Skip(17), p => Assert.Equal(0, p));

        info.CloseUserInfo();
        kit.Host.Seconds(1);
        Assert.False(info.compUserMainPanel!.ActiveSelf);
        // A further score is saved between the two openings, so that there is something new which
        // a second filling could pick up.
        SaveData.Write(SaveData.BestScoreKey("200001", easy: false), 10);
        info.ButtonOpenSelfUserInfo();
        kit.Host.Seconds(3.5);
        Assert.Equal("70.8%", info.progressPercent.Text);             // not filled again in this visit
        kit.Host.Tap(KeyCode.Escape);
        kit.Host.Seconds(1);
        Assert.False(info.compUserMainPanel.ActiveSelf);
        Assert.Equal(MainMenuPanel.PageChapters, menu.controller!.SelectedIndex);   // back closed the window only
    }

    [Fact]
    public void A_picture_animation_loops_back_to_its_replay_frame()
    {
        using var kit = new LevelKit();
        kit.Host.Load(LevelExit.MainMenuScene);
        // Each picture has a name of its own, because the test tells by the name which one is
        // showing.
        var pictures = Enumerable.Range(0, 6).Select(i => new UiTexture(1, 1, new byte[4], "f" + i)).ToList();
        var o = new SceneObject("Anim");
        var image = new UiImage("image");
        var anim = o.AddComponent(new SheetAnimation { image = image, replayToFrame = 3, animationSprites = pictures });
        var shown = new List<string>();
        anim.PlayAnimation();
        for (int i = 0; i < 12; i++)
        {
            shown.Add(image.Texture!.Name!);
            // Waits for the picture to change, but not for ever. If it stays, the same name is
            // added again on the next round and the sequence no longer matches.
            kit.Host.Until(() => image.Texture!.Name != shown[^1], 20);
        }
        // The first pass starts at f0; after f5 the loop goes back to frame 3, so f0 to f2 are
        // seen once.
        Assert.Equal(new[] { "f0", "f1", "f2", "f3", "f4", "f5", "f3", "f4", "f5", "f3", "f4", "f5" }, shown);
    }

    [Fact]
    public void The_credits_return_to_the_menu_three_seconds_after_the_end()
    {
        using var kit = new LevelKit();
        var menu = MainMenu.Open(kit);
        menu.OpenETC();
        var credit = menu.ETC!.GetComponent<Credit>()!;
        // A faster roll reaches the end within the wait limit; the pause after the end is timed
        // separately on the engine clock.
        credit.rollSpeed = 500f;
        Assert.False(menu.SceneObject.ActiveSelf);
        Assert.True(kit.Host.Until(() => credit.positionY >= Credit.EndY, 2000));
        double reached = kit.Host.Engine.Clock.Now;
        Assert.True(kit.Host.Until(() => !menu.ETC.ActiveSelf, 1000));
        // The clock is read when the position reaches the end and again when the page closes, with
        // a tenth of a second allowed either way for whole frames.
        Assert.InRange(kit.Host.Engine.Clock.Now - reached, 2.9, 3.1);
        Assert.True(menu.SceneObject.ActiveSelf);
        // The position is back at zero, so the next opening starts from the top.
        Assert.Equal(0f, credit.positionY);
    }

    [Fact]
    public void Back_leaves_a_sub_page_open_while_its_blocking_box_is_up()
    {
        using var kit = new LevelKit();
        kit.Host.Load(LevelExit.MainMenuScene);
        var parent = new SceneObject("Parent");
        var blocker = new SceneObject("Blocker");
        var sub = new SceneObject("Sub");
        var button = new UiButton("b");
        var esc = sub.AddComponent(new EventSysAndESC { closeEventSys = parent, escOtherObject = blocker, closeButtons = [button] });
        // Open hides the parent and makes the listed buttons untouchable; closing has to undo
        // both.
        esc.Open();
        Assert.False(parent.ActiveSelf);
        Assert.False(button.Touchable);
        // Escape is tapped twice: with the blocker showing it must do nothing, and with it hidden
        // the same key closes the page.
        kit.Host.Tap(KeyCode.Escape);
        Assert.True(sub.ActiveSelf);
        blocker.SetActive(false);
        kit.Host.Tap(KeyCode.Escape);
        Assert.False(sub.ActiveSelf);
        Assert.True(parent.ActiveSelf);
        Assert.True(button.Touchable);
    }

    private static IEnumerable<(string name, Words words)> AllWords()
    {
        // Looks through the static fields of each type in the assembly that holds Words, private
        // ones included. A new text kept in such a field, alone or in an array, is therefore
        // checked without being listed here.
        foreach (var type in typeof(Words).Assembly.GetTypes())
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.FieldType == typeof(Words)) yield return ($"{type.Name}.{f.Name}", (Words)f.GetValue(null)!);
                else if (f.FieldType == typeof(Words[]))
                    foreach (var (w, i) in ((Words[])f.GetValue(null)!).Select((w, i) => (w, i))) yield return ($"{type.Name}.{f.Name}[{i}]", w);
            }
        // The gallery's stations carry their words in their records.
        foreach (var set in MachineryGalleryScene.StationSets)
            foreach (var st in set()) { yield return ("station " + st.Title.English, st.Title); yield return ("station hint " + st.Title.English, st.Hint); }
    }

    [Fact]
    public void Every_text_has_both_languages_and_the_shipped_fonts_draw_them()
    {
        var all = AllWords().ToList();
        // Guards the search itself: if reflection found next to nothing, the loop below would pass
        // without testing anything.
        Assert.True(all.Count > 50);
        var problems = new List<string>();
        foreach (var (name, w) in all)
        {
            if (string.IsNullOrWhiteSpace(w.English) || string.IsNullOrWhiteSpace(w.Chinese)) problems.Add(name + ": a language is empty");
            // Both languages are joined, so one pass names each character that the fonts together
            // cannot draw.
            foreach (var cp in UiFonts.Uncovered(w.English + w.Chinese)) problems.Add($"{name}: no font draws U+{cp:X4}");
            // Placeholders must match, or one language would show a number the other leaves out.
            var holes = (string s) => string.Join(",", System.Text.RegularExpressions.Regex.Matches(s, @"\{\d+\}").Select(m => m.Value).Order());
            // The holes are sorted first, so a translation may use them in another order: "{0} of
            // {1}" and "{1}: {0}" both give "{0},{1}".
            if (holes(w.English) != holes(w.Chinese)) problems.Add(name + ": placeholders differ");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

/// <summary>The plain loading screen, as a loading scene of its own would use it.</summary>
public sealed class PlainLoadingTests
{
    [Fact]
    public void The_plain_loader_climbs_half_a_point_a_frame_shows_the_percentage_and_fades_the_music()
    {
        using var kit = new LevelKit();
        // The loader takes its target, the level name and the lost-life mark from the settings, so
        // they are written before its scene loads.
        Prefs.SetString(PrefsKeys.TargetScene, LevelExit.MainMenuScene);
        Prefs.SetString(PrefsKeys.NextLevelName, "Rolvia - Sunny Start");
        Prefs.SetInt(PrefsKeys.LoseLife, 1);
        UiText percent = new("Percent"), name = new("Name");
        Loading? loading = null;
        // The loader is created inside the scene callback, so the variable stays null until Load
        // has run.
        kit.Host.Engine.Scenes.Register("PlainLoading", _ => loading = new SceneObject("Loader").AddComponent(new Loading { text = percent, levelNameText = name }));
        UserRecord.WriteFresh();
        kit.Host.Load("PlainLoading");
        Assert.Equal("Rolvia - Sunny Start", name.Text);
        kit.Host.Frames(10);
        // Ten frames at half a point each make 5; the range leaves room for a frame more or less.
        Assert.InRange(loading!.displayProgress, 4f, 5.5f);
        Assert.Equal(loading.displayProgress.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + "%", percent.Text);
        Assert.True(kit.Host.Until(() => kit.Host.Engine.Scenes.ActiveSceneName == LevelExit.MainMenuScene, 1000));
        // The mark was set to 1 above, so a zero here shows that it was cleared on the way to the
        // menu.
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.LoseLife));
    }
}

/// <summary>The pictures the tool mode paints from each course ship with the game.</summary>
public sealed class LevelPictureFileTests
{
    [Fact]
    public void Every_built_in_level_has_its_icon_and_background_painted_from_its_course_as_it_is()
    {
        var levels = LevelPicturesScene.Levels().ToList();
        Assert.NotEmpty(levels);
        var problems = new List<string>();
        foreach (var (id, path) in levels)
        {
            // The icon must be 480 wide and the background 1280. A missing file is noted and its
            // width check skipped, so the search goes on to the other pictures.
            foreach (var (picture, w) in new[] { (MapPaths.LevelIcon(id), 480), (MapPaths.LevelBackground(id), 1280) })
            {
                if (!BuiltInResources.FileExists(picture)) { problems.Add($"{id}: no {picture}"); continue; }
                var img = KeyedFile.LoadImage(picture, KeyedFileSettings.BuiltIn);
                if (img.Width != w) problems.Add($"{picture} is {img.Width} wide, not {w}");
            }
            Assert.True(LevelPictures.HasIcon(id));
        }
        // A missing list counts as an empty one, so the levels are reported as not painted instead
        // of the test ending in a file error.
        var list = BuiltInResources.FileExists(LevelPictureSources.File) ? File.ReadAllText(BuiltInResources.GetFullPath(LevelPictureSources.File)) : "";
        problems.AddRange(LevelPictureSources.Problems(levels, list, LevelPictureSources.HashOf));
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\n(paint them again: --write-level-pictures assets)");
    }

    [Fact]
    public void The_sources_list_catches_a_changed_a_moved_and_an_unpainted_course()
    {
        // Hashes come from a dictionary in place of course files, so the comparison is tested
        // without touching the disk.
        var hashes = new Dictionary<string, string> { ["Level/A.bytes"] = LevelPictureSources.Hash([1, 2]), ["Level/B.bytes"] = LevelPictureSources.Hash([3]) };
        // The entries go in as 2, 1 and must come out as 1, 2, below a first line that starts with
        // "#".
        var list = LevelPictureSources.Write([("2", "Level/B.bytes", hashes["Level/B.bytes"]), ("1", "Level/A.bytes", hashes["Level/A.bytes"])]);
        Assert.StartsWith("#", list);
        Assert.True(list.IndexOf("1 Level/A.bytes", StringComparison.Ordinal) < list.IndexOf("2 Level/B.bytes", StringComparison.Ordinal));
        Assert.Empty(LevelPictureSources.Problems([("1", "Level/A.bytes"), ("2", "Level/B.bytes")], list, p => hashes[p]));

        hashes["Level/A.bytes"] = LevelPictureSources.Hash([1, 2, 0]);   // one byte more, at the same moment
        // One call covers three cases: level 1 has the same path with a new hash, level 2 another
        // path than the list, and level 3 no entry. C and D have no hash, so the lookup gives
        // null, and their messages must not depend on one.
        var problems = LevelPictureSources.Problems([("1", "Level/A.bytes"), ("2", "Level/C.bytes"), ("3", "Level/D.bytes")], list, p => hashes.GetValueOrDefault(p));
        Assert.Equal(["1: Level/A.bytes changed after its pictures were painted", "2: its pictures were painted from Level/B.bytes, not Level/C.bytes",
            "3: its pictures were never painted from Level/D.bytes"], problems);
    }
}
