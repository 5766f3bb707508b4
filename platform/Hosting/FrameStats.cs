/*
 * Measures the work between BeginStep and EndStep, which must be called in pairs on one thread,
 * since the allocation counter is per thread. Times are kept for all frames and summarised on
 * request, while allocations count only after the warm-up.
 */
using System.Diagnostics;

namespace Loopmoji.Platform;

/// <summary>Engine work per frame (drawing excluded): time, bytes allocated, live objects.</summary>
public sealed class FrameStats
{
    private const int WarmUpFrames = 60;
    private readonly List<float> micros;
    private long allocatedAfterWarmUp;
    private long framesAfterWarmUp;
    private long frameStart;
    private long allocStart;
    /// <summary>
    /// Baseline of a process-wide count, so collections caused by other threads show up too.
    /// </summary>
    private readonly int gen2AtStart = GC.CollectionCount(2);

    public FrameStats(int expectedFrames = 4096) => micros = new List<float>(Math.Max(expectedFrames, 16));

    public long Frames { get; private set; }

    public int MaxLiveObjects { get; private set; }

    public int Gen2Collections => GC.CollectionCount(2) - gen2AtStart;

    public void BeginStep()
    {
        allocStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
    }

    public void EndStep(int liveObjects)
    {
        var elapsed = Stopwatch.GetElapsedTime(frameStart).TotalMicroseconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        Frames++;
        // Stored after both readings, so growth of this list is not charged to the frame.
        micros.Add((float)elapsed);
        // Frames is already incremented, so frame 61 is the first counted.
        if (Frames > WarmUpFrames)
        {
            allocatedAfterWarmUp += allocated;
            framesAfterWarmUp++;
        }
        if (liveObjects > MaxLiveObjects)
            MaxLiveObjects = liveObjects;
    }

    public double MeanMicros
    {
        get
        {
            if (micros.Count == 0)
                return 0;
            double sum = 0;
            foreach (var m in micros)
                sum += m;
            return sum / micros.Count;
        }
    }

    public double P99Micros
    {
        get
        {
            if (micros.Count == 0)
                return 0;
            // Sorts a copy; each read costs an array and a sort.
            var sorted = micros.ToArray();
            Array.Sort(sorted);
            // Nearest rank: with 150 frames, 148.5 rounds up to 149, giving index 148.
            return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        }
    }

    public double AllocatedBytesPerFrame => framesAfterWarmUp == 0 ? 0 : allocatedAfterWarmUp / (double)framesAfterWarmUp;
}
