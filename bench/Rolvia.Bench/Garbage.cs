namespace Rolvia.Bench;

/// <summary>What a sampled frame of play was doing, for the bytes it allocated.</summary>
internal enum FrameKind
{
    /// <summary>The ball rolling, machinery moving, labels changing: the play that must make no garbage.</summary>
    Steady,
    /// <summary>From the lost life to the ball moving again (the fade, the reload, the new start).</summary>
    LostLife,
    /// <summary>The first seconds of play after a lost life: the rebuilt level's warm-up.</summary>
    AfterReload,
    /// <summary>A save point taken (from the moment it is reached until its snapshot is written) or another save file written (a counted deed).</summary>
    Saved,
    /// <summary>A switch pad changing the ball: from the pad taking the ball to its burst being put away.</summary>
    BallSwitch,
    /// <summary>A storm's lightning strike: the flash is a new object and the next wait a log line.</summary>
    Lightning,
}

/// <summary>One frame of a sample: its section (0 at 60 frames a second, 1 at 100), bytes, physics steps, time and kind.</summary>
internal readonly record struct SampledFrame(int Section, long Bytes, int Steps, double Us, FrameKind Kind);

/// <summary>
/// The bytes of a sample of play, steady frames apart from events. The steady bytes of each section
/// are split into bytes per physics step and bytes per frame, from the two ratios of steps to frames
/// the sections have. Events are summed by kind: a lost life or a save inside the sample can then
/// neither hide steady garbage nor pass its own off as steady.
/// </summary>
internal sealed class Garbage
{
    private static readonly int Kinds = Enum.GetValues<FrameKind>().Length;
    private readonly long[] bytes = new long[Kinds];
    private readonly int[] frames = new int[Kinds];

    public double PerStep { get; private init; }
    public double PerFrame { get; private init; }

    public static Garbage Of(IReadOnlyList<SampledFrame> sample)
    {
        Span<double> sectionBytes = stackalloc double[2], steps = stackalloc double[2], count = stackalloc double[2];
        var g = new Garbage();
        foreach (var f in sample)
        {
            g.bytes[(int)f.Kind] += f.Bytes;
            g.frames[(int)f.Kind]++;
            if (f.Kind != FrameKind.Steady) continue;
            sectionBytes[f.Section] += f.Bytes;
            steps[f.Section] += f.Steps;
            count[f.Section]++;
        }
        // bytes = steps * perStep + frames * perFrame, once per section.
        double det = steps[0] * count[1] - steps[1] * count[0];
        double perStep, perFrame;
        if (Math.Abs(det) > 1e-9)
        {
            perStep = (sectionBytes[0] * count[1] - sectionBytes[1] * count[0]) / det;
            perFrame = (steps[0] * sectionBytes[1] - steps[1] * sectionBytes[0]) / det;
        }
        else
        {
            // One section only (the other was all events): every byte is charged to the frames.
            perStep = 0;
            int n = g.frames[(int)FrameKind.Steady];
            perFrame = n > 0 ? g.bytes[(int)FrameKind.Steady] / (double)n : 0;
        }
        // A split that comes out below zero on one side still leaves the bytes on the other: steady
        // garbage cannot come out as nothing.
        return new Garbage { PerStep = Math.Max(0, perStep), PerFrame = Math.Max(0, perFrame) }.With(g);
    }

    private Garbage With(Garbage counts)
    {
        counts.bytes.CopyTo(bytes, 0);
        counts.frames.CopyTo(frames, 0);
        return this;
    }

    public string Steady => $"steady play {PerStep:F1} B/step, {PerFrame:F1} B/frame ({bytes[0]} B over {frames[0]} frames)";

    /// <summary>Each kind of event the sample met, with its bytes and frames.</summary>
    public string Events
    {
        get
        {
            var met = Enumerable.Range(1, Kinds - 1).Where(k => frames[k] > 0).Select(k => $"{Describe((FrameKind)k)} {bytes[k]} B over {frames[k]} frames").ToList();
            return met.Count == 0 ? "no events" : "apart: " + string.Join(", ", met);
        }
    }

    public static string Describe(FrameKind kind) => kind switch
    {
        FrameKind.LostLife => "a lost life",
        FrameKind.AfterReload => $"the first {PlayBench.SettleAfterReload:F0} s after a lost life",
        FrameKind.Saved => "a save point or a save file written",
        FrameKind.BallSwitch => "a ball switch",
        FrameKind.Lightning => "lightning",
        _ => "steady play",
    };
}
