using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Level;

/// <summary>
/// Every built-in course played to its end by the route bot on every difficulty it has: the proof a
/// course can be finished, and the guard that a course change did not make it unfinishable.
/// </summary>
public sealed class RouteBotTests
{
    public static TheoryData<int, bool> Courses()
    {
        // Every numbered course shipped, whether or not the ones before it are there yet.
        var data = new TheoryData<int, bool>();
        foreach (var course in BuiltInResources.GetFiles("Level", "*.bytes").Select(CourseCheck.CourseOf).OfType<(int Level, bool Easy)>().Order())
            data.Add(course.Level, course.Easy);
        return data;
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_bot_finishes_the_course_with_lives_left_and_the_records_are_written(int course, bool easy)
    {
        using var kit = new LevelKit();
        var run = RouteBot.Play(kit.Host, course, easy);
        Assert.True(run.Arrived, run.ToString());
        Assert.True(run.LivesLeft > 0, run.ToString());
        string id = (MapPaths.IsChapterFour(course) ? course : 100000 + course).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((int)Math.Round(run.Seconds * 100), LevelKit.UserInt(SaveData.BestTimeKey(id, easy)));
        Assert.True(LevelKit.UserInt(SaveData.BestScoreKey(id, easy)) > 0);

        var route = CourseRoute.Load(MapPaths.BuiltInLevel(course, easy))!;
        Assert.True(route.BotParSeconds is > 0, "the route file carries no par time: record it with the course builder's --record-par");
        Assert.True(MathF.Abs(run.Seconds - route.BotParSeconds!.Value) <= 0.05f * route.BotParSeconds.Value + 1f,
            $"the bot needs {run.Seconds:0.0} s, the route file says {route.BotParSeconds:0.0} s: record it again with --record-par");

        // What the campaign promises a player on hard: two to five minutes (chapter four, four to
        // eight), and a lost life costs 20 to 60 seconds, from the start to the first save point,
        // between them and from the last to the destination. Easy variants save more often on
        // purpose, so only the upper bound holds there.
        var spacing = run.Spacing().ToList();
        string text = string.Join("/", spacing.Select(x => x.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)));
        float shortest = easy ? 0f : 20f;
        Assert.All(spacing, s => Assert.True(s >= shortest && s <= 60f, $"save points every {text} s: each stretch should take {shortest}-60 s"));
        if (easy) return;
        bool four = MapPaths.IsChapterFour(course);
        Assert.InRange(run.Seconds, four ? 240f : 120f, four ? 480f : 300f);
        Assert.InRange(run.SavePointSeconds.Length, 3, 10);
    }

    [Theory]
    [InlineData(1, 70f)]
    [InlineData(6, -25f)]
    public void With_its_steering_pulled_aside_the_bot_falls_off_the_course(int course, float skew)
    {
        using var kit = new LevelKit();
        var run = RouteBot.Play(kit.Host, course, easy: false, skewDegrees: skew);
        Assert.True(run.LivesLost > 0, run.ToString());
        Assert.False(run.Arrived && run.LivesLost == 0, run.ToString());
    }

    [Fact]
    public void Blind_to_the_moving_roads_the_bot_rolls_into_the_gaps_they_cross()
    {
        // The same steering that finishes course 13, minus reading the machinery: the first moving
        // road is at the far side when the bot comes to the edge, so it rolls off, and what gets it
        // across with sight is the waiting.
        using var kit = new LevelKit();
        var run = RouteBot.Play(kit.Host, 13, easy: false, seesMachinery: false);
        Assert.True(run.LivesLost > 0, run.ToString());
        Assert.True(run.At < 200, $"the first crossing is what it falls at: {run}");
    }
}
