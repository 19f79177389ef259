/*
 * Times the synthesis of the ball sounds, then loads the sandbox in a headless game, sets the ball
 * rolling and times the tick.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Bench;

/// <summary>What the ball costs: making its 41 sounds at start-up, and a frame of the sandbox with the ball rolling.</summary>
public sealed class BallBench : IBench
{
    public string Name => "balls";
    public string Description => "synthesis of every ball sound; a sandbox tick (physics step + frame) with the ball rolling";

    public void Run(string[] args)
    {
        int frames = 0;
        // The lambda also keeps the sample count that the build returns; divided by 44100 it gives
        // the seconds of audio, so 441,000 would print as 10.0 s.
        var synth = Measure.Run(() => frames = BallSounds.BuildAllUncached(), warmup: 1, samples: 5);
        Console.WriteLine($"balls: all ball sounds ({frames / 44100f:F1} s of audio) median {synth.MedianUs / 1000:F0} ms (min {synth.MinUs / 1000:F0}), {synth.BytesPerOp / 1048576:F0} MiB allocated");

        using var host = new HeadlessHost();
        GameBoot.Install(host.Engine);
        var build = Measure.Run(() => host.Load(SandboxScene.Name), warmup: 1, samples: 5);
        Console.WriteLine($"balls: sandbox load median {build.MedianUs / 1000:F1} ms");
        host.Frames(50);
        // Both keys stay down for the rest of the run, so the ball is still being pushed while the
        // ticks are measured.
        host.Input.KeyDown(KeyCode.UpArrow);
        host.Input.KeyDown(KeyCode.RightArrow);
        host.Frames(50);
        var tick = Measure.Run(() => host.Engine.Tick(0.01), warmup: 200, samples: 2000);
        Console.WriteLine($"balls: sandbox tick median {tick.MedianUs:F0} us (min {tick.MinUs:F0}, max {tick.MaxUs:F0}), {tick.BytesPerOp:F0} B per tick");
    }
}
