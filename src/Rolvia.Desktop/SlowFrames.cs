using System.Diagnostics;
using System.Globalization;
using Rolvia.Platform.Logging;

namespace Rolvia.Desktop;

/// <summary>
/// What the slowest frames of a course bench spent their time on: the frame's own work split into the
/// engine's tick and the drawing, the collections and the collector's pause in it, the bytes the game
/// thread and the whole process allocated, and the log lines written meanwhile (a reload, a save
/// point, a piece of music arriving). A hitch is found by reading these lines, not by guessing.
/// </summary>
internal sealed class SlowFrames
{
    private const int Shown = 12;
    private const double Hitch = 25.0;

    private readonly record struct Frame(int Index, double Work, double Draw, int Gen0, int Gen1, int Gen2, double PauseMs,
        long ThreadBytes, long ProcessBytes, string? Said, string? Passes, string? Marked);

    private readonly List<Frame> frames = new(8192);
    private long started;
    private int gen0, gen1, gen2;
    private TimeSpan pause;
    private long processBytes;
    private string? said, marked;
    private int index;

    public SlowFrames() => Log.LineLogged += Heard;

    private void Heard(string line)
    {
        // Only the game thread's lines belong to the frame being timed.
        if (Environment.CurrentManagedThreadId != gameThread) return;
        said = said == null ? line : said.Length < 160 ? said + " | " + line : said;
    }

    private int gameThread = -1;

    /// <summary>At the start of a frame, before input is polled.</summary>
    public void Begin()
    {
        gameThread = Environment.CurrentManagedThreadId;
        started = Stopwatch.GetTimestamp();
        gen0 = GC.CollectionCount(0);
        gen1 = GC.CollectionCount(1);
        gen2 = GC.CollectionCount(2);
        pause = GC.GetTotalPauseDuration();
        processBytes = GC.GetTotalAllocatedBytes(false);
        said = null;
        marked = null;
    }

    /// <summary>Names the frame being timed (a reload) so the report shows it whatever its time.</summary>
    public void Mark(string what) => marked = what;

    /// <summary>At the end of a measured frame, after drawing.</summary>
    public void End(double drawMs, long threadBytes, Rendering.PassTimes? passes = null)
    {
        if (started == 0) return;
        double work = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        // Only a slow frame's passes are written out: a line every frame would be the bench's own garbage.
        string? passLine = work > Hitch ? passes?.LastFrame() : null;
        frames.Add(new Frame(index++, work, drawMs, GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
            (GC.GetTotalPauseDuration() - pause).TotalMilliseconds, threadBytes, GC.GetTotalAllocatedBytes(false) - processBytes, said, passLine, marked));
    }

    /// <summary>One line per slowest frame, slowest first, each tagged "slow COURSE:".</summary>
    public void Report(string course, TextWriter to)
    {
        string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
        to.WriteLine($"slow {course}: {frames.Count(f => f.Work > Hitch)} of {frames.Count} frames took over {F(Hitch)} ms of work");
        foreach (var f in frames.OrderByDescending(f => f.Work).Take(Shown)) Line(f, "");
        // A busy machine slows the drawing of every frame alike; work off the drawing stands out by itself.
        foreach (var f in frames.OrderByDescending(f => f.Work - f.Draw).Take(Shown / 2)) Line(f, "off the drawing: ");
        foreach (var f in frames.Where(f => f.Marked != null)) Line(f, f.Marked + ": ");
        foreach (var f in frames.Where(f => f.ThreadBytes > 64 * 1024).OrderByDescending(f => f.ThreadBytes).Take(3)) Line(f, "allocating: ");

        void Line(Frame f, string what) => to.WriteLine($"slow {course}: {what}frame {f.Index} {F(f.Work)} ms (draw {F(f.Draw)}, tick and present {F(f.Work - f.Draw)}); "
                + $"gc {f.Gen0}/{f.Gen1}/{f.Gen2} paused {F(f.PauseMs)} ms; {f.ThreadBytes / 1024} KB game thread, {f.ProcessBytes / 1024} KB process"
                + (f.Passes is { Length: > 0 } ? $"; passes: {f.Passes}" : "") + (f.Said != null ? $"; log: {f.Said}" : ""));
    }
}
