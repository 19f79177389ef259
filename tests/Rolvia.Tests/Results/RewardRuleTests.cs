using Kelnort.Rolvia;

namespace Rolvia.Tests.Results;

/// <summary>The result screen's arithmetic: score parts, EXP, gems, level-ups and which courses it serves.</summary>
public sealed class RewardRuleTests
{
    public static TheoryData<int, float, float, bool, int, int, int, int> ScoreCases => new()
    {
        // lives, run score, durability, max-life → life, durability, run, total
        { 2, 1234.56f, 87.9f, false, 800, 351, 1234, 2385 },   // cut before the sum (the compact panel says 2386)
        { 7, 500.7f, 60f, true, -740, 240, 500, 0 },            // max-life mode scores nothing, whatever the lives
        { 0, 0f, 0.3f, false, 0, 1, 0, 1 },                     // 1.2 cut to 1
        { 0, 10f, 100f, false, 0, 400, 10, 410 },
    };

    [Theory, MemberData(nameof(ScoreCases))]
    public void Score_parts_are_cut_before_they_are_added(int lives, float run, float durability, bool maxLife, int life, int dur, int points, int total) =>
        Assert.Equal((life, dur, points, total), Result.ScoreParts(lives, run, durability, maxLife));

    [Theory]
    // total score, difficulty, EXP to leave the level, repeat, from a save point → EXP
    [InlineData(2385, 6, 100, false, false, 107)]   // 57.24 + 50
    [InlineData(2385, 6, 100, true, false, 23)]     // 9.54 × √6
    [InlineData(2385, 6, 100, true, true, 7)]       // a third of 23
    [InlineData(2385, 6, 100, false, true, 35)]     // a third of 107
    [InlineData(0, 6, 100, false, false, 50)]       // max-life first clear: half a level
    [InlineData(0, 6, 100, true, false, 0)]         // max-life repeat
    [InlineData(2385, 0, 100, true, false, 0)]      // difficulty 0, repeat
    [InlineData(2385, 0, 118, false, false, 59)]    // difficulty 0, first: the half-level part only
    public void Exp_award(int total, int difficulty, int maxExp, bool repeat, bool fromSavePoint, int exp) =>
        Assert.Equal(exp, Result.ExpAward(total, difficulty, maxExp, repeat, fromSavePoint));

    [Theory]
    [InlineData(2385, false, 12)]
    [InlineData(2385, true, 4)]
    [InlineData(0, false, 5)]
    [InlineData(0, true, 1)]
    public void Gem_award(int total, bool fromSavePoint, int gems) => Assert.Equal(gems, Result.GemAward(total, fromSavePoint));

    [Theory]
    // level, EXP, award, EXP to leave → level, EXP, level-up
    [InlineData(1, 0, 107, 100, 2, 7, true)]
    [InlineData(1, 99, 1, 100, 2, 0, true)]           // exactly the need: up with nothing left
    [InlineData(1, 0, 99, 100, 1, 99, false)]
    [InlineData(1, 0, 300, 100, 2, 200, true)]        // worth two levels: one up, 200 kept though level 2 needs 118
    [InlineData(49, 282000, 100, 282057, 50, 43, true)]
    [InlineData(50, 43, 500, 0, 50, 543, false)]      // the top level: EXP adds up, the level stays
    public void One_level_up_at_most_and_the_surplus_kept(int level, int exp, int add, int maxExp, int newLevel, int newExp, bool up) =>
        Assert.Equal((newLevel, newExp, up), Result.AddExp(level, exp, add, maxExp));

    [Theory]
    [InlineData(100001, true)]
    [InlineData(100016, true)]
    [InlineData(100017, false)]
    [InlineData(200001, false)]
    [InlineData(0, true)]
    public void Next_level_is_offered_below_the_last_chapter_three_level(int nextMapId, bool offered) =>
        Assert.Equal(offered, new Result().OffersNextLevel(nextMapId));

    [Theory]
    [InlineData("100001", true)]
    [InlineData("100017", true)]
    [InlineData("200007", true)]
    [InlineData("99999", false)]     // the tutorial
    [InlineData("100018", false)]
    [InlineData("200008", false)]
    [InlineData("", false)]
    [InlineData("-100001", false)]
    public void Only_built_in_courses_end_on_the_result_screen(string mapId, bool builtIn) => Assert.Equal(builtIn, Result.IsBuiltInCourse(mapId));

    [Theory]
    [InlineData(1, 3, "3rd fastest  ·  1st best score")]
    [InlineData(0, 2, "2nd fastest")]
    [InlineData(11, 0, "11th best score")]
    [InlineData(0, 0, "Not in the top ten yet")]
    public void The_rank_line(int scoreRank, int speedRank, string line) => Assert.Equal(line, Result.RankLine(scoreRank, speedRank));

    [Fact]
    public void The_built_in_experience_table_is_the_one_the_game_is_written_with()
    {
        using var kit = new Level.LevelKit();
        int[] expected =
        [
            100, 118, 139, 166, 194, 233, 269, 319, 375, 447, 523, 617, 728, 888, 1024, 1197, 1412, 1666, 1967, 2333, 2739,
            3232, 3814, 4500, 5310, 6266, 7394, 8888, 10297, 12150, 14337, 16666, 19962, 23333, 27797, 32799, 38703, 45670,
            53891, 63591, 75037, 88888, 104483, 123456, 145482, 171668, 202569, 233333, 282057,
        ];
        Assert.Equal(expected, Enumerable.Range(1, 49).Select(ExpTable.ToLeave));
        Assert.Equal(expected, ExpTable.Needed);
        Assert.Equal(1913, Enumerable.Range(1, 9).Sum(ExpTable.ToLeave));   // what it takes to reach level 10
        Assert.Equal(0, ExpTable.ToLeave(50));
        Assert.Equal(282057, ExpTable.AwardBase(50));
    }
}
