using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Bench;

/// <summary>
/// Where the garbage of play comes from (<c>play where [COURSE]</c>): a course played along its route
/// as the play bench plays it, with the engine's allocation watch on, the bytes of every component
/// hook, system and scheduler pass summed by type and pass, and the frames that allocated.
/// </summary>
internal static class AllocationSources
{
    /// <summary>
    /// The play bench's own frames, after its warm-up session: five seconds of warm-up at 60 frames a second, then twelve
    /// seconds at 60 and twelve at 100, watched.
    /// </summary>
    public static void Report(int level)
    {
        // Warmed as the play bench warms, so what is listed is what its figure counts.
        CourseSession.Warm(level);
        using var session = new CourseSession(level);
        var host = session.Host;
        var pilot = session.Pilot;
        CourseSession.SettleBackgroundWork();
        for (int i = 0; i < 300; i++)
        {
            pilot.Steer(host.Input);
            host.Frames(1, 1 / 60.0);
        }
        var tally = new AllocationTally();
        var heard = new List<(int Frame, Type Type, string Pass, long Bytes)>(1 << 16);
        int frameIndex = 0;
        void Watch(object source, string pass, long bytes)
        {
            tally.Watch(source, pass, bytes);
            if (heard.Count < heard.Capacity) heard.Add((frameIndex, source.GetType(), pass, bytes));
        }
        long steer = 0, total = 0;
        var frameBytes = new long[1920];
        var level0 = SceneObject.Find(LevelStatus.ObjectName);
        host.Engine.AllocationWatch = Watch;
        try
        {
            for (frameIndex = 0; frameIndex < frameBytes.Length; frameIndex++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                pilot.Steer(host.Input);
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                host.Frames(1, frameIndex < 720 ? 1 / 60.0 : 0.01);
                long b2 = GC.GetAllocatedBytesForCurrentThread();
                steer += b1 - b0;
                total += b2 - b0;
                frameBytes[frameIndex] = b2 - b1;
            }
        }
        finally { host.Engine.AllocationWatch = null; }
        bool reloaded = SceneObject.Find(LevelStatus.ObjectName) != level0;
        Console.WriteLine($"course {level}: {total} B over {frameBytes.Length} frames{(reloaded ? "; a life was lost" : "")}; the pilot's steering {steer} B");
        foreach (var line in tally.Lines()) Console.WriteLine("  " + line);
        // The frames that allocated, with what they spent it on (a frame's first sight of a source
        // also counts the tally's own entry for it).
        foreach (int f in Enumerable.Range(0, frameBytes.Length).Where(f => frameBytes[f] > 0).Take(40))
        {
            var what = heard.Where(h => h.Frame == f).Select(h => $"{h.Type.Name}.{h.Pass} {h.Bytes}");
            Console.WriteLine($"  frame {f}: {frameBytes[f]} B: {string.Join(", ", what)}");
        }
    }
}
