using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The placeholder rows a level's top-ten tables start with, from the course's route: rank 1 is a run
/// a little slower than the route's aimed speeds with every life and most durability kept, so a good
/// player beats it; rank 10 is a slow, battered run that any finish comes close to.
/// </summary>
public static class RankingBounds
{
    public readonly record struct Bounds(int MaxScore, int MinScore, int MaxTimeMs, int MinTimeMs);

    public const float BestPace = 1.15f, WorstPace = 3f;
    /// <summary>Used when a course has no route: a one-minute course.</summary>
    public const float UnknownCourseSeconds = 60f;

    /// <summary>Bounds for a course whose route takes <paramref name="aimSeconds"/> at its aimed speeds.</summary>
    public static Bounds ForAimSeconds(float aimSeconds)
    {
        int best = (int)MathF.Round(aimSeconds * BestPace * 100f);
        int worst = (int)MathF.Round(aimSeconds * WorstPace * 100f);
        return new Bounds(FinalScore(best, lives: 3, durability: 90), FinalScore(worst, lives: 1, durability: 40), best, worst);
    }

    /// <summary>Bounds for the map named by a map path ("TargetFilePath"); the hard course's route serves both difficulties.</summary>
    public static Bounds ForMap(string mapPath) => Entry(mapPath).Value;

    /// <summary>
    /// Works the bounds out on a worker while the course is played: its first finish writes them into
    /// the tables, and reading the route there took the result screen's frame past 25 ms.
    /// </summary>
    public static void Prefetch(string mapPath)
    {
        // Only a built-in course has a route beside it (and a custom map never enters the tables).
        if (!mapPath.EndsWith(MapPaths.Extension, StringComparison.Ordinal) || MapFile.IsCustomTarget(mapPath)) return;
        var entry = Entry(mapPath);
        if (!entry.IsValueCreated) ThreadPool.QueueUserWorkItem(static e => _ = e.Value, entry, preferLocal: false);
    }

    // By the route files' full paths, found on the caller's thread: the built-in resources are the same
    // for the whole run of the game (a test that points them elsewhere gets entries of its own).
    [SurvivesReset] private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Bounds>> known = new(StringComparer.Ordinal);

    private static Lazy<Bounds> Entry(string mapPath)
    {
        var hard = CourseRoute.PathFor(mapPath.Replace("EZ" + MapPaths.Extension, MapPaths.Extension, StringComparison.Ordinal));
        var own = CourseRoute.PathFor(mapPath);
        var hardFull = BuiltInResources.GetFullPath(hard);
        var ownFull = BuiltInResources.GetFullPath(own);
        return known.GetOrAdd(hardFull + "\n" + ownFull, _ => new Lazy<Bounds>(() =>
        {
            var route = CourseRoute.Read(hard, hardFull) ?? CourseRoute.Read(own, ownFull);
            return ForAimSeconds(route?.AimSeconds ?? UnknownCourseSeconds);
        }));
    }

    // The run score drains 0.05 a hundredth from 1000; then the bonuses of the result screen.
    private static int FinalScore(int timeMs, int lives, int durability) =>
        Math.Max(0, (int)(1000 - 0.05f * timeMs)) + lives * 400 + durability * 4;
}
