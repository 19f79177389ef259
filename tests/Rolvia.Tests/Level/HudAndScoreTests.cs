/*
 * Checks what the HUD and the end-of-level score panel show. The first tests call UIController's
 * static text, colour and ball-name helpers with plain values, so they need no running game. The
 * HUD and panel tests open course 1 through LevelKit, write the static LevelStatus and BallStatus
 * fields, then trigger a refresh and read the widgets back. Because those fields are shared by the
 * whole process, a test sets the values it depends on before it asserts.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Level;

public sealed class HudAndScoreTests
{
    [Theory]
    [InlineData(1, 7, 42, "01:07:42")]
    [InlineData(3, 5, 7, "03:05:07")]
    [InlineData(61, 0, 0, "61:00:00")]
    public void Time_reads_minutes_seconds_hundredths(int m, int s, int h, string shown) => Assert.Equal(shown, UIController.TimeText(m, s, h));

    /// <summary>
    /// The text is the durability rounded to a whole number with a slash after it: 87.4 gives 87
    /// and 99.6 gives 100. A value below zero is shown as 0.
    /// </summary>
    [Theory]
    [InlineData(87.4f, "87/")]
    [InlineData(-3f, "0/")]
    [InlineData(99.6f, "100/")]
    public void Durability_text(float d, string shown) => Assert.Equal(shown, UIController.DurabilityText(d));

    [Fact]
    public void Colours_follow_their_stops()
    {
        // Four distinct colours make a wrong stop or a swapped pair visible. Durability 60 lies
        // halfway between the stops at 70 and 50, and 25 halfway between 50 and 0, hence the
        // factor 0.5 in both.
        Color c1 = new(0, 1, 0), c2 = new(1, 1, 0), c3 = new(1, 0, 0), c4 = new(0, 0, 1);
        Assert.Equal(c1, UIController.DurabilityColor(70, c1, c2, c3));
        Assert.Equal(Color.Lerp(c1, c2, 0.5f), UIController.DurabilityColor(60, c1, c2, c3));
        Assert.Equal(Color.Lerp(c2, c3, 0.5f), UIController.DurabilityColor(25, c1, c2, c3));
        Assert.Equal(c3, UIController.DurabilityColor(0, c1, c2, c3));
        // A negative durability counts by its size: -25 shows like 25.
        Assert.Equal(Color.Lerp(c2, c3, 0.5f), UIController.DurabilityColor(-25, c1, c2, c3));
        Assert.Equal(c1, UIController.TemperatureColor(-10, c1, c2, c3, c4));
        Assert.Equal(c2, UIController.TemperatureColor(25, c1, c2, c3, c4));
        // 62.5 is halfway from 25 to 100: (62.5 - 25) / 75 = 0.5. From 200 upwards the colour
        // stays at the last one, which the call with 400 confirms.
        Assert.Equal(Color.Lerp(c2, c3, 0.5f), UIController.TemperatureColor(62.5f, c1, c2, c3, c4));
        Assert.Equal(c4, UIController.TemperatureColor(200, c1, c2, c3, c4));
        Assert.Equal(c4, UIController.TemperatureColor(400, c1, c2, c3, c4));
    }

    [Fact]
    public void Ball_names_in_chinese()
    {
        Assert.Equal("钢球", UIController.BallName(GE.BallType.IronBall, SwitchLanguage.language.Chinese));
        Assert.Equal("Iron Ball", UIController.BallName(GE.BallType.IronBall, SwitchLanguage.language.English));
    }

    [Fact]
    public void The_hud_in_a_level_shows_lives_score_and_title()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        var hud = level.UIController!;
        Assert.Equal(Prefs.GetString(PrefsKeys.NextLevelName), hud.mapName!.Text);
        Assert.Equal("1000", hud.scoreText!.Text);
        // The life count is changed behind the HUD's back, so UIChangeLife has to be called before
        // the icons follow. Counting visible icons covers an empty row, the starting three and
        // ten.
        foreach (var (lives, shown) in new[] { (0, 0), (3, 3), (10, 10) })
        {
            LevelStatus.life = lives;
            hud.UIChangeLife();
            Assert.Equal(shown, hud.lifeListTranforms.Count(i => i!.Visible));
        }
        BallStatus.durability = -3f;
        hud.UIChangeDurability();
        Assert.Equal("0/", hud.currentDurabilityText!.Text);
        Assert.Equal(0f, hud.currentDurabilitySlider!.Value);
    }

    [Fact]
    public void The_compact_rule_adds_in_single_precision_and_cuts_once()
    {
        // Two lives give 800 and 87.9 durability gives 351.6, so the sum is 1234.56 + 800 + 351.6
        // = 2386.16, cut to 2386. Cutting each part first would give 1234 + 800 + 351 = 2385,
        // which is how this case tells the two orders apart.
        var (life, durability, total) = CalculateScore.Compact(2, 1234.56f, 87.9f);
        Assert.Equal(800f, life);
        Assert.Equal(351.6f, durability, 3);
        Assert.Equal(2386, total);
        Assert.Equal(1, CalculateScore.Compact(0, 0f, 0.3f).total);
        Assert.Equal(400, CalculateScore.Compact(0, 0f, 100f).total);
    }

    [Fact]
    public void The_score_panel_keeps_its_records_and_shows_one_badge()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        var panel = level.CalculateScore!;
        var calc = panel.GetComponent<CalculateScore>()!;
        string id = Prefs.GetString(PrefsKeys.CurrentLevelMapID);
        // The panel works out its result when it becomes active, so it is switched off, given its
        // inputs and switched on again. Both badges are cleared first, otherwise one left from the
        // previous showing would pass for a new one. Durability is fixed at 50, which adds 200
        // points.
        void Show(int lives, float score, int time)
        {
            panel.SetActive(false);
            calc.NewScore!.SetActive(false);
            calc.NewSpeed!.SetActive(false);
            LevelStatus.life = lives; LevelStatus.score = score; BallStatus.durability = 50f;
            LevelStatus.levelFullTimeMS = time; LevelStatus.SplitTime();
            panel.SetActive(true);
            kit.Host.Frames(2);
        }
        int Stored(string k) => KeyedFile.Load<int>(id + k, CalculateScore.RecordPath);

        // With no records yet both values are stored, but the score badge alone appears. 9000
        // hundredths are 90 seconds, shown as 01:30:00.
        Show(2, 1000f, 9000);
        Assert.Equal(1000 + 800 + 200, calc.totalScore);
        Assert.Equal((2000, 9000), (Stored("HS"), Stored("SR")));
        Assert.True(calc.NewScore!.ActiveSelf);
        Assert.False(calc.NewSpeed!.ActiveSelf);
        Assert.Equal("SCORE: 800", calc.lifeScoreText!.Text);
        Assert.Equal("01:30:00", calc.timeText!.Text);

        Show(2, 1000f, 9000);              // equal: neither is replaced
        Assert.False(calc.NewScore.ActiveSelf || calc.NewSpeed.ActiveSelf);

        // One life less makes 1000 + 400 + 200 = 1600, below the stored 2000, so the score record
        // stays while the time record drops to 8000.
        Show(1, 1000f, 8000);              // lower score, faster: the time badge
        Assert.Equal((2000, 8000), (Stored("HS"), Stored("SR")));
        Assert.True(calc.NewSpeed.ActiveSelf);
        Assert.False(calc.NewScore.ActiveSelf);

        Show(3, 1000f, 7000);              // both better: the score badge wins
        Assert.Equal((2400, 7000), (Stored("HS"), Stored("SR")));
        Assert.True(calc.NewScore.ActiveSelf);
        Assert.False(calc.NewSpeed.ActiveSelf);
    }
}
