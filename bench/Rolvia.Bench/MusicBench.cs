using Kelnort.Rolvia;

namespace Rolvia.Bench;

/// <summary>How long the composed pieces take to render: the work a worker thread does before a piece can start.</summary>
public sealed class MusicBench : IBench
{
    public string Name => "music";
    public string Description => "rendering of the composed pieces (the menu's, the busiest and the slowest), one thread each";

    public void Run(string[] args)
    {
        int[] pick = [(int)BGMManager.BGMType.MainMenu, (int)BGMManager.BGMType.ThunderStomDay, (int)BGMManager.BGMType.SnowyNight];
        double worst = 0;
        foreach (var t in pick)
        {
            var recipe = MusicTracks.All[t];
            var r = Measure.Run(() => MusicComposer.Render(recipe), warmup: 1, samples: 5);
            worst = Math.Max(worst, r.MedianUs);
            Console.WriteLine($"music: {recipe.Name} ({recipe.Seconds:0.0} s) median {r.MedianUs / 1000:F0} ms (min {r.MinUs / 1000:F0}), {r.BytesPerOp / 1048576:F0} MiB allocated");
        }
        Console.WriteLine($"music: worst median {worst / 1000:F0} ms per piece");
        Beside();
    }

    /// <summary>
    /// What composing on a worker costs the game's own thread: this thread does a millisecond of work
    /// at a time while the busiest piece is composed beside it, and the longest gap between two of its
    /// steps is what a frame would lose to the collector's pauses.
    /// </summary>
    private static void Beside()
    {
        var recipe = MusicTracks.All[(int)BGMManager.BGMType.ThunderStomDay];
        for (int round = 0; round < 3; round++)
        {
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            var pause = GC.GetTotalPauseDuration();
            var work = Task.Run(() => MusicComposer.Render(recipe));
            var (gap, took) = Spin(() => work.IsCompleted);
            string gc = $"collections {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}, paused {(GC.GetTotalPauseDuration() - pause).TotalMilliseconds:F1} ms";
            // The same time with nothing beside it: what the machine's other load alone costs.
            var alone = System.Diagnostics.Stopwatch.StartNew();
            var (quiet, _) = Spin(() => alone.Elapsed.TotalMilliseconds >= took);
            Console.WriteLine($"music beside play: longest stall of the game thread {gap:F1} ms while a piece composed ({took:F0} ms; {gc}), {quiet:F1} ms with nothing beside it");
        }
    }

    /// <summary>Steps of a millisecond until <paramref name="done"/>: the longest step's overrun, and the time taken.</summary>
    private static (double Gap, double Took) Spin(Func<bool> done)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        double last = 0, worst = 0;
        while (!done())
        {
            double until = sw.Elapsed.TotalMilliseconds + 1;
            while (sw.Elapsed.TotalMilliseconds < until) { }
            double now = sw.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, now - last - 1);
            last = now;
        }
        return (worst, sw.Elapsed.TotalMilliseconds);
    }
}
