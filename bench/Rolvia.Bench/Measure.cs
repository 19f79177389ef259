/*
 * Times an action call by call on the calling thread, after untimed warm-up calls, and averages
 * the bytes that thread allocated; allocations on other threads are not counted. At least one
 * sample is needed.
 */
using System.Diagnostics;

namespace Rolvia.Bench;

/// <summary>Small timing harness: warm up, sample, report the median (means hide GC spikes).</summary>
public static class Measure
{
    public readonly record struct Result(double MedianUs, double MinUs, double MaxUs, int Samples, double BytesPerOp);

    public static Result Run(Action op, int warmup, int samples)
    {
        for (int i = 0; i < warmup; i++) op();
        var times = new double[samples];
        // Read after the times array is allocated, so the array is not charged to the action.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            op();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        return new Result(times[samples / 2], times[0], times[^1], samples, (double)bytes / samples);
    }
}
