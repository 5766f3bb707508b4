using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Loopmoji.Server.Limits;

/// <summary>Windows counted in this process: right for one server, and the embedded store has only one.</summary>
public sealed class ProcessRateCounter(TimeProvider clock) : IRateCounter
{
    private readonly ConcurrentDictionary<(string Key, long Window), StrongBox<int>> hits = new();
    private long sweptWindow;

    public Task<TimeSpan?> TakeAsync(IReadOnlyList<Allowance> allowances, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        var window = RateWindow.Start(now);
        SweepBefore(window);
        var spent = false;
        foreach (var (key, limit) in allowances)
        {
            var count = hits.GetOrAdd((key, window), static _ => new StrongBox<int>());
            spent |= Interlocked.Increment(ref count.Value) > limit;
        }
        return Task.FromResult(spent ? RateWindow.UntilNext(now) : (TimeSpan?)null);
    }

    /// <summary>Once a window has turned, the ones before it count for nothing.</summary>
    private void SweepBefore(long window)
    {
        var swept = Interlocked.Read(ref sweptWindow);
        if (swept >= window || Interlocked.CompareExchange(ref sweptWindow, window, swept) != swept)
            return;
        foreach (var entry in hits.Keys)
        {
            if (entry.Window < window)
                hits.TryRemove(entry, out _);
        }
    }
}
