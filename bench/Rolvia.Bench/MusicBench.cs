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
    }
}
