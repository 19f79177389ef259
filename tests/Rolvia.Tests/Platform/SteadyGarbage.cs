namespace Rolvia.Tests.Platform;

/// <summary>
/// The bytes the test's thread allocates in a stretch of steady work, measured over a few runs of it
/// and the fewest taken. Garbage the work makes shows in every run; the runtime's own one-off
/// allocations on the thread, as it recompiles hot code with profiling in the background, fall into
/// one run now and then.
/// </summary>
internal static class SteadyGarbage
{
    public static long Of(Action work, int runs = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
