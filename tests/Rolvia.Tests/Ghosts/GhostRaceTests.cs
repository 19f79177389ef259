/*
 * Checks the ghost from end to end: a course is played to its finish, the recorder stores the run,
 * and the next race must show a ghost on the same path. PathProbe notes positions by run time in
 * both runs, of the ball first and of the ghost second, so the two can be compared at equal times.
 * A second test opens a race with nothing stored and expects a notice in place of the ghost.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Tests.Level;

namespace Rolvia.Tests.Ghosts;

public sealed class GhostRaceTests
{
    /// <summary>Notes a position at every tenth of run time, after the level's own step has run.</summary>
    private sealed class PathProbe : Component
    {
        /// <summary>
        /// The test supplies what to read, so one probe serves for the ball and for the ghost.
        /// </summary>
        public Func<Vector3> read = () => Vector3.Zero;
        public readonly Dictionary<int, Vector3> at = new();
        protected override void FixedUpdate()
        {
            int t = LevelStatus.levelFullTimeMS;
            // Run time is in hundredths of a second, so multiples of 10 are tenths. Zero is
            // skipped because the clock also reads 0 before the run starts.
            if (t > 0 && t % 10 == 0) at[t] = read();
        }
    }

    [Fact]
    public void A_finished_hard_run_comes_back_as_the_ghost_that_races_the_next_one()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        string id = Prefs.GetString(PrefsKeys.NextMapID);
        var first = new SceneObject("Probe").AddComponent(new PathProbe { read = () => LevelKit.Ball.Transform.Position });
        kit.UntilPlaying();
        Assert.True(WholeRunTests.PlayToTheEnd(kit, level, "Level1", out int at, out int length), $"the first run did not finish: route point {at} of {length}");
        int runTime = level.Result!.GetComponent<Result>()!.finalTimeMS;
        // The finished run reaches its SR and HS files only after the promotion delay, so looking
        // sooner could find nothing.
        kit.Host.Seconds(Recorder.PromotionDelay + 0.2);
        string sr = SaveData.Ghost("SR", id);
        Assert.True(KeyedFile.FileExists(sr) && KeyedFile.FileExists(SaveData.Ghost("HS", id)));
        Assert.Equal(runTime, KeyedFile.Load<int>("TimeMS", sr));
        var path = new Dictionary<int, Vector3>(first.at);

        // The same course in speed-run ghost mode: nobody steers, the ghost runs the first run again.
        level = kit.Open(1, beforeLoad: () => Prefs.SetInt(PrefsKeys.GhostMode, PlayMode.SpeedRunGhost));
        var ghost = SceneObject.FindObjectOfType<TransformReader>()!;
        var second = new SceneObject("Probe").AddComponent(new PathProbe { read = () => ghost.Transform.Position });
        kit.UntilPlaying();
        Assert.True(ghost.SceneObject.ActiveSelf, "no ghost in speed-run ghost mode");
        // Stops a tenth of a second short of the recorded end, where the ghost still has samples
        // ahead of it.
        kit.Host.Until(() => LevelStatus.levelFullTimeMS >= runTime - 10, runTime + 1000);

        int compared = 0;
        foreach (var (t, p) in path)
        {
            // Leaves out the last tenth, and times at which the second probe noted nothing.
            if (t >= runTime - 10 || !second.at.TryGetValue(t, out var g)) continue;
            Assert.True(Vector3.Distance(p, g) < 0.01f, $"at {t} the ghost is at {g}, the run was at {p}");
            compared++;
        }
        // Keeps the skips above from hiding a failure. A run of 6000 gives 598 times below 5990,
        // and at least 600 - 2 must have been compared.
        Assert.True(compared >= runTime / 10 - 2, $"only {compared} of {runTime / 10} samples compared");
    }

    [Fact]
    public void Racing_a_course_that_has_no_stored_run_tells_the_player_so()
    {
        using var kit = new LevelKit();
        kit.Open(1, beforeLoad: () => Prefs.SetInt(PrefsKeys.GhostMode, PlayMode.SpeedRunGhost));
        var banner = NoticeBanner.Ensure();
        Assert.True(kit.Host.Until(() => banner.ShownText?.StartsWith("No ghost to race", StringComparison.Ordinal) == true, 600),
            "nothing told the player that there is no ghost");
        // Passes both when there is no reader and when its object is inactive.
        Assert.False(SceneObject.FindObjectOfType<TransformReader>()?.SceneObject.ActiveSelf ?? false);
    }
}
