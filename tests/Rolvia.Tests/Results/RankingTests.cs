/*
 * Checks the two top-ten tables kept for each level, one ordered by score and one by time, from
 * their placeholder rows through queries and insertions. Each table test runs on a fresh host,
 * most fill the level's rows with InitializeLevelRanking, and they compare GetTables before and
 * after a change. Times rank in the opposite direction to scores: the best time is the smallest.
 * The last test leaves the tables and checks where the ranking panel's buttons lead.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Row = Kelnort.Rolvia.RankingManager.Row;

namespace Rolvia.Tests.Results;

/// <summary>The top-ten tables: placeholder rows, order, ties, qualification and insertion.</summary>
public sealed class RankingTests
{
    private const int Level = 100003;

    [Fact]
    public void Placeholder_rows_step_evenly_from_rank_one_to_rank_ten()
    {
        using var host = new HeadlessHost();
        // The arguments are the best and worst score, then the best and worst time. Ten ranks have
        // nine steps between them, so each rank loses 500 points and gains 1000 in time: rank 5 is
        // 5000 - 4 * 500 = 3000 and 3000 + 4 * 1000 = 7000.
        RankingManager.InitializeLevelRanking(Level, 5000, 500, 3000, 12000);
        var t = RankingManager.GetTables(Level);
        Assert.Equal(new Row("Default", 5000, 3000), t.HighScore[0]);
        Assert.Equal(new Row("Default", 4500, 4000), t.HighScore[1]);
        Assert.Equal(new Row("Default", 3000, 7000), t.HighScore[4]);
        Assert.Equal(new Row("Default", 500, 12000), t.HighScore[9]);
        Assert.Equal(t.HighScore, t.HighSpeed);
        // Rank numbers count from 1 while the row arrays count from 0, so rank 2 here is index 1
        // above.
        Assert.Equal(4500, RankingManager.GetHighScoreScoreByRankingNumber(Level, 2));
        Assert.Equal(4000, RankingManager.GetHighSpeedTimeByRankingNumber(Level, 2));
        Assert.Equal("Default", RankingManager.GetRankingNameByHighSpeedRankingNumber(Level, 10));
        // Each field is stored under a key made of level, rank, table and field name; changing
        // that pattern would orphan the rows already saved.
        Assert.Equal(4000, KeyedFile.Load<int>("Level100003Rank2HighScoreTime", SaveData.Rankings));
    }

    [Fact]
    public void A_tie_in_score_and_time_ranks_below_the_stored_row()
    {
        using var host = new HeadlessHost();
        RankingManager.InitializeLevelRanking(Level, 5000, 500, 3000, 12000);
        var before = RankingManager.GetTables(Level);
        var rank3 = before.HighScore[2];   // (4000, 5000)
        // The two queries differ: this one asks for first place, the next one for any place in the
        // table. A copy of rank 3 fails the first and passes the second.
        Assert.False(RankingManager.InquireIsHighScore(Level, rank3.Score, rank3.TimeMs));
        Assert.True(RankingManager.InquireCanHighScore(Level, rank3.Score, rank3.TimeMs));

        // The result is a pair of ranks, one for each table. The stored twin keeps rank 3 in both,
        // so the newcomer takes 4.
        var (scoreRank, speedRank) = RankingManager.InsertToRanking(Level, rank3.Score, rank3.TimeMs, "Ann");
        Assert.Equal((4, 4), (scoreRank, speedRank));
        var after = RankingManager.GetTables(Level);
        Assert.Equal(before.HighScore[..3], after.HighScore[..3]);
        Assert.Equal(new Row("Ann", rank3.Score, rank3.TimeMs), after.HighScore[3]);
        Assert.Equal(before.HighScore[3..9], after.HighScore[4..]);   // moved down whole; the old rank 10 dropped
    }

    [Fact]
    public void Beating_rank_one_of_the_speed_table_pushes_every_row_down()
    {
        using var host = new HeadlessHost();
        RankingManager.InitializeLevelRanking(Level, 5000, 500, 3000, 12000);
        var before = RankingManager.GetTables(Level);
        Assert.True(RankingManager.InquireIsHighSpeed(Level, 100, 2999));
        // A score of 100 is below rank ten's 500, so this run can enter the speed table only.
        Assert.False(RankingManager.InquireCanHighScore(Level, 100, 2999));   // too low a score for the other table

        var ranks = RankingManager.InsertToRanking(Level, 100, 2999, "Bo");
        // Rank 0 means not placed in that table; places themselves start at 1.
        Assert.Equal((0, 1), ranks);
        var after = RankingManager.GetTables(Level);
        Assert.Equal(new Row("Bo", 100, 2999), after.HighSpeed[0]);
        Assert.Equal(before.HighSpeed[..9], after.HighSpeed[1..]);
        Assert.Equal(before.HighScore, after.HighScore);

        // Equal time, higher score: ahead of the stored row; equal time, lower score: behind it.
        Assert.True(RankingManager.InquireIsHighSpeed(Level, 101, 2999));
        Assert.False(RankingManager.InquireIsHighSpeed(Level, 99, 2999));
    }

    [Fact]
    public void A_result_worse_than_rank_ten_changes_nothing()
    {
        using var host = new HeadlessHost();
        RankingManager.InitializeLevelRanking(Level, 5000, 500, 3000, 12000);
        var before = RankingManager.GetTables(Level);
        // One point below the lowest score and one unit over the slowest time, the nearest result
        // that misses both tables.
        Assert.Equal((0, 0), RankingManager.InsertToRanking(Level, 499, 12001, "Cy"));
        Assert.Equal(before, RankingManager.GetTables(Level), new TablesEqual());
    }

    [Fact]
    public void A_level_whose_rows_were_never_written_is_initialised_though_the_file_exists()
    {
        using var host = new HeadlessHost();
        Assert.True(RankingManager.InquireShouldBeInitialized(100001));   // no file
        RankingManager.InitializeLevelRanking(100001, 5000, 500, 3000, 12000);
        Assert.False(RankingManager.InquireShouldBeInitialized(100001));
        // The question is asked for each level and not for the file. A check for the file alone
        // would leave every level after the first without rows.
        Assert.True(RankingManager.InquireShouldBeInitialized(100002));   // the file exists, this level has no rows
        // Reading a level that has no rows does not fail: every row reads as beaten by any result.
        Assert.True(RankingManager.InquireIsHighScore(100002, 0, int.MaxValue - 1));
    }

    [Fact]
    public void Placeholder_bounds_come_from_the_course_route_and_a_good_run_beats_rank_one()
    {
        using var host = new HeadlessHost();
        var route = CourseRoute.Load("Level/Level1.bytes")!;
        Assert.NotNull(route);
        var b = RankingBounds.ForMap("Level/Level1EZ.bytes");   // the hard course's route serves easy too
        Assert.Equal(RankingBounds.ForAimSeconds(route.AimSeconds), b);
        // Max and Min speak of quality and not of size: MaxTimeMs belongs to rank 1 and is
        // therefore the smaller number.
        Assert.True(b.MaxTimeMs < b.MinTimeMs && b.MaxScore > b.MinScore);
        // Rolling the route at its aimed speeds with nothing lost: faster and higher than rank 1.
        int aim = (int)(route.AimSeconds * 100);
        // The aimed time is seconds times 100 and is set directly against MaxTimeMs, so these
        // times count hundredths of a second. The run score falls by 0.05 for each of them: an aim
        // of 2000, twenty seconds, would leave 1000 - 100 = 900.
        int aimScore = Result.ScoreParts(3, 1000 - 0.05f * aim, 100f, false).total;
        Assert.True(aim < b.MaxTimeMs && aimScore > b.MaxScore, $"aim {aim} / {aimScore} against rank 1 {b.MaxTimeMs} / {b.MaxScore}");
        // A course without a route still gets a table in order.
        var none = RankingBounds.ForMap("Level/Level99.bytes");
        Assert.True(none.MaxTimeMs < none.MinTimeMs && none.MaxScore > none.MinScore);
    }

    /// <summary>
    /// Compares the rows of both tables one by one, so the check rests on their contents. It
    /// expects two tables that are not null.
    /// </summary>
    private sealed class TablesEqual : IEqualityComparer<RankingManager.Tables>
    {
        public bool Equals(RankingManager.Tables? x, RankingManager.Tables? y) =>
            x!.HighScore.SequenceEqual(y!.HighScore) && x.HighSpeed.SequenceEqual(y.HighSpeed);
        /// <summary>
        /// A constant hash is allowed, since equal tables then have equal hashes.
        /// </summary>
        public int GetHashCode(RankingManager.Tables t) => 0;
    }

    [Fact]
    public void The_level_page_gets_both_tables_of_a_level_never_ranked_from_its_route()
    {
        using var host = new HeadlessHost();
        // For a level without rows, ForLevel first writes placeholders from the route's bounds and
        // then returns both tables.
        var t = RankingManager.ForLevel(100002, "Level/Level2.bytes");
        var b = RankingBounds.ForMap("Level/Level2.bytes");
        Assert.Equal(new Row("Default", b.MaxScore, b.MaxTimeMs), t.HighScore[0]);
        Assert.Equal(new Row("Default", b.MinScore, b.MinTimeMs), t.HighSpeed[9]);
        // One point more with an equal time is enough for first place by score. The second
        // ForLevel must find the rows present and leave them, or this name would be lost.
        RankingManager.InsertToRanking(100002, b.MaxScore + 1, b.MaxTimeMs, "Di");
        Assert.Equal("Di", RankingManager.ForLevel(100002, "Level/Level2.bytes").HighScore[0].Name);   // not written over
    }

    [Fact]
    public void The_ranking_panel_buttons_load_their_scenes()
    {
        using var kit = new Level.LevelKit();
        kit.Host.Load(LevelExit.MainMenuScene);
        var ui = new SceneObject("RankingUI").AddComponent<RankingUI>();
        Prefs.SetInt(PrefsKeys.NextLevelID, 7);
        ui.Exit();
        kit.Host.Frames(2);
        Assert.Equal(LevelExit.MainMenuScene, kit.Host.Engine.Scenes.ActiveSceneName);
        ui = new SceneObject("RankingUI").AddComponent<RankingUI>();
        ui.NextLevel();
        kit.Host.Frames(1);
        // The value 7 stored earlier must be gone by the time the loading screen is up.
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.NextLevelID));
        Assert.Equal(LoadingUI.SceneName, kit.Host.Engine.Scenes.ActiveSceneName);
        // No level named by the other keys: the loading screen goes back to the menu.
        Assert.True(kit.Host.Until(() => kit.Host.Engine.Scenes.ActiveSceneName == LevelExit.MainMenuScene, 1000));
    }
}
