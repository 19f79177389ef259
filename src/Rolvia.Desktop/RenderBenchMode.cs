using System.Globalization;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Desktop;

/// <summary>
/// The render measurement run by <c>--bench-render</c>: no frame cap; the 2,000-piece scene seen
/// first from a play camera, then from an overlook of the whole course. Each view gets a warm-up,
/// then per-frame wall time, draw calls and vertices over the given number of frames, printed as medians.
/// </summary>
internal static class RenderBenchMode
{
    public const int WarmupFrames = 60;

    private sealed class Phase(string name)
    {
        public readonly string Name = name;
        public readonly List<double> Times = new(), Drawing = new();
        public readonly List<double> Draws = new(), ShadowDraws = new(), Vertices = new(), Chunks = new(), Instanced = new();
    }

    public static void Attach(DesktopHost host, int frames)
    {
        host.TargetFps = 0;
        BenchCamera.Overlook = false;
        var phases = new[] { new Phase("play view"), new Phase("overlook of the whole course") };
        int phase = 0, seen = 0;
        host.FrameDone = (h, dt) =>
        {
            seen++;
            // A frame's time is known at the start of the next one, so one more frame is skipped.
            if (seen <= WarmupFrames + 1) return;
            var p = phases[phase];
            var s = h.World.Stats;
            p.Times.Add(dt * 1000.0);
            p.Drawing.Add(s.FrameMilliseconds);
            p.Draws.Add(s.DrawCalls);
            p.ShadowDraws.Add(s.ShadowDrawCalls);
            p.Vertices.Add(s.Vertices);
            p.Chunks.Add(s.StaticChunks);
            p.Instanced.Add(s.InstancedDraws);
            if (p.Times.Count < frames) return;
            Report(h, p);
            if (++phase < phases.Length) { BenchCamera.Overlook = true; seen = 0; }
            else h.QuitRequested = true;
        };
    }

    private static void Report(DesktopHost h, Phase p)
    {
        string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);
        double m = Median(p.Times);
        Console.WriteLine($"render bench, {p.Name}: {h.World.Batcher.RendererCount} static pieces, {h.ScreenWidth}x{h.ScreenHeight}, quality {h.World.Quality.Level}, {p.Times.Count} frames after {WarmupFrames} warm-up");
        Console.WriteLine($"  frame time median {F(m)} ms ({F(1000.0 / m)} fps; min {F(p.Times.Min())}, max {F(p.Times.Max())})");
        Console.WriteLine($"  drawing (submitting the frame, before the swap) median {F(Median(p.Drawing))} ms");
        Console.WriteLine($"  draw calls median {Median(p.Draws)} (shadow pass {Median(p.ShadowDraws)}), vertices median {Median(p.Vertices)}, static chunks {Median(p.Chunks)}, instanced draws {Median(p.Instanced)}");
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }
}
