using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Rolvia.Bench;

/// <summary>CPU cost of the UI per frame: input and animation over the demo window, and building its draw list.</summary>
public sealed class UiBench : IBench
{
    public string Name => "ui";
    public string Description => "UI stage update and draw-list build for the demo window; bytes allocated per frame";

    public void Run(string[] args)
    {
        using var host = new HeadlessHost();
        var panel = UiDemo.Show(host.Engine, animate: false);
        var stage = UiSystem.Of(host.Engine).Stage;
        host.Input.PointerMove(new Vector2(400, 300));   // over the level list: hover tracking runs
        host.Frames(10);

        var update = Measure.Run(() => stage.Update(host.Input, 0.016f, 0.016f), warmup: 200, samples: 2000);
        int commands = 0;
        var draw = Measure.Run(() => commands = stage.BuildDrawList().Count, warmup: 200, samples: 2000);
        Console.WriteLine($"ui: stage update median {update.MedianUs:F1} us (min {update.MinUs:F1}), {update.BytesPerOp:F0} bytes/frame");
        Console.WriteLine($"ui: draw list median {draw.MedianUs:F1} us (min {draw.MinUs:F1}), {draw.BytesPerOp:F0} bytes/frame, {commands} commands");
        _ = panel;
    }
}
