/*
 * Plays a whole course without a lost life and compares three accounts of the run: the level's
 * state, the result screen and the records on disk. PlayToTheEnd hands the driving to RouteBot and
 * reports how far it came, so that a failed run can say where it stopped.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Level;

public sealed class WholeRunTests
{
    /// <summary>Lets the route bot play course <paramref name="course"/> from the start of a life to the destination's panel; false if it never got there.</summary>
    internal static bool PlayToTheEnd(LevelKit kit, LevelStatus level, string course, out int reached, out int routeLength)
    {
        var run = new RouteBot(kit.Host, CourseRoute.Load($"Level/{course}.bytes")!).PlayToTheEnd();
        Assert.True(run.LivesLost == 0, run.ToString());   // no life lost on the way
        // A lost life reloads the level, so finding the same object again confirms one unbroken
        // life.
        Assert.Same(level, kit.Level);
        reached = run.At;
        routeLength = run.Length;
        return run.Arrived;
    }

    [Fact]
    public void A_chapter_one_course_steered_along_its_route_ends_on_the_result_screen()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        string id = Prefs.GetString(PrefsKeys.NextMapID);
        kit.UntilPlaying();
        bool ended = PlayToTheEnd(kit, level, "Level1", out int at, out int length);
        Assert.True(ended, $"stopped at route point {at} of {length}, ball at {LevelKit.Ball.Transform.Position}");
        // Allows for the destination's volume being met a little before the last point: on a route
        // of 100 points, 94 is enough.
        Assert.True(at >= length - 6, $"the run ended early, at route point {at} of {length}");
        Assert.True(level.Result!.ActiveSelf);
        Assert.False(level.CalculateScore!.ActiveSelf);
        Assert.Equal(LevelStatus.savePointCount, Prefs.GetInt(PrefsKeys.CurrentSavePoint));
        var result = level.Result.GetComponent<Result>()!;
        Assert.Equal(LevelStatus.levelFullTimeMS, result.finalTimeMS);
        Assert.True(result.totalScore > 1000);
        // Both records must match the screen's own figures, under the id read before play began.
        Assert.Equal(result.totalScore, LevelKit.UserInt(SaveData.BestScoreKey(id, easy: false)));
        Assert.Equal(result.finalTimeMS, LevelKit.UserInt(SaveData.BestTimeKey(id, easy: false)));
        // The first save point's snapshot was also written on the way, in the course's own
        // progress file.
        Assert.True(KeyedFile.KeyExists(id + "HSSP1Score", "PersonalData/" + id + ".bdt"));
        Assert.True(LevelStatus.disableESCkey);

        // Sitting on the destination long after: the arrival happened once.
        kit.Host.Seconds(20);
        Assert.Equal(1, SceneObject.FindObjectOfType<Destination>()!.arrivals);
    }
}
