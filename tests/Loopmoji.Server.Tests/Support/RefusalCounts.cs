/*
 * Sums a server's refused submissions per reason tag by listening to its metrics while a test
 * runs. The constructor subscribes and starts listening, Of reads a total, and Dispose ends the
 * subscription.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using Loopmoji.Server.Telemetry;

namespace Loopmoji.Server.Tests.Support;

/// <summary>One server's refusals by reason, read off its own meter: the servers of tests beside it count into theirs.</summary>
public sealed class RefusalCounts : IDisposable
{
    private readonly MeterListener listener = new();
    private readonly ConcurrentDictionary<string, long> counts = new();

    public RefusalCounts(ServerMetrics metrics)
    {
        listener.InstrumentPublished = (instrument, listening) =>
        {
            // Meters are compared by reference because a listener hears of instruments across the
            // whole process, where the name alone may match several.
            if (instrument.Meter == metrics.Meter && instrument.Name == "loopmoji.submissions.refused")
                listening.EnableMeasurementEvents(instrument);
        };
        listener.SetMeasurementEventCallback((Instrument _, long value, ReadOnlySpan<KeyValuePair<string, object?>> tags, object? _) =>
        {
            foreach (var tag in tags)
            {
                if (tag.Key == "reason")
                    counts.AddOrUpdate((string)tag.Value!, value, (_, count) => count + value);
            }
        });
        // Started last, since it announces instruments that already exist to the callback set
        // above.
        listener.Start();
    }

    public long Of(string reason) => counts.GetValueOrDefault(reason);

    public void Dispose() => listener.Dispose();
}
