using System.Diagnostics;
using System.Runtime;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Bench;

/// <summary>
/// Real play without a window: a built-in course opened as the level selection would and steered
/// along its route by the arrow keys. After a warm-up it counts the bytes each frame allocates, over
/// twelve seconds at 60 frames a second (0, 1 or 2 physics steps each) and twelve at 100 (one step
/// each), and solves the two for bytes per step and bytes per frame of steady play. Events are
/// counted apart, each named in the output: a lost life (from the fall until the ball may move
/// again, and the rebuilt level's first 5 s), a save point taken and any save file written, a ball
/// switch on a pad, a lightning strike. It also reports how many times faster than real time the headless game plays.
/// <c>play all</c> does so for every built-in course, one line each, and ends with the worst
/// course's figures; <c>play where [COURSE]</c> lists what allocates, by component and pass.
/// </summary>
public sealed class PlayBench : IBench
{
    public string Name => "play";
    public string Description => "steer a course (or 'all') along its route headless; how much faster than real time, bytes allocated per physics step and per frame; 'bot [COURSE]' plays whole courses with the route bot";

    // Every digit of the ball's place: two builds that simulate alike print the same.
    private static string Exact(System.Numerics.Vector3? p) =>
        p is { } v ? $"({v.X:R}, {v.Y:R}, {v.Z:R})" : "nowhere";

    private const int WarmFrames = 3000;
    private const int SampleFrames60 = 720, SampleFrames100 = 1200, WarmSampleFrames = SampleFrames60 + SampleFrames100;
    // The rebuilt level's first seconds are its warm-up, as the sample's first seconds are the
    // course's (a sound's first play makes its voice, a label its first strings of each length).
    internal const double SettleAfterReload = 5.0;

    private readonly record struct Outcome(int Level, double MedianSpeed, double MeanSpeed, double PerStep, double PerFrame, string Ball);

    public void Run(string[] args)
    {
        // A background collection (which a process that has loaded a few courses gets now and then)
        // retires the game thread's allocation quantum while it runs, and the part of it not yet
        // used came out of GC.GetAllocatedBytesForCurrentThread as bytes allocated: one frame of a
        // few kilobytes, in whatever code ran then, on some course in three of four runs of them all.
        // With collections done in one go that never happens, and every byte the game allocates
        // still counts.
        var latency = GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.Batch;
        try { Measure(args); }
        finally { GCSettings.LatencyMode = latency; }
    }

    private static void Measure(string[] args)
    {
        if (args.Length > 0 && args[0] == "bot")
        {
            Bot(args.Length > 1 && int.TryParse(args[1], out var one) ? [one] : CourseSession.Courses().ToList());
            return;
        }
        if (args.Length > 0 && args[0] == "where")
        {
            var which = args.Length > 1 && int.TryParse(args[1], out var w) ? [w] : CourseSession.Courses().ToList();
            foreach (int level in which) AllocationSources.Report(level);
            return;
        }
        if (args.Length > 0 && args[0] == "all")
        {
            var outcomes = CourseSession.Courses().Select(level => Play(level, details: false)).ToList();
            var slowest = outcomes.MinBy(o => o.MedianSpeed);
            var sorted = outcomes.Select(o => o.MedianSpeed).Order().ToList();
            Console.WriteLine($"headless play over {outcomes.Count} courses: median {sorted[sorted.Count / 2]:F0}x real time, slowest course {slowest.Level} at {slowest.MedianSpeed:F0}x");
            // The figure is the worst course's, each of the two on its own.
            var worstStep = outcomes.MaxBy(o => o.PerStep);
            var worstFrame = outcomes.MaxBy(o => o.PerFrame);
            Console.WriteLine($"steady play, the worst course: {worstStep.Level} at {worstStep.PerStep:F1} B/step, {worstFrame.Level} at {worstFrame.PerFrame:F1} B/frame (events are left out and reported per course: lost lives and the 5 s after, save points and save files written, ball switches, lightning)");
            Console.WriteLine($"play: {worstStep.PerStep:F1} B/step, {worstFrame.PerFrame:F1} B/frame");
            return;
        }
        int course = args.Length > 0 && int.TryParse(args[0], out var l) ? l : 1;
        var outcome = Play(course, details: true);
        Console.WriteLine($"play: {outcome.PerStep:F1} B/step, {outcome.PerFrame:F1} B/frame");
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

    private static void Relabel(List<SampledFrame> sampled, List<double> times, List<double> at, double before, double after, FrameKind kind)
    {
        foreach (double t in at)
            for (int i = 0; i < sampled.Count; i++)
                if (sampled[i].Kind == FrameKind.Steady && times[i] >= t - before - 1e-9 && times[i] <= t + after + 1e-9)
                    sampled[i] = sampled[i] with { Kind = kind };
    }

    private static Outcome Play(int level, bool details)
    {
        CourseSession.Warm(level, WarmFrames);
        using var session = new CourseSession(level);
        var host = session.Host;
        var pilot = session.Pilot;
        // The pieces of music the course asked for are composed on worker threads for a few seconds
        // of wall time, which at this speed is the whole sample: let them finish, as a player's
        // first minute would.
        double settled = CourseSession.SettleBackgroundWork();
        var frameUs = new List<double>();
        var sampled = new List<SampledFrame>(WarmSampleFrames);
        var files = new DataWrites(host.DataDir);
        double sinceLostLife = double.PositiveInfinity;
        int lastSavePoint = Prefs.GetInt(PrefsKeys.CurrentSavePoint);
        bool saving = false;
        // Events told apart after the sample, by when they happened in game time.
        var times = new List<double>(WarmSampleFrames);
        var strikes = new List<double>();
        var switches = new List<double>();
        double now = 0;
        var ballType = BallSwitcher.currentBall;
        Thunder? storm = null;
        Scene? stormScene = null;
        float lastStrikeWait = 0f;
        void Play(int frames, double dt, int section)
        {
            for (int i = 0; i < frames; i++)
            {
                pilot.Steer(host.Input);
                bool couldMove = LevelStatus.canMove;
                var scene = host.Engine.ActiveScene;
                long s0 = host.Engine.Clock.FixedStepCount;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long f0 = Stopwatch.GetTimestamp();
                host.Frames(1, dt);
                double us = Stopwatch.GetElapsedTime(f0).TotalMicroseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (section < 0) continue;
                // Classified after the frame, outside what it measured: the checks allocate.
                // A save point reached gathers its snapshot over eight frames and then writes it.
                int savePoint = Prefs.GetInt(PrefsKeys.CurrentSavePoint);
                // Saves are written by a thread of their own: waited for here, a file written shows
                // in the frame that saved it.
                KeyedFileWriter.Flush();
                bool wrote = files.Changed();
                if (savePoint != lastSavePoint) { saving = true; lastSavePoint = savePoint; }
                bool saved = wrote || saving;
                if (wrote) saving = false;
                var kind = !couldMove || !LevelStatus.canMove || host.Engine.ActiveScene != scene ? FrameKind.LostLife
                    : saved ? FrameKind.Saved
                    : sinceLostLife < SettleAfterReload ? FrameKind.AfterReload : FrameKind.Steady;
                sinceLostLife = kind == FrameKind.LostLife ? 0 : sinceLostLife + dt;
                if (section == 1) frameUs.Add(us);
                sampled.Add(new SampledFrame(section, bytes, (int)(host.Engine.Clock.FixedStepCount - s0), us, kind));
                now += dt;
                times.Add(now);
                if (BallSwitcher.currentBall != ballType) { ballType = BallSwitcher.currentBall; switches.Add(now); }
                if (stormScene != host.Engine.ActiveScene) { stormScene = host.Engine.ActiveScene; storm = host.Engine.FindObjectOfType<Thunder>(); lastStrikeWait = storm?.currentValue ?? 0f; }
                if (storm != null)
                {
                    if (storm.currentValue < lastStrikeWait) strikes.Add(now);
                    lastStrikeWait = storm.currentValue;
                }
            }
        }

        Play(300, 1 / 60.0, -1);
        files.Changed();
        lastSavePoint = Prefs.GetInt(PrefsKeys.CurrentSavePoint);
        saving = false;
        var level0 = SceneObject.Find(LevelStatus.ObjectName);
        // Twelve seconds at 60 frames a second (0, 1 or 2 physics steps a frame), then twelve at 100
        // (one step each): two ratios of steps to frames, to tell bytes per step from bytes per frame.
        Play(SampleFrames60, 1 / 60.0, 0);
        Play(SampleFrames100, 0.01, 1);
        frameUs.Sort();
        // A switch pad holds the ball a second before changing it and puts its burst away two after;
        // a lightning flash lasts its own seconds after the strike.
        Relabel(sampled, times, switches, before: 1.05, after: 2.05, FrameKind.BallSwitch);
        Relabel(sampled, times, strikes, before: 0, after: ThunderFlash.Seconds + 0.1, FrameKind.Lightning);
        var bytes = Garbage.Of(sampled);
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
        // Seconds of one step a frame: the median second is steady play; the mean carries the seconds of events with it.
        var seconds = sampled.Where(f => f.Section == 1).Chunk(100).Select(c => (Steps: c.Sum(f => f.Steps), Us: c.Sum(f => f.Us))).ToList();
        var speeds = seconds.Select(c => c.Steps * 0.01 / (c.Us / 1e6)).Order().ToList();
        double medianSpeed = speeds[speeds.Count / 2];
        double meanSpeed = seconds.Sum(c => c.Steps) * 0.01 / (seconds.Sum(c => c.Us) / 1e6);
        string ball = Exact(BallSwitcher.currentBallObject?.Transform.Position);
        string lost = reloaded ? "; a life was lost during the sample" : "";
        var outcome = new Outcome(level, medianSpeed, meanSpeed, bytes.PerStep, bytes.PerFrame, ball);
        if (!details)
        {
            // Which steady frames allocated, by their place in the sample, to tell a source from a one-off.
            var allocating = Enumerable.Range(0, sampled.Count).Where(i => sampled[i].Kind == FrameKind.Steady && sampled[i].Bytes > 0).Take(8)
                .Select(i => $"{sampled[i].Bytes} B in frame {i}").ToList();
            string which = allocating.Count > 0 ? $" ({string.Join(", ", allocating)})" : "";
            Console.WriteLine($"play course {level}: {medianSpeed:F0}x real time (median second; mean {meanSpeed:F0}x, slowest second {speeds[0]:F0}x), {bytes.Steady}{which}; {bytes.Events}; ball at {ball}{lost}");
            return outcome;
        }
        Console.WriteLine($"course {level}: {sampled.Count} frames of real play (half the time at 60, half at 100 frames a second), route point {pilot.At} of {pilot.Length}, ball at {ball}{lost}");
        Console.WriteLine($"  {bytes.Steady}; {bytes.Events}; background work settled in {settled:F1} s before the sample");
        foreach (var g in sampled.Where(f => f.Bytes > 0).GroupBy(f => f.Kind))
            Console.WriteLine($"  allocating frames of {Garbage.Describe(g.Key)}: {string.Join(", ", g.Select(f => f.Bytes).OrderDescending().Take(8))} B{(g.Count() > 8 ? $" and {g.Count() - 8} more" : "")}");
        Console.WriteLine($"headless play: {medianSpeed:F0}x real time by the median second (mean {meanSpeed:F0}x, slowest second {speeds[0]:F0}x); a frame of one step: median {frameUs[frameUs.Count / 2]:F0} us, p99 {frameUs[(int)(frameUs.Count * 0.99)]:F0} us");
        Console.WriteLine($"  medians of a one-step frame: {Median(frame):F1} us, of it the physics world {Median(world):F1} us, Jitter's step {Median(jitter):F1} us ({string.Join(", ", phaseMedians.Select(p => $"{p.Key} {p.Us:F1}"))})");
        var (slots, pairs) = physics.PairTableSize;
        Console.WriteLine($"  at the end: {pairs} shape pairs in Jitter's table of {slots} slots, {physics.MovingBodyCount} moving bodies");
        return outcome;
    }
}
