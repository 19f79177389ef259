/*
 * Finishes real courses in the game scene and checks everything the result screen then does:
 * awards, stored totals, records, ranking rows, texts and the ways onward. Tests open a course
 * through LevelKit and reach the end either by playing the route or through the ArriveNow
 * component, then wait for the animations before reading values. The scores come from static
 * fields of the running level, so they must be read before a restart or a change of course. A
 * reload produces a new LevelStatus and a new Result, and later steps must use those.
 */
using System.Globalization;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;
using Rolvia.Tests.Level;

namespace Rolvia.Tests.Results;

/// <summary>The result screen in the real game scene: rewards, totals, records, tables, texts and buttons.</summary>
public sealed class ResultScreenTests
{
    private static int U(string key) => LevelKit.UserInt(key);

    /// <summary>
    /// Plays the whole route and hands back the result component of the level passed in, so after a
    /// restart the caller must pass the reloaded level. On failure the message names the route
    /// point where the ball stopped.
    /// </summary>
    private static Result Finished(LevelKit kit, LevelStatus level)
    {
        Assert.True(WholeRunTests.PlayToTheEnd(kit, level, "Level1", out int at, out int length), $"stopped at route point {at} of {length}");
        kit.Host.Seconds(2.5);   // the count-ups and the badges have run
        return level.Result!.GetComponent<Result>()!;
    }

    /// <summary>
    /// A name that is not found throws here instead of reading as an empty text, so a renamed label
    /// cannot pass unnoticed.
    /// </summary>
    private static string Text(Result r, string name) => ((UiText)r.resultUI!.FindDescendant(name)!).Text;

    /// <summary>
    /// Formats as the screen is expected to, whatever the culture of the machine running the tests.
    /// </summary>
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void Course_one_finished_twice_then_on_to_course_two()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        Assert.True(UserRecord.Exists);   // a fresh data folder gets its record when the course opens
        kit.UntilPlaying();
        var r = Finished(kit, level);

        int total = r.totalScore, time = r.finalTimeMS;
        // Experience is 0.004 of the score times the root of the level, 1 here, plus half of the
        // 100 that level 1 needs, given for a first clear. Gems are 0.003 of the score plus 5. A
        // score of 3000 would give 12 + 50 = 62 experience and 9 + 5 = 14 gems.
        int exp = (int)(total * 0.004f * 1 + 100 * 0.5f), gems = (int)(total * 0.003f + 5);
        Assert.Equal((exp, gems), (r.addExp, r.addGem));
        // The totals below expect the award to stay in UserExp as it is, which holds only if it
        // does not complete level 1.
        Assert.True(exp < 100, "course 1's first clear stays within level 1");
        // A fresh record starts with 10 gems, hence 10 + gems, and the two Stat_ entries must
        // agree with the level and gem values.
        Assert.Equal(new[] { 1, exp, 10 + gems, total, 1, 1, 10 + gems },
            new[] { "UserLevel", "UserExp", "UserGem", "TotalScore", "TotalArrival", "Stat_Level", "Stat_Gem" }.Select(U));
        Assert.Equal((total, time), (U("HS100001"), U("SR100001")));
        Assert.True(KeyedFile.Load<bool>("HSClear100001", SaveData.UserData) && KeyedFile.Load<bool>("SRClear100001", SaveData.UserData));
        Assert.False(KeyedFile.KeyExists("HS100001EZ", SaveData.UserData));
        Assert.Equal(BallStatus.durability > 99f ? 1 : -1, U("Stat_MaxDurabilityCount"));
        Assert.Equal(0f, KeyedFile.Load<float>("Stat_SingleRail", SaveData.UserData));
        Assert.False(KeyedFile.FileExists(SaveData.CompactRecords));   // the compact panel kept out of it

        // Recalculates the total from the level's static values, which still describe this run
        // because nothing has been reloaded yet.
        var (life, dur, run, sum) = Result.ScoreParts(LevelStatus.life, LevelStatus.score, BallStatus.durability, false);
        Assert.Equal(total, sum);
        // The two arrays are matched by position, so a label added to one needs its expected text
        // at the same place in the other.
        Assert.Equal(
            new[] { N(run), N(life), N(dur), N(total), $"{LevelStatus.levelTimeMinutes:D2}:{LevelStatus.levelTimeSeconds:D2}:{LevelStatus.levelTimeMS:D2}",
                "1", N(10 + gems), "+" + N(exp), "+" + N(gems), "Rolvia - Sunny Start (Hard)", Result.RankLine(r.scoreRank, r.speedRank) },
            new[] { "Text_Score", "Text_Life", "Text_Durability", "Text_TotalScore", "Text_ClearTime",
                "Text_Level", "Text_GemCount", "Text_EXPPlus", "Text_GemPlus", "Text_LevelName", "Text_Rank" }.Select(n => Text(r, n)));
        // The bar is measured against what level 1 needs, 100, and not against a running total.
        Assert.Equal((exp, 100f), (r.expBar!.Value, r.expBar.Max));
        Assert.True(r.breakHS && r.breakSR);
        Assert.True(r.resultUI!.FindDescendant("Badge_NewScore")!.Visible);
        Assert.False(r.resultUI.FindDescendant("Badge_NewSpeed")!.Visible);   // the best-score badge wins
        Assert.Equal(1, r.BuildInController!.SelectedIndex);                  // course 2 is there to go on to
        Assert.Same(r.nextLevelButton, r.resultUI.Stage!.Focused);           // and Return takes it

        // The player's run is in both tables where it ranks, with the player's name.
        Assert.InRange(r.scoreRank, 1, 10);
        Assert.InRange(r.speedRank, 1, 10);
        var tables = RankingManager.GetTables(100001);
        // Placeholder rows and a fresh player are both called "Default", so the score and time are
        // what identify the player's row. Ranks count from 1, hence the - 1.
        Assert.Equal(new RankingManager.Row("Default", total, time), tables.HighScore[r.scoreRank - 1]);
        Assert.Equal(new RankingManager.Row("Default", total, time), tables.HighSpeed[r.speedRank - 1]);

        // Again, from the result screen's restart: a repeat clear.
        r.OnClickRestartButton();
        // Waits for the scene to come back and takes the new level object; the old one belongs to
        // the finished run.
        level = kit.UntilReloaded(level);
        var r2 = Finished(kit, level);
        // A repeat clear gets the score part alone, without the bonus of half a level. The root of
        // 1 stands for the player still being on level 1.
        int exp2 = (int)((double)(r2.totalScore * 0.004f) * Math.Sqrt(1));
        Assert.Equal(exp2, r2.addExp);
        Assert.Equal(new[] { 1, exp + exp2, 10 + gems + r2.addGem, total + r2.totalScore, 2 },
            new[] { "UserLevel", "UserExp", "UserGem", "TotalScore", "TotalArrival" }.Select(U));
        Assert.Equal(r2.totalScore > total, r2.breakHS);
        Assert.Equal(r2.finalTimeMS < time, r2.breakSR);
        // Each record keeps the better of the two runs, the higher score and the lower time, even
        // if they come from different runs.
        Assert.Equal((Math.Max(total, r2.totalScore), Math.Min(time, r2.finalTimeMS)), (U("HS100001"), U("SR100001")));
        // Applies only when the second run came out exactly like the first; otherwise the new
        // ranks depend on how the runs differ.
        if (r2.totalScore == total && r2.finalTimeMS == time)
            Assert.Equal((r.scoreRank + 1, r.speedRank + 1), (r2.scoreRank, r2.speedRank));   // a tie ranks below

        // Next level: once pressed, the other buttons do nothing while the course changes.
        r2.OnClickNextLevelButton();
        r2.OnClickExitButton();
        r2.OnClickRestartButton();
        Assert.True(r2.isClickNextLevelButton);
        Assert.Empty(MapLoader.globalStaticList);
        // These preferences are how the choice of the next course reaches the scenes that load it:
        // map, file, title and scene must all have moved on together.
        Assert.Equal(("100002", "Level/Level2.bytes", "Rolvia - Quarter Turns (Hard)", "4_ClassicModeScene2"),
            (Prefs.GetString(PrefsKeys.NextMapID), Prefs.GetString(PrefsKeys.TargetFilePath), Prefs.GetString(PrefsKeys.NextLevelName), Prefs.GetString(PrefsKeys.TargetScene)));
        // Progress 0 starts course 2 from its beginning and not from a save point.
        Assert.Equal((0, 1), (Prefs.GetInt(PrefsKeys.TargetProgress), Prefs.GetInt(PrefsKeys.IsBuiltInLevel)));
        // While scenes change there may be no loader object at all, so each step of the lookup
        // allows for null.
        Assert.True(kit.Host.Until(() => SceneObject.Find(MapLoader.ObjectName)?.GetComponent<MapLoader>()?.MapID == "100002", 2000), "course 2 never opened");
        kit.UntilPlaying();
    }

    /// <summary>
    /// Ends the run without rolling the course, for tests that care only about what follows. It
    /// waits for the result panel to become active and then 2.5 seconds more, so that counted-up
    /// values are final.
    /// </summary>
    private static Result ArriveAtOnce(LevelKit kit, LevelStatus level)
    {
        new SceneObject("ArriveNow").AddComponent<ArriveNow>();
        Assert.True(kit.Host.Until(() => level.Result!.ActiveSelf, 2000), "never arrived");
        kit.Host.Seconds(2.5);
        return level.Result!.GetComponent<Result>()!;
    }

    [Fact]
    public void Level_49_reaches_the_top_level_50_and_stays_there_with_the_exp_still_counted()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        // Set after Open, because opening the course is what creates the record being altered
        // here.
        KeyedFile.Save("UserLevel", 49, SaveData.UserData);
        // Level 49 needs 282057, so the player is 57 short. The award passes that, 57 of it
        // completes the level, and the remainder is what UserExp must hold at level 50.
        KeyedFile.Save("UserExp", 282000, SaveData.UserData);
        KeyedFile.DeleteKey("TotalArrival", SaveData.UserData);   // an older file without the entry
        using var log = Log.Capture();
        var r = ArriveAtOnce(kit, level);
        Assert.True(log.Contains("User record had no 'TotalArrival'; repaired with 0"));
        // The repair put 0 in place of the missing entry and this arrival added 1.
        Assert.Equal(1, U("TotalArrival"));
        Assert.Equal((50, 282000 + r.addExp - 282057), (U("UserLevel"), U("UserExp")));
        Assert.Equal("50", Text(r, "Text_Level"));
        Assert.True(r.resultUI!.FindDescendant("Badge_LevelUp")!.Visible);
        Assert.Equal((1f, 1f), (r.expBar!.Value, r.expBar.Max));   // full: there is no level to fill toward
        Assert.True(r.resultUI.FindDescendant("Text_EXPMax")!.Visible);

        int before = U("UserExp");
        r.OnClickRestartButton();
        level = kit.UntilReloaded(level);
        var r2 = ArriveAtOnce(kit, level);
        // At the top level the whole award is added with nothing subtracted, and the level does
        // not move.
        Assert.Equal((50, before + r2.addExp), (U("UserLevel"), U("UserExp")));
        Assert.True(r2.addExp > 0);
        Assert.False(r2.resultUI!.FindDescendant("Badge_LevelUp")!.Visible);
        Assert.Equal((1f, 1f), (r2.expBar!.Value, r2.expBar.Max));
    }

    [Fact]
    public void A_run_from_a_save_point_earns_a_third_and_says_so()
    {
        using var kit = new LevelKit();
        // The callback stores the snapshot before the level loads, since the run takes its
        // starting state from it.
        var level = kit.Open(1, beforeLoad: () =>
        {
            string path = SaveData.Progress("100001");
            KeyedFile.Save(SaveData.SnapshotKey("100001", 1, "Keys", false), 0, path);
            KeyedFile.Save(SaveData.SnapshotKey("100001", 1, "Durability", false), 80f, path);
            KeyedFile.Save(SaveData.SnapshotKey("100001", 1, "Temperature", false), 25f, path);
            KeyedFile.Save(SaveData.SnapshotKey("100001", 1, "Life", false), 2, path);
            // Time and score fit together: 3000 hundredths of a second cost 0.05 each, and 1000 -
            // 150 gives the 850 stored next.
            KeyedFile.Save(SaveData.SnapshotKey("100001", 1, "Time", false), 3000, path);
            KeyedFile.Save(SaveData.SnapshotKey("100001", 1, "Score", false), 850f, path);
            KeyedFile.Save(SaveData.SnapshotKey("100001", 1, "BallType", false), 0, path);
            // Selects save point 1 as the start, which is what brings the smaller award and the
            // suffix in the title.
            Prefs.SetInt(PrefsKeys.TargetProgress, 1);
        });
        var r = ArriveAtOnce(kit, level);
        Assert.Equal("Rolvia - Sunny Start (Hard)(Load Progress 1)", Text(r, "Text_LevelName"));
        Assert.Equal(Result.ExpAward(r.totalScore, 1, 100, repeat: false, fromSavePoint: true), r.addExp);
        Assert.Equal(Result.GemAward(r.totalScore, fromSavePoint: true), r.addGem);
        // The fresh record held no experience and 10 gems, so the stored values are the awards
        // plus those.
        Assert.Equal((r.addExp, 10 + r.addGem), (U("UserExp"), U("UserGem")));
        Assert.True(r.addExp < Result.ExpAward(r.totalScore, 1, 100, false, false));
    }

    [Fact]
    public void Rewards_are_written_once_however_long_the_ball_sits_on_the_destination()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        var r = ArriveAtOnce(kit, level);
        // Read after the first payment; a further 12 seconds on the destination must leave it and
        // both totals as they are.
        int gems = U("UserGem");
        kit.Host.Seconds(12);
        Assert.Equal((1, gems, r.totalScore), (U("TotalArrival"), U("UserGem"), U("TotalScore")));
    }

    [Fact]
    public void The_distance_rolled_on_single_rails_is_added_to_the_rail_statistic()
    {
        using var kit = new LevelKit();
        // An earlier total of 10 shows that the new distance is added to it and does not replace
        // it.
        KeyedFile.Save("Stat_SingleRail", 10f, SaveData.UserData);
        var level = kit.Open(1);
        Assert.Equal(0f, SingleRail.pathLength);   // a new run starts the measure at zero
        kit.UntilPlaying();
        // Set once play has begun, because opening a level returns this static measure to zero.
        // The expected sum is 10 + 4.25 = 14.25.
        SingleRail.pathLength = 4.25f;
        ArriveAtOnce(kit, level);
        Assert.Equal(14.25f, KeyedFile.Load<float>("Stat_SingleRail", SaveData.UserData), 3);
    }

    [Fact]
    public void No_next_course_is_offered_when_its_map_is_not_there()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        // Changed after course 1 has opened, so the result screen takes the run for course 16 and
        // looks for 17.
        Prefs.SetString(PrefsKeys.NextMapID, "100016");   // below the last identifier: course 17 would come next
        // Every built-in resource but course 17, linked from a folder of its own while the result screen decides.
        string shown = Directory.CreateTempSubdirectory("rolvia-nocourse-").FullName;
        // Remembered before the override, since Root is needed again to restore the setting in the
        // finally block.
        string root = BuiltInResources.Root;
        try
        {
            // Level is left out here and rebuilt entry by entry below, because one link to the
            // whole folder would bring course 17 back with it.
            foreach (var dir in Directory.GetDirectories(root))
                if (Path.GetFileName(dir) != "Level") Directory.CreateSymbolicLink(Path.Combine(shown, Path.GetFileName(dir)), dir);
            foreach (var file in Directory.GetFiles(root)) File.CreateSymbolicLink(Path.Combine(shown, Path.GetFileName(file)), file);
            Directory.CreateDirectory(Path.Combine(shown, "Level"));
            foreach (var entry in Directory.GetFileSystemEntries(Path.Combine(root, "Level")))
                if (!Path.GetFileName(entry).StartsWith("Level17", StringComparison.Ordinal))
                {
                    string link = Path.Combine(shown, "Level", Path.GetFileName(entry));
                    // Folders and files need different calls to create a link, so the kind of each
                    // entry is checked first.
                    if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry); else File.CreateSymbolicLink(link, entry);
                }
            BuiltInResources.Override(shown);
            var r = ArriveAtOnce(kit, level);
            // By its number course 16 does have a successor, so the hidden button below can only
            // be due to the missing map.
            Assert.True(r.OffersNextLevel(100016));
            Assert.Equal(0, r.BuildInController!.SelectedIndex);
            Assert.False(r.nextLevelButton!.IsShown);
        }
        finally
        {
            // The old root is restored before the folder is deleted, so the resources never point
            // at a folder that is gone. Deleting removes the links and leaves their targets.
            BuiltInResources.Override(root);
            Directory.Delete(shown, recursive: true);
        }
        // Return takes another go instead.
        kit.Host.Tap(KeyCode.Return);
        kit.UntilReloaded(level);
        // Being back at the birth position, to one decimal, shows that Return restarted the
        // course.
        Assert.Equal(LevelKit.Ball.Transform.Position.X, LevelScenes.BirthPosition.X, 1);
    }

    [Fact]
    public void The_tutorial_keeps_the_compact_panel()
    {
        using var kit = new LevelKit();
        var level = kit.Open(LevelLauncher.Tutorial);
        // The tutorial is ended by a direct call; the compact panel must then be active and the
        // full result screen must not.
        level.GameEnd();
        kit.Host.Frames(2);
        Assert.True(level.CalculateScore!.ActiveSelf);
        Assert.False(level.Result!.ActiveSelf);
        // Passes if the entry is missing or still 0, so the tutorial may have a user record but
        // must not count an arrival.
        Assert.False(KeyedFile.KeyExists("TotalArrival", SaveData.UserData) && U("TotalArrival") > 0);
    }

    [Fact]
    public void The_starting_ball_of_a_course_without_switch_pads_has_its_top_speed_counted()
    {
        using var kit = new LevelKit();
        kit.Open(1);
        kit.UntilPlaying();
        // The top speed is set by hand to 700, above the 500 in the statistic's name. After 5.2
        // seconds the count must be exactly 1, though many frames have run in between.
        LevelKit.Ball.GetComponent<Kelnort.Rolvia.Ball>()!.maxBallVelocity = 700f;
        kit.Host.Seconds(5.2);
        Assert.Equal(1, U("Stat_Velocity500Count"));
    }
}
