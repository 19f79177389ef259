using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Level;

public sealed class WholeRunTests
{
    /// <summary>Steers course <paramref name="course"/> from the start of a life to the destination's panel; false if it never got there.</summary>
    internal static bool PlayToTheEnd(LevelKit kit, LevelStatus level, string course, out int reached, out int routeLength)
    {
        var route = new RouteSteering(kit, course);
        bool Ended() => level.Result!.ActiveSelf || level.CalculateScore!.ActiveSelf;
        for (int frame = 0; frame < 60 * 100 && !Ended(); frame++)
        {
            if (!Destination.isInDestination) route.Steer();
            kit.Host.Frames(1);
            Assert.Same(level, kit.Level);   // no life lost on the way
        }
        route.Release();
        reached = route.At;
        routeLength = route.Length;
        kit.Host.Frames(2);   // the panel starts on the frame after it was shown
        return Ended();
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
        Assert.True(at >= length - 6, $"the run ended early, at route point {at} of {length}");
        Assert.True(level.Result!.ActiveSelf);
        Assert.False(level.CalculateScore!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.CurrentSavePoint));
        var result = level.Result.GetComponent<Result>()!;
        Assert.Equal(LevelStatus.levelFullTimeMS, result.finalTimeMS);
        Assert.True(result.totalScore > 1000);
        Assert.Equal(result.totalScore, LevelKit.UserInt(SaveData.BestScoreKey(id, easy: false)));
        Assert.Equal(result.finalTimeMS, LevelKit.UserInt(SaveData.BestTimeKey(id, easy: false)));
        Assert.True(KeyedFile.KeyExists(id + "HSSP1Score", "PersonalData/" + id + ".bdt"));
        Assert.True(LevelStatus.disableESCkey);

        // Sitting on the destination long after: the arrival happened once.
        kit.Host.Seconds(20);
        Assert.Equal(1, SceneObject.FindObjectOfType<Destination>()!.arrivals);
    }
}
