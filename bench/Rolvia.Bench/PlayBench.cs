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
/// the headless game plays. <c>play all</c> does so for every built-in course, one line each.
/// </summary>
public sealed class PlayBench : IBench
{
    public string Name => "play";
    public string Description => "steer a course (or 'all') along its route headless; how much faster than real time, bytes allocated per physics step and per frame; 'bot [COURSE]' plays whole courses with the route bot";

    // Every digit of the ball's place: two builds that simulate alike print the same.
    private static string Exact(System.Numerics.Vector3? p) =>
        p is { } v ? $"({v.X:R}, {v.Y:R}, {v.Z:R})" : "nowhere";

    private const int WarmFrames = 3000;

    private readonly record struct Outcome(int Level, double MedianSpeed, double MeanSpeed, double PerStep, double PerFrame, string Ball);

    public void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "bot")
        {
            Bot(args.Length > 1 && int.TryParse(args[1], out var one) ? [one] : CourseSession.Courses().ToList());
            return;
        }
        if (args.Length > 0 && args[0] == "all")
        {
            var outcomes = CourseSession.Courses().Select(level => Play(level, details: false)).ToList();
            var slowest = outcomes.MinBy(o => o.MedianSpeed);
            var sorted = outcomes.Select(o => o.MedianSpeed).Order().ToList();
            Console.WriteLine($"headless play over {outcomes.Count} courses: median {sorted[sorted.Count / 2]:F0}x real time, slowest course {slowest.Level} at {slowest.MedianSpeed:F0}x");
            Console.WriteLine($"play: {outcomes.Max(o => o.PerStep):F0} B/step, {outcomes.Max(o => o.PerFrame):F0} B/frame");
            return;
        }
        int course = args.Length > 0 && int.TryParse(args[0], out var l) ? l : 1;
        var outcome = Play(course, details: true);
        Console.WriteLine($"play: {outcome.PerStep:F0} B/step, {outcome.PerFrame:F0} B/frame");
    }

    /// <summary>
    /// Whole courses, start to end, by the route bot: what a headless run of the game costs with its
    /// loads, save points and machinery, where the pilot above falls at the first ferry or door.
    /// </summary>
    private static void Bot(IReadOnlyList<int> courses)
    {
        var speeds = new List<(int Level, double Speed)>();
        foreach (int level in courses)
        {
            CourseSession.PlayToTheEnd(level); // warms the process, as in the sample above
            var (run, seconds) = CourseSession.PlayToTheEnd(level);
            double speed = run.Seconds / seconds;
            speeds.Add((level, speed));
            Console.WriteLine($"bot course {level}: {(run.Arrived ? "arrived" : "did not arrive")} after {run.Seconds:F1} s of play in {seconds:F2} s: {speed:F0}x real time, load included ({run.LivesLost} lives lost)");
        }
        var slowest = speeds.MinBy(s => s.Speed);
        var sorted = speeds.Select(s => s.Speed).Order().ToList();
        Console.WriteLine($"headless bot play over {speeds.Count} courses: median {sorted[sorted.Count / 2]:F0}x real time, slowest course {slowest.Level} at {slowest.Speed:F0}x");
    }

    private static Outcome Play(int level, bool details)
    {
        // Warm means a process that has played before: in its first seconds the code runs unoptimised
        // or instrumented, at a fraction of its speed. A first session of the same course, thrown
        // away, warms it; the sample's session starts from nothing, as before.
        using (var warm = new CourseSession(level))
            for (int i = 0; i < WarmFrames; i++)
            {
                warm.Pilot.Steer(warm.Host.Input);
                warm.Host.Frames(1, 0.01);
            }
        using var session = new CourseSession(level);
        var host = session.Host;
        var pilot = session.Pilot;
        // The pieces of music the course asked for are composed on worker threads for a few seconds
        // of wall time, which at this speed is the whole sample: let them finish, as a player's
        // first minute would.
        double settled = CourseSession.SettleBackgroundWork();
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
        // a pickup, a lost life's reload) show as the chunks above it and are reported apart.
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
        // The median second is steady play; the mean carries the seconds of events with it.
        var speeds = at100.Select(c => c.steps * 0.01 / c.seconds).Order().ToList();
        double medianSpeed = speeds[speeds.Count / 2];
        double meanSpeed = at100.Sum(c => c.steps) * 0.01 / at100.Sum(c => c.seconds);
        string ball = Exact(BallSwitcher.currentBallObject?.Transform.Position);
        string lost = reloaded ? "; a life was lost during the sample" : "";
        if (!details)
        {
            Console.WriteLine($"play course {level}: {medianSpeed:F0}x real time (median second; mean {meanSpeed:F0}x, slowest second {speeds[0]:F0}x), {perStep:F0} B/step, {perFrame:F0} B/frame, ball at {ball}{lost}");
            return new Outcome(level, medianSpeed, meanSpeed, perStep, perFrame, ball);
        }
        Console.WriteLine($"course {level}: {all.Count} one-second chunks of real play (half at 60, half at 100 frames a second), route point {pilot.At} of {pilot.Length}, ball at {ball}{lost}");
        Console.WriteLine($"  chunks that allocated: {all.Count(c => c.bytes > 0)}, {all.Sum(c => c.bytes)} B in all (largest {all.Max(c => c.bytes)} B); background work settled in {settled:F1} s before the sample");
        Console.WriteLine($"headless play: {medianSpeed:F0}x real time by the median second (mean {meanSpeed:F0}x, slowest second {speeds[0]:F0}x); a frame of one step: median {frameUs[frameUs.Count / 2]:F0} us, p99 {frameUs[(int)(frameUs.Count * 0.99)]:F0} us");
        Console.WriteLine($"  medians of a one-step frame: {Median(frame):F1} us, of it the physics world {Median(world):F1} us, Jitter's step {Median(jitter):F1} us ({string.Join(", ", phaseMedians.Select(p => $"{p.Key} {p.Us:F1}"))})");
        var (slots, pairs) = physics.PairTableSize;
        Console.WriteLine($"  at the end: {pairs} shape pairs in Jitter's table of {slots} slots, {physics.MovingBodyCount} moving bodies");
        return new Outcome(level, medianSpeed, meanSpeed, perStep, perFrame, ball);
    }
}
