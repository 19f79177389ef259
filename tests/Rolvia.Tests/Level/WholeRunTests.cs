using System.Numerics;
using System.Text.Json;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Level;

public sealed class WholeRunTests
{
    [Fact]
    public void A_chapter_one_course_steered_along_its_route_ends_on_the_score_panel()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        string id = Prefs.GetString(PrefsKeys.NextMapID);
        kit.UntilPlaying();
        var route = new RouteSteering(kit, "Level1");
        for (int frame = 0; frame < 60 * 100 && !level.CalculateScore!.ActiveSelf; frame++)
        {
            if (!Destination.isInDestination) route.Steer();
            kit.Host.Frames(1);
            var now = kit.Level;
            Assert.Same(level, now);   // no life lost on the way
        }
        route.Release();
        Assert.True(level.CalculateScore!.ActiveSelf, $"stopped at route point {route.At} of {route.Length}, ball at {LevelKit.Ball.Transform.Position}");
        Assert.True(route.At >= route.Length - 6, $"the run ended early, at route point {route.At} of {route.Length}");
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.CurrentSavePoint));
        var calc = level.CalculateScore.GetComponent<CalculateScore>()!;
        Assert.Equal(LevelStatus.levelFullTimeMS, calc.finalTimeMS);
        Assert.True(calc.totalScore > 1000);
        Assert.Equal(calc.totalScore, KeyedFile.Load<int>(id + "HS", CalculateScore.RecordPath));
        Assert.Equal(calc.finalTimeMS, KeyedFile.Load<int>(id + "SR", CalculateScore.RecordPath));
        Assert.True(KeyedFile.KeyExists(id + "HSSP1Score", "PersonalData/" + id + ".bdt"));
        Assert.True(LevelStatus.disableESCkey);

        // Sitting on the destination long after: the arrival happened once.
        kit.Host.Seconds(20);
        Assert.Equal(1, SceneObject.FindObjectOfType<Destination>()!.arrivals);
    }
}
