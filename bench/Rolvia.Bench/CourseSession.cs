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
        GameTypes.Register();
        Log.WriteToConsole = false;
        UseRepositoryAssets();
        data = Path.Combine(Path.GetTempPath(), "rolvia-course-" + Guid.NewGuid().ToString("N"));
        Level = level;
        Host = new HeadlessHost(rethrowComponentErrors: true, dataDir: data);
        GameScenes.Register(Host.Engine);
        Host.Load(LevelLauncher.Prepare(level, easy: false));
        Pilot = RoutePilot.ForCourse(RoutePilot.CourseName(level, false)) ?? throw new InvalidOperationException($"course {level} has no route");
        Host.Until(() => LevelStatus.canMove, 2000);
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
        while (watch.Elapsed.TotalSeconds < 30)
        {
            ThreadPool.GetAvailableThreads(out int available, out _);
            if (available == max && ThreadPool.PendingWorkItemCount == 0) break;
            Thread.Sleep(20);
        }
        return watch.Elapsed.TotalSeconds;
    }

    private static void UseRepositoryAssets()
    {
        var root = Rolvia.CourseBuilder.CourseBuild.FindRepositoryRoot(AppContext.BaseDirectory) ?? Rolvia.CourseBuilder.CourseBuild.FindRepositoryRoot(Directory.GetCurrentDirectory())
            ?? throw new InvalidOperationException("run the bench inside the repository");
        BuiltInResources.Override(Path.Combine(root, "assets"));
    }

    public void Dispose()
    {
        Host.Dispose();
        ClassState.ResetAll();
        BuiltInResources.ResetOverride();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
