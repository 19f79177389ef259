namespace Rolvia.Bench;

/// <summary>What a sampled frame of play was doing, for the bytes it allocated.</summary>
internal enum FrameKind
{
    /// <summary>The ball rolling, machinery moving, labels changing: the play that must make no garbage.</summary>
    Steady,
    /// <summary>From the lost life to the ball moving again (the fade, the reload, the new start).</summary>
    LostLife,
    /// <summary>A save point taken (from the moment it is reached until its snapshot is written) or another save file written (a counted deed): an event, reported apart.</summary>
    Saved,
    /// <summary>The first seconds of play after a lost life: the rebuilt level's warm-up, reported apart.</summary>
    AfterReload,
}

/// <summary>One frame of a sample: its section (0 at 60 frames a second, 1 at 100), bytes, physics steps, time and kind.</summary>
internal readonly record struct SampledFrame(int Section, long Bytes, int Steps, double Us, FrameKind Kind);

/// <summary>
/// The bytes of a sample of play, steady frames apart from events. The steady bytes of each section
/// are split into bytes per physics step and bytes per frame, from the two ratios of steps to frames
/// the sections have. Events are summed by kind: a lost life or a save inside the sample can then
/// neither hide steady garbage nor pass its own off as steady.
/// </summary>
internal readonly record struct Garbage(double PerStep, double PerFrame, long SteadyBytes, int SteadyFrames, long LostLifeBytes, int LostLifeFrames, long AfterBytes, int AfterFrames, long SavedBytes, int SavedFrames)
{
    public static Garbage Of(IReadOnlyList<SampledFrame> frames)
    {
        Span<double> bytes = stackalloc double[2], steps = stackalloc double[2], count = stackalloc double[2];
        long steady = 0, lost = 0, after = 0, saved = 0;
        int steadyFrames = 0, lostFrames = 0, afterFrames = 0, savedFrames = 0;
        foreach (var f in frames)
        {
            switch (f.Kind)
            {
                case FrameKind.LostLife: lost += f.Bytes; lostFrames++; continue;
                case FrameKind.Saved: saved += f.Bytes; savedFrames++; continue;
                case FrameKind.AfterReload: after += f.Bytes; afterFrames++; continue;
            }
            steady += f.Bytes;
            steadyFrames++;
            bytes[f.Section] += f.Bytes;
            steps[f.Section] += f.Steps;
            count[f.Section]++;
        }
        // bytes = steps * perStep + frames * perFrame, once per section.
        double det = steps[0] * count[1] - steps[1] * count[0];
        double perStep, perFrame;
        if (Math.Abs(det) > 1e-9)
        {
            perStep = (bytes[0] * count[1] - bytes[1] * count[0]) / det;
            perFrame = (steps[0] * bytes[1] - steps[1] * bytes[0]) / det;
        }
        else
        {
            // One section only (the other was all events): every byte is charged to the frames.
            perStep = 0;
            perFrame = steadyFrames > 0 ? steady / (double)steadyFrames : 0;
        }
        // A split that comes out below zero on one side still leaves the bytes on the other: steady
        // garbage cannot come out as nothing.
        return new Garbage(Math.Max(0, perStep), Math.Max(0, perFrame), steady, steadyFrames, lost, lostFrames, after, afterFrames, saved, savedFrames);
    }

    public string Steady => $"steady play {PerStep:F1} B/step, {PerFrame:F1} B/frame ({SteadyBytes} B over {SteadyFrames} frames)";

    public string Events => $"apart: a lost life {LostLifeBytes} B over {LostLifeFrames} frames (its first 5 s after {AfterBytes} B over {AfterFrames}), a save point or a save file written {SavedBytes} B over {SavedFrames} frames";

    public static string Describe(FrameKind kind) => kind switch
    {
        FrameKind.LostLife => "a lost life",
        FrameKind.AfterReload => "the first seconds after a lost life",
        FrameKind.Saved => "a save point or a save file written",
        _ => "steady play",
    };
}
