using Rolvia.Platform;

namespace Rolvia.Bench;

/// <summary>Cost of the loop itself: 10,000 live objects with one component each.</summary>
public sealed class DispatchBench : IBench
{
    public string Name => "dispatch";
    public string Description => "frame and fixed-step dispatch over 10,000 objects; bytes allocated per step";

    private sealed class Spinner : Component
    {
        public float Acc;
        protected override void Update() => Acc += Time.DeltaTime;
        protected override void FixedUpdate() => Acc -= Time.FixedDeltaTime;
    }

    public void Run(string[] args)
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        for (int i = 0; i < 10_000; i++) new SceneObject($"O{i}").AddComponent<Spinner>();
        host.Frames(10);

        // A 0.01 s frame runs exactly one fixed step and one frame update.
        var both = Measure.Run(() => engine.Tick(0.01), warmup: 200, samples: 2000);
        // A 0.001 s frame never reaches a fixed step: the frame half alone.
        var frameOnly = Measure.Run(() => engine.Tick(0.001), warmup: 200, samples: 2000);
        Console.WriteLine($"dispatch: frame+fixed median {both.MedianUs:F1} us (min {both.MinUs:F1}), {both.BytesPerOp:F1} bytes/tick");
        Console.WriteLine($"dispatch: frame only median {frameOnly.MedianUs:F1} us (min {frameOnly.MinUs:F1}), {frameOnly.BytesPerOp:F1} bytes/tick");
        Console.WriteLine($"dispatch: fixed step ~{both.MedianUs - frameOnly.MedianUs:F1} us for 10000 components");
    }
}
