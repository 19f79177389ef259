using System.Diagnostics;
using System.Globalization;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Rolvia.Bench;

/// <summary>
/// The game thread's own slowest frames over a whole run, with no window: a course played along its
/// route at 60 frames a second to the result screen (a lost life forced on the way with
/// <c>--lose-life-at SECONDS</c>), each frame timed, with its collections, the bytes the game thread
/// allocated and the log lines written meanwhile. Without drawing, a busy machine cannot hide the
/// frames that stall on the game's own work (a reload, a save point, the result screen) among those
/// slowed by a shared processor. Arguments: [course] [--lose-life-at S]. Ends with
/// <c>hitches: worst N ms, N ms at the 99th percentile, N B on the game thread</c>.
/// </summary>
public sealed class HitchBench : IBench
{
    public string Name => "hitches";
    public string Description => "play a course headless to its result screen; the game thread's slowest frames and what they did";

    private readonly record struct Frame(int Index, double Ms, long Bytes, int Gen0, int Gen2, double PauseMs, string? Said);

    public void Run(string[] args)
    {
        int level = 1;
        double? loseAt = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--lose-life-at" && i + 1 < args.Length) loseAt = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else level = int.Parse(args[i], CultureInfo.InvariantCulture);
        }
        using var session = new CourseSession(level);
        var host = session.Host;
        var pilot = session.Pilot;
        string? said = null;
        void Heard(string line) { if (Environment.CurrentManagedThreadId == gameThread) said = said == null ? line : said.Length < 200 ? said + " | " + line : said; }
        gameThread = Environment.CurrentManagedThreadId;
        Log.LineLogged += Heard;
        var frames = new List<Frame>(40_000);
        long total = 0;
        double played = 0;
        bool lost = false;
        int resultFrames = -1;
        try
        {
            // To the destination and ten seconds past it: the result screen opens, its bars fill and its records are written.
            for (int i = 0; i < 60 * 900 && (resultFrames < 0 || resultFrames++ < 600); i++)
            {
                if (loseAt is { } at && !lost && played >= at && LevelStatus.canMove)
                {
                    lost = true;
                    SceneObject.Find(LevelStatus.ObjectName)?.GetComponent<LevelStatus>()?.Death();
                }
                pilot.Steer(host.Input);
                said = null;
                int g0 = GC.CollectionCount(0), g2 = GC.CollectionCount(2);
                var pause = GC.GetTotalPauseDuration();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Frames(1, 1 / 60.0);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
                total += bytes;
                played += 1 / 60.0;
                frames.Add(new Frame(i, ms, bytes, GC.CollectionCount(0) - g0, GC.CollectionCount(2) - g2, (GC.GetTotalPauseDuration() - pause).TotalMilliseconds, said));
                if (resultFrames < 0 && Destination.isInDestination) resultFrames = 0;
            }
        }
        finally { Log.LineLogged -= Heard; }

        string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
        Console.WriteLine($"course {level}: {frames.Count} frames ({F(played)} s of play){(resultFrames >= 0 ? ", to the result screen" : ", the destination not reached")}{(lost ? $", a life lost at {F(loseAt!.Value)} s" : "")}");
        foreach (var f in frames.OrderByDescending(f => f.Ms).Take(10))
            Console.WriteLine($"  frame {f.Index} ({F(f.Index / 60.0)} s): {F(f.Ms)} ms, {f.Bytes / 1024} KB, gc {f.Gen0}/{f.Gen2} paused {F(f.PauseMs)} ms{(f.Said != null ? "; log: " + f.Said : "")}");
        foreach (var f in frames.OrderByDescending(f => f.Bytes).Take(5))
            Console.WriteLine($"  allocating frame {f.Index} ({F(f.Index / 60.0)} s): {f.Bytes / 1024} KB, {F(f.Ms)} ms{(f.Said != null ? "; log: " + f.Said : "")}");
        var sorted = frames.Select(f => f.Ms).Order().ToList();
        Console.WriteLine($"hitches: worst {F(sorted[^1])} ms, {F(sorted[(int)(sorted.Count * 0.99)])} ms at the 99th percentile, {total} B on the game thread");
    }

    private int gameThread;
}
