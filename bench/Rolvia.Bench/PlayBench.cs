using System.Diagnostics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Bench;

/// <summary>
/// Real play without a window: a built-in course opened as the level selection would and steered
/// along its route by the arrow keys. After a warm-up it counts the bytes allocated over many frames
/// at 60 frames a second (0, 1 or 2 physics steps each) and at 100 (one step each), and solves the
/// two for bytes per step and bytes per frame. It also reports how many times faster than real time
/// the headless game plays.
/// </summary>
public sealed class PlayBench : IBench
{
    public string Name => "play";
    public string Description => "steer a course along its route headless; bytes allocated per physics step and per frame";

    // Every digit of the ball's place: two builds that simulate alike print the same.
    private static string Exact(System.Numerics.Vector3? p) =>
        p is { } v ? $"({v.X:R}, {v.Y:R}, {v.Z:R})" : "nowhere";

    public void Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], out var l) ? l : 1;
        using var session = new CourseSession(level);
        var host = session.Host;
        var pilot = session.Pilot;
        var frameUs = new List<double>();
        bool timing = false;
        void Play(int frames, double dt)
        {
            for (int i = 0; i < frames; i++)
            {
                pilot.Steer(host.Input);
                long f0 = Stopwatch.GetTimestamp();
                host.Frames(1, dt);
                if (timing) frameUs.Add(Stopwatch.GetElapsedTime(f0).TotalMicroseconds);
            }
        }
        (long bytes, long steps, int frames, double seconds) Sample(int frames, double dt)
        {
            long s0 = host.Engine.Clock.FixedStepCount;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Play(frames, dt);
            double sec = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            return (GC.GetAllocatedBytesForCurrentThread() - b0, host.Engine.Clock.FixedStepCount - s0, frames, sec);
        }

        Play(300, 1 / 60.0);
        var level0 = SceneObject.Find(LevelStatus.ObjectName);
        // Chunks of a second: the median chunk is steady play; events (a save point's snapshot,
        // a pickup) show as the chunks above it and are reported apart.
        var at60 = Enumerable.Range(0, 12).Select(_ => Sample(60, 1 / 60.0)).ToList();
        timing = true;
        var at100 = Enumerable.Range(0, 12).Select(_ => Sample(100, 0.01)).ToList();
        timing = false;
        frameUs.Sort();

        // Where a step goes, by medians over frames of one step each: the physics world's share,
        // and Jitter's own phases within it.
        var physics = PhysicsWorld.Install(host.Engine);
        var frame = new List<double>();
        var world = new List<double>();
        var jitter = new List<double>();
        var phases = new Dictionary<string, List<double>>();
        for (int i = 0; i < 600; i++)
        {
            pilot.Steer(host.Input);
            long p0 = physics.StepTicks, j0 = physics.JitterTicks, f0 = Stopwatch.GetTimestamp();
            host.Frames(1, 0.01);
            frame.Add(Stopwatch.GetElapsedTime(f0).TotalMicroseconds);
            world.Add((physics.StepTicks - p0) * 1e6 / Stopwatch.Frequency);
            jitter.Add((physics.JitterTicks - j0) * 1e6 / Stopwatch.Frequency);
            foreach (var (phase, ms) in physics.JitterPhases())
            {
                if (!phases.TryGetValue(phase, out var list)) phases[phase] = list = new List<double>();
                list.Add(ms * 1000);
            }
        }
        static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
        var phaseMedians = phases.Select(p => (p.Key, Us: Median(p.Value))).Where(p => p.Us >= 0.05).OrderByDescending(p => p.Us);
        bool reloaded = SceneObject.Find(LevelStatus.ObjectName) != level0;
        var m60 = at60.OrderBy(c => c.bytes).ElementAt(at60.Count / 2);
        var m100 = at100.OrderBy(c => c.bytes).ElementAt(at100.Count / 2);

        // bytes = steps * perStep + frames * perFrame, at two ratios of steps to frames.
        double det = m60.steps * (double)m100.frames - m100.steps * (double)m60.frames;
        double perStep = (m60.bytes * (double)m100.frames - m100.bytes * (double)m60.frames) / det;
        double perFrame = (m60.steps * (double)m100.bytes - m100.steps * (double)m60.bytes) / det;
        perStep = Math.Max(0, perStep); perFrame = Math.Max(0, perFrame);
        var all = at60.Concat(at100).ToList();
        double realTime = at100.Sum(c => c.steps) * 0.01 / at100.Sum(c => c.seconds);
        Console.WriteLine($"course {level}: {all.Count} one-second chunks of real play (half at 60, half at 100 frames a second), route point {pilot.At} of {pilot.Length}, ball at {Exact(BallSwitcher.currentBallObject?.Transform.Position)}{(reloaded ? "; a life was lost during the sample" : "")}");
        Console.WriteLine($"  chunks that allocated: {all.Count(c => c.bytes > 0)}, {all.Sum(c => c.bytes)} B in all (largest {all.Max(c => c.bytes)} B)");
        // The sample is this process's first seconds on the course: things it meets for the first time
        // (a pickup, a save point) cost their first run's compiling too; the median frame is steady play.
        Console.WriteLine($"headless play: {realTime:F0}x real time ({10_000 / frameUs[frameUs.Count / 2]:F0}x at the median frame); a frame of one step: median {frameUs[frameUs.Count / 2]:F0} us, p99 {frameUs[(int)(frameUs.Count * 0.99)]:F0} us");
        Console.WriteLine($"  medians of a one-step frame: {Median(frame):F1} us, of it the physics world {Median(world):F1} us, Jitter's step {Median(jitter):F1} us ({string.Join(", ", phaseMedians.Select(p => $"{p.Key} {p.Us:F1}"))})");
        Console.WriteLine($"play: {perStep:F0} B/step, {perFrame:F0} B/frame");
    }
}
