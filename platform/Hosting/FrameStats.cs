/*
 * Measures each step between BeginStep and EndStep, which the host calls around World.Step. Both
 * calls must come on one thread, since allocation is read from a per-thread counter. Count then
 * folds the figures into running totals and a logarithmic histogram, from which the mean and 99th
 * percentile are computed on request.
 */
using System.Diagnostics;

namespace Loopmoji.Platform;

/// <summary>
/// Engine work per frame (drawing excluded): time, bytes allocated, live objects. Frame times
/// are counted in buckets a hundredth wide, so a run of any length holds the same memory.
/// </summary>
public sealed class FrameStats
{
    private const int WarmUpFrames = 60;
    private const double SmallestMicros = 0.01;
    private const double BucketRatio = 1.01;

    // From 0.01 µs to about half a minute.
    private static readonly double logRatio = Math.Log(BucketRatio);
    private readonly long[] buckets = new long[2200];
    private double sumMicros;
    private long allocatedAfterWarmUp;
    private long framesAfterWarmUp;
    private long frameStart;
    private long allocStart;
    private readonly int gen2AtStart = GC.CollectionCount(2);

    public long Frames { get; private set; }

    public int MaxLiveObjects { get; private set; }

    public int Gen2Collections => GC.CollectionCount(2) - gen2AtStart;

    public void BeginStep()
    {
        allocStart = GC.GetAllocatedBytesForCurrentThread();
        // Read last here and first in EndStep, so the allocation queries stay outside the timed
        // span.
        frameStart = Stopwatch.GetTimestamp();
    }

    public void EndStep(int liveObjects)
    {
        var elapsed = Stopwatch.GetElapsedTime(frameStart).TotalMicroseconds;
        Count(elapsed, GC.GetAllocatedBytesForCurrentThread() - allocStart, liveObjects);
    }

    internal void Count(double elapsed, long allocated, int liveObjects)
    {
        Frames++;
        sumMicros += elapsed;
        buckets[Bucket(elapsed)]++;
        // Only the allocation average skips the first 60 frames; times and the live-object peak
        // include them.
        if (Frames > WarmUpFrames)
        {
            allocatedAfterWarmUp += allocated;
            framesAfterWarmUp++;
        }
        if (liveObjects > MaxLiveObjects)
            MaxLiveObjects = liveObjects;
    }

    public double MeanMicros => Frames == 0 ? 0 : sumMicros / Frames;

    /// <summary>The frame time 99 in 100 frames stay within, to a hundredth.</summary>
    public double P99Micros
    {
        get
        {
            if (Frames == 0)
                return 0;
            // Rounded up: of 50 frames, rank 49.5 becomes 50, the slowest. The answer is the upper
            // edge of the bucket holding that rank.
            var rank = (long)Math.Ceiling(Frames * 0.99);
            long seen = 0;
            for (var i = 0; i < buckets.Length; i++)
            {
                seen += buckets[i];
                if (seen >= rank)
                    return SmallestMicros * Math.Pow(BucketRatio, i + 1);
            }
            return SmallestMicros * Math.Pow(BucketRatio, buckets.Length);
        }
    }

    public double AllocatedBytesPerFrame => framesAfterWarmUp == 0 ? 0 : allocatedAfterWarmUp / (double)framesAfterWarmUp;

    /// <summary>
    /// Bucket i spans 0.01 × 1.01^i to 0.01 × 1.01^(i+1) µs: 100 µs gives 925.6, so bucket 925,
    /// reported as about 100.4.
    /// </summary>
    private int Bucket(double micros)
    {
        // Negated so that NaN, like zero and negatives, lands in bucket 0 instead of reaching the
        // logarithm.
        if (!(micros > SmallestMicros))
            return 0;
        return (int)Math.Min(Math.Log(micros / SmallestMicros) / logRatio, buckets.Length - 1);
    }
}
