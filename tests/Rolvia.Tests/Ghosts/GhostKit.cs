using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Ghosts;

/// <summary>A headless engine with a stand-in ball and a recorder, and a way to write ghost files by hand.</summary>
internal sealed class GhostKit : IDisposable
{
    public const string Level = "100001";
    public HeadlessHost Host { get; }

    public GhostKit()
    {
        GameTypes.Register();
        ClassState.ResetAll();
        Log.WriteToConsole = false;
        Host = new HeadlessHost();
        Prefs.DeleteAll();
    }

    /// <summary>A ball the recorder samples: the current ball object of the run.</summary>
    public SceneObject Ball(GE.BallType type = GE.BallType.WoodenBall)
    {
        var ball = new SceneObject("TestBall");
        BallSwitcher.currentBallObject = ball;
        BallSwitcher.currentBall = type;
        return ball;
    }

    public Recorder Recorder(int mode = PlayMode.Hard)
    {
        Prefs.SetInt(PrefsKeys.GhostMode, mode);
        var r = new SceneObject("Recorder") { Tag = Kelnort.Rolvia.Recorder.TagName }.AddComponent(new Recorder { levelID = Level });
        Host.Frames(1);
        return r;
    }

    /// <summary>Plays a run of <paramref name="timeMS"/> hundredths the way the level controller drives the recorder; <paramref name="each"/> moves the ball per step.</summary>
    public void Run(Recorder r, int timeMS, int score, Action<int>? each = null)
    {
        LevelStatus.levelFullTimeMS = 0;
        r.StartRecording();
        r.GetInfoToRecord(0);
        for (int t = 1; t <= timeMS; t++)
        {
            LevelStatus.levelFullTimeMS = t;
            each?.Invoke(t);
            if (t % 10 == 0) r.GetInfoToRecord(t / 10);
        }
        r.StopRecording(timeMS, score);
        Host.Seconds(Kelnort.Rolvia.Recorder.PromotionDelay + 0.1);
    }

    /// <summary>Writes a ghost record by hand: sample n at (n, 0, 2n).</summary>
    public static void WriteGhost(string path, int samples, int timeMS, int score, string level = Level, Action<KeyedFileCache>? change = null)
    {
        var f = new KeyedFileCache(path);
        f.Save(GhostRecord.LevelKey, level);
        f.Save(GhostRecord.PlayerKey, "100001");
        f.Save(GhostRecord.TimeKey, timeMS);
        f.Save(GhostRecord.ScoreKey, score);
        f.Save(GhostRecord.SaveTimeKey, "7/4 2026");
        for (int n = 0; n < samples; n++)
            f.Save(GhostRecord.TransformPrefix + n, new TransformRecord(new Vector3(n, 0, 2 * n), Quaternion.Identity, Vector3.One));
        change?.Invoke(f);
        f.Sync();
    }

    public void Dispose()
    {
        ClassState.ResetAll();
        Prefs.DeleteAll();
        Host.Dispose();
    }
}
