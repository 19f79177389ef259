/*
 * Replays are tested against ghost files written by the test itself. ReplayScene.Prepare turns a
 * level and a ghost type into a scene name, the host loads it, and the ReplayTheatre found there
 * drives the shared clock LevelStatus.levelFullTimeMS while its reader moves the ball to match.
 * The first test is one long sequence in which each key press starts from the state the previous
 * one left.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Tests.Level;

namespace Rolvia.Tests.Ghosts;

public sealed class ReplayTheatreTests
{
    [Fact]
    public void The_theatre_plays_a_stored_run_at_its_speeds_pauses_scrubs_and_the_camera_follows_it()
    {
        using var kit = new LevelKit();
        GhostKit.WriteGhost(SaveData.Ghost("SR", GhostKit.Level), 301, 3000, 1500);
        var scene = ReplayScene.Prepare(GhostKit.Level, TransformReader.GhostType.sr);
        Assert.Equal(ReplayScene.Name, scene);
        kit.Host.Load(scene!);
        kit.Host.Frames(2);
        var theatre = SceneObject.FindObjectOfType<ReplayTheatre>()!;
        var reader = theatre.reader!;
        Assert.NotNull(reader.Record);
        Assert.Empty(SceneObject.FindGameObjectsWithTag("Ball"));   // no player ball in a replay
        // The run's 3000 clock units read as thirty seconds, so one unit is a hundredth of a
        // second, which is one fixed step at normal speed.
        Assert.Equal("Time: 00:30:00", reader.finalTime!.Text);
        Assert.DoesNotContain("No stored run", SceneObject.FindObjectOfType<ReplayCourseNote>()!.note!.Text, StringComparison.Ordinal);

        int t0 = LevelStatus.levelFullTimeMS;
        kit.Host.FixedSteps(100);
        Assert.Equal(t0 + 100, LevelStatus.levelFullTimeMS);   // 1×: the run's clock keeps step with ours
        Assert.Same(BallSwitcher.currentBallObject, reader.Balls[0]);
        // The stored run's X is a tenth of its clock: at 100 units the ball belongs at 10.
        Assert.Equal(LevelStatus.levelFullTimeMS / 10f, reader.Transform.Position.X, 1);

        kit.Host.Tap(KeyCode.Alpha4);   // 2×
        int t1 = LevelStatus.levelFullTimeMS;
        kit.Host.FixedSteps(50);
        // Half as many steps as before cover the same 100 units, which is what proves the doubled
        // speed.
        Assert.Equal(t1 + 100, LevelStatus.levelFullTimeMS);

        kit.Host.Tap(KeyCode.Space);
        int t2 = LevelStatus.levelFullTimeMS;
        kit.Host.FixedSteps(50);
        Assert.Equal(t2, LevelStatus.levelFullTimeMS);   // paused

        kit.Host.Hold(KeyCode.LeftArrow, 30);
        Assert.True(LevelStatus.levelFullTimeMS < t2, "scrubbing back did not move the replay");
        kit.Host.Tap(KeyCode.R);
        // The range leaves room for the few units the clock may run during the tap itself, since
        // the restart also ends the pause.
        Assert.InRange(LevelStatus.levelFullTimeMS, 0, 5);
        Assert.False(theatre.paused);

        // Ten units short of the end, 40 steps overshoot at either speed, so the clock has to be
        // held at 3000.
        LevelStatus.levelFullTimeMS = 2990;
        kit.Host.FixedSteps(40);
        Assert.Equal(3000, LevelStatus.levelFullTimeMS);   // stops at the end of the run
        Assert.True(theatre.paused);
    }

    [Fact]
    public void A_level_without_a_stored_run_opens_with_a_note_and_an_unknown_level_opens_nothing()
    {
        using var kit = new LevelKit();
        // An unknown level gives no scene name at all, while a known level without a run still
        // gives one and leaves the explaining to the note.
        Assert.Null(ReplayScene.Prepare("123456", TransformReader.GhostType.sr));
        kit.Host.Load(ReplayScene.Prepare(GhostKit.Level, TransformReader.GhostType.bo)!);
        kit.Host.Frames(3);
        var theatre = SceneObject.FindObjectOfType<ReplayTheatre>()!;
        Assert.Null(theatre.reader!.Record);
        Assert.Contains("No stored run", SceneObject.FindObjectOfType<ReplayCourseNote>()!.note!.Text, StringComparison.Ordinal);
        kit.Host.FixedSteps(20);
    }
}
