/*
 * Tests how a run is sampled and which ghost files it ends up in. GhostKit.Run drives the recorder
 * in the order it needs: StartRecording, a sample at index 0, one sample per tenth of a second,
 * StopRecording, then a wait for the promotion. Promotion compares the run with what is stored and
 * replaces the speed-run file, the high-score file or the mode's own file. Tests that call the
 * recorder directly keep the same order and check the files after the wait.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Ghosts;

public sealed class RecorderTests
{
    private static string Sr => SaveData.Ghost("SR", GhostKit.Level);
    private static string Hs => SaveData.Ghost("HS", GhostKit.Level);

    [Fact]
    public void A_run_is_sampled_every_tenth_of_a_second_from_index_zero_with_type_changes_only()
    {
        using var kit = new GhostKit();
        var ball = kit.Ball(GE.BallType.StoneBall);
        var r = kit.Recorder();
        // The callback runs before the sample of its step, so sample n holds the ball as placed at
        // t = 10n.
        kit.Run(r, 1234, 2000, t =>
        {
            ball.Transform.Position = new Vector3(t * 0.01f, 0, 0);
            if (t == 1234) BallSwitcher.currentBall = GE.BallType.IceBall;
        });

        var keys = KeyedFile.GetKeys(Sr);
        // "Transform" has nine letters, so the rest of the key is the index. It is parsed before
        // sorting, because as text "10" would come before "2".
        var samples = keys.Where(k => k.StartsWith("Transform", StringComparison.Ordinal)).Select(k => int.Parse(k[9..])).OrderBy(n => n).ToArray();
        Assert.Equal(Enumerable.Range(0, 124), samples);   // 0 … 123: 12.34 s has no sample 124 before the end
        // Sample 12 is taken at t = 120, where the ball stands at 120 × 0.01 = 1.2.
        Assert.Equal(1.2f, KeyedFile.Load<TransformRecord>("Transform12", Sr).Position.X, 4);
        // The stone ball differs from the wooden start, so it is written at 0; the ice ball comes in at 12.34 s, after the last sample.
        Assert.Equal(new[] { "BallType0" }, keys.Where(k => k.StartsWith("BallType", StringComparison.Ordinal)).ToArray());
        Assert.Equal(1234, KeyedFile.Load<int>("TimeMS", Sr));
        Assert.Equal(2000, KeyedFile.Load<int>("Score", Sr));
        Assert.Matches(@"^\d{1,2}/\d{1,2} \d{4}$", KeyedFile.Load<string>("SaveTime", Sr));
        Assert.Equal(GhostKit.Level, KeyedFile.Load<string>("LevelID", Sr));
        Assert.Equal(GhostRecord.FormatVersion, KeyedFile.Load<int>(GhostRecord.FormatKey, Sr));
        // With nothing stored before, one run becomes both the fastest and the highest-scoring
        // one.
        Assert.True(KeyedFile.FileExists(Hs));
        // The temporary file must be gone once the run has been promoted.
        Assert.False(KeyedFile.FileExists(SaveData.GhostTemp));
    }

    [Fact]
    public void A_wooden_start_writes_no_type_and_a_change_is_written_with_the_next_sample()
    {
        using var kit = new GhostKit();
        kit.Ball(GE.BallType.WoodenBall);
        var r = kit.Recorder();
        // The type changes at 1234, between samples. The next sample is taken at 1240, so the key
        // carries index 124.
        kit.Run(r, 1300, 100, t => { if (t == 1234) BallSwitcher.currentBall = GE.BallType.IceBall; });
        var types = KeyedFile.GetKeys(Sr).Where(k => k.StartsWith("BallType", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "BallType124" }, types);
        Assert.Equal((int)GE.BallType.IceBall, KeyedFile.Load<int>("BallType124", Sr));
    }

    [Fact]
    public void The_same_index_sampled_twice_keeps_the_later_pose()
    {
        using var kit = new GhostKit();
        var ball = kit.Ball();
        var r = kit.Recorder();
        r.StartRecording();
        r.GetInfoToRecord(0);
        // The ball moves between two samples of the same index. Had the first been kept,
        // Transform0 would not read 5.
        ball.Transform.Position = new Vector3(5, 0, 0);
        r.GetInfoToRecord(0);
        r.GetInfoToRecord(1);
        r.StopRecording(10, 1);
        // Gives the delayed promotion time to happen, as Run is not used here.
        kit.Host.Seconds(2.1);
        Assert.Equal(5f, KeyedFile.Load<TransformRecord>("Transform0", Sr).Position.X);
    }

    // Stored SR/HS time and score, then the new run's; which files it replaces. Equal never replaces.
    [Theory]
    [InlineData(3000, 2000, 2500, 1500, true, false)]   // faster, lower score: speed-run only
    [InlineData(3000, 2000, 3500, 2500, false, true)]   // slower, higher score: high score only
    [InlineData(3000, 2000, 3000, 2000, false, false)]  // equal on both: neither
    [InlineData(3000, 2000, 2000, 2500, true, true)]    // better on both
    public void Promotion_replaces_only_what_the_run_beats(int storedTime, int storedScore, int time, int score, bool srReplaced, bool hsReplaced)
    {
        using var kit = new GhostKit();
        GhostKit.WriteGhost(Sr, 3, storedTime, storedScore);
        // Both files start with the same time and score, so each row shows which of the two
        // measures decided for which file.
        GhostKit.WriteGhost(Hs, 3, storedTime, storedScore);
        kit.Ball();
        kit.Run(kit.Recorder(), time, score);
        Assert.Equal(srReplaced ? time : storedTime, KeyedFile.Load<int>("TimeMS", Sr));
        Assert.Equal(hsReplaced ? score : storedScore, KeyedFile.Load<int>("Score", Hs));
    }

    [Theory]
    [InlineData(PlayMode.FortyFive, "45", "TimeMS", 900, 1000)]   // 45-degree: the faster run wins
    [InlineData(PlayMode.Bounce, "BO", "Score", 1100, 1000)]      // bounce: the higher score wins
    public void Mode_runs_go_to_their_own_file_and_leave_the_speed_and_score_ghosts(int mode, string prefix, string key, int value, int stored)
    {
        using var kit = new GhostKit();
        string target = SaveData.Ghost(prefix, GhostKit.Level);
        GhostKit.WriteGhost(target, 3, 1000, 1000);
        kit.Ball();
        var r = kit.Recorder(mode);
        // The measure that does not count stays equal to the stored 1000, so the replacement can
        // come only from the mode's own one.
        kit.Run(r, key == "TimeMS" ? value : 1000, key == "Score" ? value : 1000);
        Assert.Equal(value, KeyedFile.Load<int>(key, target));
        // Guards the rows: if the two numbers were equal, the check above would pass even without
        // a replacement.
        Assert.NotEqual(stored, value);
        Assert.False(KeyedFile.FileExists(Sr));
        Assert.False(KeyedFile.FileExists(Hs));
    }

    [Fact]
    public void A_run_started_at_a_save_point_records_nothing()
    {
        using var kit = new GhostKit();
        kit.Ball();
        var r = kit.Recorder();
        // Set before Run starts the recording; a target progress of 1 marks a start at a save
        // point.
        Prefs.SetInt(PrefsKeys.TargetProgress, 1);
        kit.Run(r, 500, 900);
        Assert.Equal(0, r.SampleCount);
        Assert.False(KeyedFile.FileExists(Sr));
        Assert.False(KeyedFile.FileExists(SaveData.GhostTemp));
    }

    [Fact]
    public void Leaving_the_score_screen_at_once_still_keeps_the_finished_run()
    {
        using var kit = new GhostKit();
        kit.Ball();
        var r = kit.Recorder();
        r.StartRecording();
        r.GetInfoToRecord(0);
        r.GetInfoToRecord(1);
        r.StopRecording(10, 5);
        // Called straight after StopRecording, before the delay has passed. The finished run must
        // still reach its file, though the recorder object itself is gone at the end.
        Recorder.DiscardRun();       // the player leaves before the promotion
        kit.Host.Seconds(2.1);
        Assert.True(KeyedFile.FileExists(Sr));
        Assert.Null(SceneObject.FindWithTag(Recorder.TagName));
    }

    [Fact]
    public void Steady_sampling_allocates_nothing()
    {
        using var kit = new GhostKit();
        kit.Ball();
        var r = kit.Recorder();
        r.StartRecording();
        // The first hundred samples take the one-time costs, such as compiling the method, out of
        // the measurement.
        for (int n = 0; n < 100; n++) r.GetInfoToRecord(n);   // warm
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 5900 samples are 590 seconds of play. A buffer that had to grow within that span would
        // show up as allocated bytes. The run is not stopped, so writing the file stays out of the
        // figure.
        for (int n = 100; n < 6000; n++) r.GetInfoToRecord(n);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
