/*
 * Takes one recorder through a ghost's life and times each stage: sampling the ball, writing a
 * full record, opening it and looking up poses in it. The stages run in order on shared state,
 * since the record that is read and searched is the one written just before.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Bench;

/// <summary>What ghosts cost: a sample during play, writing a 10-minute record, reading it back, and seeking in it.</summary>
public sealed class GhostBench : IBench
{
    public string Name => "ghosts";
    public string Description => "recorder sample per step, 10-minute record write and read, playback seek";

    public void Run(string[] args)
    {
        const int samples = 6000;   // ten minutes at one sample a tenth of a second
        const string level = "100001";
        using var host = new HeadlessHost();
        GameTypes.Register();
        Prefs.SetInt(PrefsKeys.GhostMode, PlayMode.Hard);
        var ball = new SceneObject("Ball");
        // The recorder is given no ball of its own, so the ball has to be put in this static field
        // before sampling starts.
        BallSwitcher.currentBallObject = ball;
        var recorder = new SceneObject("Recorder") { Tag = Recorder.TagName }.AddComponent(new Recorder { levelID = level });
        host.Frames(1);

        recorder.StartRecording();
        int n = 0;
        // Timed in batches of 100 samples: one sample is below the clock's resolution.
        var sample = Measure.Run(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                ball.Transform.Position = new Vector3(n * 0.1f, 0, n * 0.05f);
                // The index wraps after 5999 to 0, so however many batches run, it stays within a
                // ten-minute record.
                recorder.GetInfoToRecord(n++ % samples);
            }
        }, warmup: 5, samples: 200);
        // A batch is 100 samples, so microseconds * 1000 / 100 gives nanoseconds for one: a 5 us
        // batch is 50 ns a sample.
        double sampleNs = sample.MedianUs * 10, sampleBytes = sample.BytesPerOp / 100;
        Console.WriteLine($"ghosts: sample median {sampleNs:F0} ns, {sampleBytes:F1} B per sample");

        var write = Measure.Run(() =>
        {
            recorder.StartRecording();
            for (int i = 0; i < samples; i++) recorder.GetInfoToRecord(i);
            recorder.StopRecording(samples * 10, 1000);
            // The files are deleted or opened straight after this, so writing must be over when it
            // returns.
            recorder.StopRecordingThread();
            // Both records are removed so that each run writes them anew instead of meeting the
            // previous run's.
            KeyedFile.DeleteFile(SaveData.Ghost("SR", level));
            KeyedFile.DeleteFile(SaveData.Ghost("HS", level));
        }, warmup: 1, samples: 5);
        Console.WriteLine($"ghosts: write and promote a 10-minute record median {write.MedianUs / 1000:F0} ms");

        // The measured runs deleted their files, so one more record is written for the read and
        // seek tests.
        recorder.StartRecording();
        for (int i = 0; i < samples; i++) { ball.Transform.Position = new Vector3(i, 0, 0); recorder.GetInfoToRecord(i); }
        recorder.StopRecording(samples * 10, 1000);
        recorder.StopRecordingThread();
        string path = SaveData.Ghost("SR", level);
        GhostRecord? record = null;
        var read = Measure.Run(() => record = GhostRecord.Open(path, level), warmup: 1, samples: 5);
        Console.WriteLine($"ghosts: read a 10-minute record median {read.MedianUs / 1000:F0} ms");

        var rng = new Random(7);
        float sink = 0;
        var seek = Measure.Run(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                // Positions count ten to a sample, so the range covers the whole record. The
                // record was set by the read measurement above, and the time includes drawing the
                // random number.
                record!.TryPose(rng.Next(0, samples * 10), out var p, out _);
                // The sum is printed below, so the poses looked up are really used.
                sink += p.X;
            }
        }, warmup: 5, samples: 500);
        double seekNs = seek.MedianUs;   // microseconds per 1,000 seeks = nanoseconds per seek
        Console.WriteLine($"ghosts: seek to any position median {seekNs:F0} ns ({sink:F0})");
        Console.WriteLine($"ghosts: {sampleBytes:F0} B/sample, sample {sampleNs:F0} ns, seek {seekNs:F0} ns, read {read.MedianUs / 1000:F0} ms, write {write.MedianUs / 1000:F0} ms");
    }
}
