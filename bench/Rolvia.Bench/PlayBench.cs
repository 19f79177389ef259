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

    public void Run(string[] args)
    {
        GameTypes.Register();
        Log.WriteToConsole = false;
        int level = args.Length > 0 && int.TryParse(args[0], out var l) ? l : 1;
        var root = Rolvia.CourseBuilder.CourseBuild.FindRepositoryRoot(AppContext.BaseDirectory) ?? Rolvia.CourseBuilder.CourseBuild.FindRepositoryRoot(Directory.GetCurrentDirectory())
            ?? throw new InvalidOperationException("run the bench inside the repository");
        BuiltInResources.Override(Path.Combine(root, "assets"));
        var data = Path.Combine(Path.GetTempPath(), "rolvia-play-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(rethrowComponentErrors: true, dataDir: data);
            GameScenes.Register(host.Engine);
            host.Load(LevelLauncher.Prepare(level, easy: false));
            var pilot = RoutePilot.ForCourse(RoutePilot.CourseName(level, false)) ?? throw new InvalidOperationException($"course {level} has no route");
            host.Until(() => LevelStatus.canMove, 2000);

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
            Console.WriteLine($"course {level}: {all.Count} one-second chunks of real play (half at 60, half at 100 frames a second), route point {pilot.At} of {pilot.Length}{(reloaded ? "; a life was lost during the sample" : "")}");
            Console.WriteLine($"  chunks that allocated: {all.Count(c => c.bytes > 0)}, {all.Sum(c => c.bytes)} B in all (largest {all.Max(c => c.bytes)} B)");
            Console.WriteLine($"headless play: {realTime:F0}x real time; a frame of one step: median {frameUs[frameUs.Count / 2]:F0} us, p99 {frameUs[(int)(frameUs.Count * 0.99)]:F0} us");
            Console.WriteLine($"play: {perStep:F0} B/step, {perFrame:F0} B/frame");
        }
        finally
        {
            BuiltInResources.ResetOverride();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
