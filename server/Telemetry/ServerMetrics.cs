/*
 * Creates one meter with its instruments at construction and offers small methods that turn a
 * duration, frame count or reason into a measurement. QueueWorker reports waits and verifications
 * here and hangs its queue length gauge on the same meter, while MeasuredScoreRepository reports
 * store calls.
 */
using System.Diagnostics.Metrics;

namespace Loopmoji.Server.Telemetry;

/// <summary>
/// The server's own series, beside ASP.NET's requests by route and status: the verification
/// queue, what each verification costs, refusals by reason and the store's latency.
/// </summary>
public sealed class ServerMetrics
{
    public const string MeterName = "Loopmoji.Server";

    /// <summary>
    /// Upper bounds in seconds, shared by store calls and verifications, hence the span from 1 ms
    /// to 5 minutes. A call of 30 ms counts in the bucket that ends at 0.05.
    /// </summary>
    private static readonly InstrumentAdvice<double> seconds = new()
    {
        HistogramBucketBoundaries = [0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10, 30, 60, 120, 300],
    };

    private static readonly InstrumentAdvice<double> framesPerSecond = new()
    {
        HistogramBucketBoundaries = [1e4, 2.5e4, 5e4, 1e5, 2.5e5, 5e5, 1e6, 2.5e6, 5e6, 1e7],
    };

    private readonly Histogram<double> queueWait;
    private readonly Histogram<double> verification;
    private readonly Histogram<double> speed;
    private readonly Counter<long> refusals;
    private readonly Histogram<double> store;

    public ServerMetrics(IMeterFactory meters)
    {
        // The factory owns the meter and disposes it, so this class has nothing to dispose.
        Meter = meters.Create(MeterName);
        queueWait = Meter.CreateHistogram("loopmoji.verification.queue.wait", "s", "How long a submission waited for a simulator", advice: seconds);
        verification = Meter.CreateHistogram("loopmoji.verification.duration", "s", "How long a submission's verification and storing took", advice: seconds);
        speed = Meter.CreateHistogram("loopmoji.verification.frames", "{frame}/s", "Frames replayed per second by one verification", advice: framesPerSecond);
        refusals = Meter.CreateCounter<long>("loopmoji.submissions.refused", "{submission}", "Submissions refused, by reason");
        store = Meter.CreateHistogram("loopmoji.store.duration", "s", "How long one store operation took", advice: seconds);
    }

    public Meter Meter { get; }

    public void Waited(TimeSpan wait) => queueWait.Record(wait.TotalSeconds);

    /// <summary>
    /// For example, 6000 frames in 0.5 s record 12000 frames per second. A zero duration is still
    /// recorded, but its speed is skipped because the division would give infinity or NaN.
    /// </summary>
    public void Verified(TimeSpan took, int frames)
    {
        verification.Record(took.TotalSeconds);
        if (took > TimeSpan.Zero)
            speed.Record(frames / took.TotalSeconds);
    }

    /// <summary>A run refused for <paramref name="reason"/>, or a submission turned away by the queue or an allowance.</summary>
    public void Refused(string reason) => refusals.Add(1, new KeyValuePair<string, object?>("reason", reason));

    /// <summary>
    /// Each pair of tag values is a series of its own, so operation should come from a small fixed
    /// set, never from player data.
    /// </summary>
    public void StoreOperation(string operation, TimeSpan took, bool failed) =>
        store.Record(took.TotalSeconds, new("operation", operation), new("outcome", failed ? "failed" : "ok"));
}
