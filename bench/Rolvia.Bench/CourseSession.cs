using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Bench;

/// <summary>
/// A built-in course opened headless as the level selection would (the repository's assets, a
/// throwaway data folder), played until the ball may move, with the route's pilot ready to steer.
/// </summary>
internal sealed class CourseSession : IDisposable
{
    private readonly string data;

    public HeadlessHost Host { get; }
    public RoutePilot Pilot { get; }
    public int Level { get; }

    public CourseSession(int level)
    {
        Level = level;
        Host = OpenHost(out data);
        Host.Load(LevelLauncher.Prepare(level, easy: false));
        Pilot = RoutePilot.ForCourse(RoutePilot.CourseName(level, false)) ?? throw new InvalidOperationException($"course {level} has no route");
        Host.Until(() => LevelStatus.canMove, 2000);
    }

    private static HeadlessHost OpenHost(out string data)
    {
        GameTypes.Register();
        Log.WriteToConsole = false;
        UseRepositoryAssets();
        data = Path.Combine(Path.GetTempPath(), "rolvia-course-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(rethrowComponentErrors: true, dataDir: data);
        GameScenes.Register(host.Engine);
        return host;
    }

    /// <summary>
    /// Warm means a process that has played before: in its first seconds the code runs unoptimised
    /// or instrumented, at a fraction of its speed, and what the instrumented code allocates is not
    /// play's. A first session of the same course, thrown away, warms it; the measured session then
    /// starts from nothing, as a player's next course would.
    /// </summary>
    public static void Warm(int level, int frames = 3000)
    {
        using var warm = new CourseSession(level);
        for (int i = 0; i < frames; i++)
        {
            warm.Pilot.Steer(warm.Host.Input);
            warm.Host.Frames(1, 0.01);
        }
    }

    /// <summary>
    /// A course played from its start to its end by the route bot, which waits for the machinery as a
    /// player does, in a headless game of its own; with the wall seconds that took, the load included.
    /// </summary>
    public static (RouteBotRun Run, double Seconds) PlayToTheEnd(int level)
    {
        var host = OpenHost(out var data);
        try
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var run = RouteBot.Play(host, level, easy: false);
            return (run, watch.Elapsed.TotalSeconds);
        }
        finally { Close(host, data); }
    }

    /// <summary>The built-in courses that have a route to steer along.</summary>
    public static IEnumerable<int> Courses()
    {
        UseRepositoryAssets();
        try
        {
            return LevelLauncher.Courses().Concat(LevelLauncher.ChapterFourCourses())
                .Where(n => n >= 1 && RoutePilot.ForCourse(RoutePilot.CourseName(n, false)) != null).ToList();
        }
        finally { BuiltInResources.ResetOverride(); }
    }

    /// <summary>
    /// Waits (30 s at most) until no worker thread is busy: what the course started in the background
    /// (its music) would otherwise share the processor and the collector with the sample. Returns the
    /// seconds waited.
    /// </summary>
    public static double SettleBackgroundWork()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        ThreadPool.GetMaxThreads(out int max, out _);
        // The JIT's own thread too: until it has compiled the hot code again, the game thread runs
        // code that counts its calls, and what that allocates would count as play's.
        long compiled = -1;
        while (watch.Elapsed.TotalSeconds < 30)
        {
            ThreadPool.GetAvailableThreads(out int available, out _);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (available == max && ThreadPool.PendingWorkItemCount == 0 && now == compiled) break;
            compiled = now;
            Thread.Sleep(100);
        }
        return watch.Elapsed.TotalSeconds;
    }

    private static void UseRepositoryAssets()
    {
        var root = Rolvia.CourseBuilder.CourseBuild.FindRepositoryRoot(AppContext.BaseDirectory) ?? Rolvia.CourseBuilder.CourseBuild.FindRepositoryRoot(Directory.GetCurrentDirectory())
            ?? throw new InvalidOperationException("run the bench inside the repository");
        BuiltInResources.Override(Path.Combine(root, "assets"));
    }

    public void Dispose() => Close(Host, data);

    private static void Close(HeadlessHost host, string data)
    {
        host.Dispose();
        ClassState.ResetAll();
        BuiltInResources.ResetOverride();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
