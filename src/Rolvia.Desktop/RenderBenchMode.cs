using System.Globalization;
using Rolvia.Platform;

namespace Rolvia.Desktop;

/// <summary>
/// The render measurement run by <c>--bench-render</c>: no frame cap, a warm-up, then per-frame
/// wall time, draw calls and vertices over the given number of frames, printed as medians.
/// </summary>
internal static class RenderBenchMode
{
    public const int WarmupFrames = 60;

    public static void Attach(DesktopHost host, int frames)
    {
        host.TargetFps = 0;
        var times = new List<double>(frames);
        var draws = new List<int>(frames);
        var shadowDraws = new List<int>(frames);
        var verts = new List<long>(frames);
        var renderMs = new List<double>(frames);
        int seen = 0;
        host.FrameDone = (h, dt) =>
        {
            seen++;
            // The frame time of frame n is measured at the start of frame n + 1, so skip one more.
            if (seen <= WarmupFrames + 1) return;
            var s = h.World.Stats;
            times.Add(dt * 1000.0);
            draws.Add(s.DrawCalls);
            shadowDraws.Add(s.ShadowDrawCalls);
            verts.Add(s.Vertices);
            renderMs.Add(s.FrameMilliseconds);
            if (times.Count >= frames)
            {
                h.QuitRequested = true;
                var st = h.World.Stats;
                string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);
                Console.WriteLine($"render bench: {RenderBenchPieces(h)} static pieces, {h.ScreenWidth}x{h.ScreenHeight}, quality {h.World.Quality.Level}, {times.Count} frames after {WarmupFrames} warm-up");
                Console.WriteLine($"  frame time median {F(Median(times))} ms (min {F(times.Min())}, max {F(times.Max())}) = {F(1000.0 / Median(times))} fps");
                Console.WriteLine($"  draw-and-present median {F(Median(renderMs))} ms");
                Console.WriteLine($"  draw calls median {Median(draws.Select(x => (double)x).ToList())} (shadow pass {Median(shadowDraws.Select(x => (double)x).ToList())}), vertices median {Median(verts.Select(x => (double)x).ToList())}");
                Console.WriteLine($"  static chunks {st.StaticChunks}, instanced draws {st.InstancedDraws}, particles {st.Particles}");
            }
        };
    }

    private static int RenderBenchPieces(DesktopHost h) => h.World.Batcher.RendererCount;

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }
}
