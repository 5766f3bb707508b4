/*
 * Feeds FrameStats one Count call per frame, as a FrameStats user would, and checks the mean, p99,
 * allocation and object figures it then reports.
 */
namespace Loopmoji.Platform.Tests.Hosting;

/// <summary>The report's frame times: an exact mean and a p99 to within a hundredth, from any spread of times.</summary>
public class FrameStatsTests
{
    /// <summary>
    /// Of 100 times p99 is the 99th smallest: one 500 leaves it at 5, two raise it to 500. The rows
    /// for 0 and 1e9 show p99 held to a range, from 0.01 to about 3.18e7, while the mean stays
    /// exact.
    /// </summary>
    public static TheoryData<double[], double, double> Runs => new()
    {
        { [10], 10, 10 },
        { [.. Enumerable.Repeat(5.0, 99), 500], 9.95, 5 },
        { [.. Enumerable.Repeat(5.0, 98), 500, 500], 14.9, 500 },
        { [.. Enumerable.Range(1, 1000).Select(i => (double)i)], 500.5, 990 },
        { [0, 0, 0], 0, 0.01 },
        { [1e9], 1e9, 3.18e7 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Mean_and_p99_follow_the_frame_times(double[] micros, double mean, double p99)
    {
        var stats = new FrameStats();
        foreach (var m in micros)
            stats.Count(m, 0, 1);
        Assert.Equal(micros.Length, stats.Frames);
        Assert.Equal(mean, stats.MeanMicros, 1e-9);
        Assert.InRange(stats.P99Micros, p99, p99 * 1.0201);
    }

    [Fact]
    public void Allocations_count_after_the_warm_up_and_the_most_objects_are_kept()
    {
        var stats = new FrameStats();
        // The first 60 frames allocate 1000 bytes and the other 100 allocate 10, so an average of
        // exactly 10 proves the first 60 are left out. The 300 objects occur in a single frame.
        for (var i = 0; i < 160; i++)
            stats.Count(1, i < 60 ? 1000 : 10, i == 70 ? 300 : 20);
        Assert.Equal(10, stats.AllocatedBytesPerFrame);
        Assert.Equal(300, stats.MaxLiveObjects);
    }

    [Fact]
    public void A_run_of_no_frames_reports_zeros()
    {
        var stats = new FrameStats();
        Assert.Equal(0, stats.MeanMicros);
        Assert.Equal(0, stats.P99Micros);
        Assert.Equal(0, stats.AllocatedBytesPerFrame);
    }
}
