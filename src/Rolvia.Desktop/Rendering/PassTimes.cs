using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Rolvia.Desktop.Rendering;

/// <summary>
/// Where a frame's drawing time goes, pass by pass. A software renderer draws lazily, so each mark
/// flushes and waits for the pixels (glFinish) before reading the clock: the total grows a little,
/// but each pass is charged for its own pixels. Off unless the course bench asks for it.
/// </summary>
public sealed class PassTimes
{
    public enum Pass { Shadow, Minimap, Solids, Sky, SeeThrough, Particles, Post, Ui, Present, Count }

    private static readonly string[] Names = ["shadow map", "minimap", "solids", "sky", "see-through (clouds)", "particles", "post-process", "ui", "present"];

    private readonly List<double>[] samples = new List<double>[(int)Pass.Count];

    private readonly double[] frame = new double[(int)Pass.Count];
    private long last;

    public PassTimes()
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = new List<double>(8192);
    }

    /// <summary>Starts the frame's clock once earlier work has finished.</summary>
    public void Begin()
    {
        Array.Clear(frame);
        Rlgl.DrawRenderBatchActive();
        Gl.Finish();
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Charges the time since the last mark to <paramref name="pass"/>.</summary>
    public void Mark(Pass pass)
    {
        Rlgl.DrawRenderBatchActive();
        Gl.Finish();
        long now = Stopwatch.GetTimestamp();
        frame[(int)pass] += (now - last) * 1000.0 / Stopwatch.Frequency;
        last = now;
    }

    /// <summary>Keeps the frame's figures (called for measured frames only).</summary>
    public void Keep()
    {
        for (int i = 0; i < frame.Length; i++) samples[i].Add(frame[i]);
    }

    /// <summary>The passes of the frame just drawn that took a millisecond or more, e.g. "solids 9.1, ui 1.2".</summary>
    public string LastFrame()
    {
        var parts = new List<string>();
        for (int i = 0; i < frame.Length; i++)
            if (frame[i] >= 1.0) parts.Add($"{Names[i]} {frame[i].ToString("F1", CultureInfo.InvariantCulture)}");
        return string.Join(", ", parts);
    }

    /// <summary>One line: the median milliseconds of each pass over the kept frames.</summary>
    public string Summary()
    {
        var parts = new List<string>();
        double sum = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            if (s.Count == 0) continue;
            s.Sort();
            double m = s[s.Count / 2];
            sum += m;
            parts.Add($"{Names[i]} {m.ToString("F1", CultureInfo.InvariantCulture)}");
        }
        return string.Join(", ", parts) + $" (sum of medians {sum.ToString("F1", CultureInfo.InvariantCulture)} ms)";
    }
}
