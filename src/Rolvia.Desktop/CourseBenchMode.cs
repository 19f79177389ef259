using System.Globalization;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Desktop;

/// <summary>
/// The measurement run by <c>--bench-course SECONDS</c> with <c>--level N</c>: the course is played along
/// its route by the arrow keys with no frame cap; once the ball may move and a second has passed,
/// every frame's wall time and the bytes the game thread allocated in it are recorded for the given
/// seconds. Prints the median and 99th percentile frame time and the allocation per frame, then quits; with
/// <c>--screenshot FILE</c> the picture is taken halfway through the measured play.
/// With <c>--bench-along N</c> the play is sampled at N points spread evenly along the route instead:
/// the ball is put on each in turn, settles for a second while the view catches up (not measured), and
/// the pilot drives on from there for the given seconds; the figures are over all samples, with a line
/// per sample (and a screenshot per sample, FILE-k.png, halfway through each).
/// </summary>
internal static class CourseBenchMode
{
    public static void Attach(DesktopHost host, int level, bool easy, double seconds)
    {
        host.TargetFps = 0;
        if (host.Options.ScreenshotFile != null) host.Options.ScreenshotAfter = double.MaxValue;
        var pilot = RoutePilot.ForCourse(RoutePilot.CourseName(level, easy));
        var times = new List<double>(8192);
        var bytes = new List<long>(8192);
        var draws = new List<int>(8192);
        var vertices = new List<long>(8192);
        double warm = -1, measured = 0;
        SceneObject? levelShown = null;
        // A frame's time reaches FrameDone one frame later (it is the time since the last frame began),
        // so the frame that encoded a screenshot is the second one after it was asked for.
        int shotSkip = 0;
        int afterReload = 0;
        TimeSpan cpuBefore = default, threadBefore = default;
        long lastBytes = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = 0;
        var passes = host.Options.BenchPasses ? new Rendering.PassTimes() : null;
        var slow = new SlowFrames();
        int along = host.Options.BenchAlong ?? 0;
        int sample = -1;
        double settle = 0, sampleMeasured = 0;
        var sampleTimes = new List<double>(2048);
        SceneObject? sampleLevel = null;
        bool shotWanted = false;
        string? shotFile = null;
        var overlay = host.DrawOverlay;
        if (along > 0 && host.Options.ScreenshotFile != null)
        {
            // The picture must be read before the frame is presented: take it at the end of the overlay.
            host.DrawOverlay = h =>
            {
                overlay?.Invoke(h);
                if (!shotWanted || shotFile == null) return;
                shotWanted = false;
                Console.WriteLine(h.SaveScreenshot(shotFile) ? $"screenshot: {Path.GetFullPath(shotFile)}" : $"screenshot: could not write {shotFile}");
            };
        }
        var tally = host.Options.BenchAllocations ? new AllocationTally() : null;
        long outside = 0, lastTopLevel = 0;
        var outsideFrames = new List<long>();
        double sinceLostLife = double.PositiveInfinity;
        long steadyBytes = 0;
        int steadyFrames = 0;
        var poll = host.PollInput;
        host.PollInput = (h, state) =>
        {
            slow.Begin();
            poll?.Invoke(h, state);
            if (LevelStatus.canMove) pilot?.Steer(state);
        };
        host.FrameDone = (h, dt) =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            long frameBytes = now - lastBytes;
            lastBytes = now;
            if (!LevelStatus.canMove && warm < 0) return;
            if (warm < 0)
            {
                warm = 0;
                if (h.Renderer != null) h.Renderer.Passes = passes;
                // The settings store applied its render scale at boot; a scale asked for on the command line wins.
                if (h.Options.RenderScale is { } scale) h.World.Quality.RenderScale = scale;
                return;
            }
            if (warm < 1.0)
            {
                warm += dt;
                gcBefore = GC.CollectionCount(0);
                cpuBefore = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
                threadBefore = GameThreadTime();
                // Watched from the first measured frame on (the watch's own first entries are counted as the engine's).
                if (warm >= 1.0 && tally != null) h.Engine.AllocationWatch = tally.Watch;
                // Reading the processor times above makes strings and a process object: the bench's
                // own bytes, which the first measured frame would otherwise be charged with.
                lastBytes = GC.GetAllocatedBytesForCurrentThread();
                if (tally != null) lastTopLevel = tally.TopLevelBytes;
                return;
            }
            // The frame that wrote the screenshot spent its time encoding a PNG: it is not a drawn frame's time.
            if (shotSkip > 0 && --shotSkip == 0) return;
            if (along > 0 && pilot != null)
            {
                if (sample < 0 || sampleMeasured >= seconds)
                {
                    // A level object other than the one the sample began in means a life was lost on the way:
                    // those frames include the reload and the save point, not only the stretch itself.
                    if (sample >= 0) ReportSample(level, easy, sample, along, pilot, sampleTimes, SceneObject.Find(LevelStatus.ObjectName) != sampleLevel);
                    if (++sample >= along) { Finish(h); return; }
                    PutBallOnRoute(pilot, (int)((long)(pilot.Length - 1) * sample / along));
                    sampleLevel = SceneObject.Find(LevelStatus.ObjectName);
                    settle = 1.0;
                    sampleMeasured = 0;
                    sampleTimes.Clear();
                    return;
                }
                if (settle > 0)
                {
                    // The settling frames are not measured: their garbage counts nowhere.
                    settle -= dt;
                    lastBytes = GC.GetAllocatedBytesForCurrentThread();
                    if (tally != null) lastTopLevel = tally.TopLevelBytes;
                    return;
                }
                sampleTimes.Add(dt * 1000.0);
                sampleMeasured += dt;
                if (sampleMeasured >= seconds / 2 && sampleMeasured - dt < seconds / 2 && h.Options.ScreenshotFile is { } file)
                {
                    shotFile = Path.ChangeExtension(file, null) + "-" + sample.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(file);
                    shotWanted = true;
                    shotSkip = 2;
                }
            }
            if (h.Options.BenchLoseLife is { } lose)
            {
                if (measured < lose && measured + dt >= lose) SceneObject.Find(LevelStatus.ObjectName)?.GetComponent<LevelStatus>()?.Death();
                // The frame that built the level again after the lost life. (Only then is the level looked
                // up every frame: the lookup must not count in an ordinary run's bytes per frame.)
                var status = SceneObject.Find(LevelStatus.ObjectName);
                // And the next three, where the new level is first drawn (under the fade going away).
                if (status != null && levelShown != null && status != levelShown) { slow.Mark("reload"); afterReload = 3; }
                else if (afterReload > 0) slow.Mark($"reload +{4 - afterReload--}");
                levelShown = status ?? levelShown;
            }
            times.Add(dt * 1000.0);
            bytes.Add(frameBytes);
            // A lost life (from the fall until the ball may move again) and the rebuilt level's first
            // seconds are an event, not steady play.
            sinceLostLife = LevelStatus.canMove ? sinceLostLife + dt : 0;
            if (LevelStatus.canMove && sinceLostLife >= SettleAfterReload) { steadyBytes += frameBytes; steadyFrames++; }
            if (tally != null)
            {
                // What the engine's loop did not account for was spent drawing, polling or presenting.
                long beyond = frameBytes - (tally.TopLevelBytes - lastTopLevel);
                lastTopLevel = tally.TopLevelBytes;
                outside += beyond;
                if (beyond > 0) outsideFrames.Add(beyond);
            }
            slow.End(h.World.Stats.FrameMilliseconds, frameBytes, passes);
            draws.Add(h.World.Stats.DrawCalls);
            vertices.Add(h.World.Stats.Vertices);
            passes?.Keep();
            measured += dt;
            if (along > 0) return;
            // A screenshot asked for with the bench is taken halfway through the measured play, not at a fixed time from start.
            if (measured >= seconds / 2 && measured - dt < seconds / 2 && h.Options.ScreenshotFile != null)
            {
                h.Options.ScreenshotAfter = h.SecondsRunning;
                shotSkip = 2;
            }
            if (measured < seconds) return;
            Finish(h);
        };

        void Finish(DesktopHost h)
        {
            Report(h, level, easy, times, bytes, GC.CollectionCount(0) - gcBefore, pilot, (steadyBytes, steadyFrames));
            // Processor time summed over every thread (the software renderer's too): the work a frame costs,
            // which a busy machine changes far less than it changes the wall time.
            double cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / Math.Max(1, times.Count);
            // The game thread also hands the software renderer its vertices and triangles: its share is the
            // part of the frame that more cores do not shorten.
            double game = (GameThreadTime() - threadBefore).TotalMilliseconds / Math.Max(1, times.Count);
            Console.WriteLine($"cpu {CourseLabel(level, easy)}: {F(cpu)} ms of processor time per frame, {F(game)} ms of it on the game thread");
            Console.WriteLine($"draws {CourseLabel(level, easy)}: median {draws.Order().ElementAt(draws.Count / 2)} draw calls, {vertices.Order().ElementAt(vertices.Count / 2)} vertices per frame");
            if (passes != null) Console.WriteLine($"passes {CourseLabel(level, easy)}: {passes.Summary()}");
            if (tally != null)
            {
                h.Engine.AllocationWatch = null;
                foreach (var line in tally.Lines()) Console.WriteLine($"garbage {CourseLabel(level, easy)}: {line}");
                Console.WriteLine($"garbage {CourseLabel(level, easy)}: {outside} B outside the engine's loop (drawing, input, the window) in {outsideFrames.Count} frames{(outsideFrames.Count > 0 ? $", the largest {string.Join(", ", outsideFrames.OrderDescending().Take(6))} B" : "")}");
            }
            slow.Report(CourseLabel(level, easy), Console.Out);
            h.QuitRequested = true;
        }
    }

    /// <summary>Puts the ball, at rest, on route point <paramref name="index"/> and has the pilot steer on from there.</summary>
    private static void PutBallOnRoute(RoutePilot pilot, int index)
    {
        var ball = BallSwitcher.currentBallObject;
        var body = SceneObject.IsAlive(ball) ? ball!.GetComponent<Rigidbody>() : null;
        if (body == null) return;
        body.Velocity = System.Numerics.Vector3.Zero;
        body.AngularVelocity = System.Numerics.Vector3.Zero;
        body.Position = pilot.Point(index);
        pilot.StartFrom(index);
    }

    private static void ReportSample(int level, bool easy, int sample, int along, RoutePilot pilot, List<double> times, bool lifeLost)
    {
        if (times.Count == 0) return;
        var (median, p99) = MedianAndP99(times);
        Console.WriteLine($"along {CourseLabel(level, easy)}: sample {sample + 1} of {along} from route point {(long)(pilot.Length - 1) * sample / along} (now at {pilot.At}), "
            + $"{times.Count} frames, median {F(median)} ms, p99 {F(p99)} ms{(lifeLost ? "; a life was lost in it" : "")}");
    }

    /// <summary>Processor time of the calling thread so far (Linux; zero elsewhere).</summary>
    private static TimeSpan GameThreadTime()
    {
        try
        {
            // Fields 14 and 15 of the thread's stat line, counted after the parenthesised name: user and system clock ticks.
            var stat = File.ReadAllText("/proc/thread-self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return TimeSpan.FromSeconds(ticks / 100.0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { return TimeSpan.Zero; }
    }

    private static string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);

    private static (double Median, double P99) MedianAndP99(List<double> times)
    {
        var sorted = times.Order().ToList();
        return (sorted[sorted.Count / 2], sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * 0.99))]);
    }

    private static string CourseLabel(int level, bool easy) => level == LevelLauncher.Tutorial ? "tutorial" : RoutePilot.CourseName(level, easy);

    /// <summary>The seconds after a lost life that are the rebuilt level's warm-up, as in the headless play bench.</summary>
    private const double SettleAfterReload = 5.0;

    private static void Report(DesktopHost h, int level, bool easy, List<double> times, List<long> bytes, int collections, RoutePilot? pilot, (long Bytes, int Frames) steady)
    {
        var sorted = times.Order().ToList();
        var (median, p99) = MedianAndP99(times);
        var b = bytes.Order().ToList();
        string course = CourseLabel(level, easy);
        Console.WriteLine($"{course}: {times.Count} frames at {h.ScreenWidth}x{h.ScreenHeight}, quality {h.World.Quality.Level}, render scale {h.World.Quality.RenderScale:0.##}; max {F(sorted[^1])} ms; "
            + $"route point {pilot?.At ?? 0} of {pilot?.Length ?? 0}; {b.Sum()} B allocated on the game thread ({collections} gen-0 collections)");
        Console.WriteLine($"desktop {course}: median {b[b.Count / 2]} B/frame, mean {b.Average():F0} B/frame; steady play (lost lives and the {SettleAfterReload:F0} s after left out) "
            + $"mean {(steady.Frames > 0 ? steady.Bytes / (double)steady.Frames : 0):F0} B/frame, {steady.Bytes} B over {steady.Frames} frames");
        Console.WriteLine($"render {course}: median {F(median)} ms, p99 {F(p99)} ms");
    }
}
