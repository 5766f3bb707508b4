using Loopmoji.Platform.Replays;
using Loopmoji.Server.Verification;

namespace Loopmoji.Server.Tests.Support;

/// <summary>
/// Stands in for the game and holds every run until the test opens the gate, so a test can
/// look at the queue while runs are being verified. Each run posts its seed as its score.
/// </summary>
public sealed class GatedSimulator : IRunSimulator, IDisposable
{
    private readonly ManualResetEventSlim open = new();
    private readonly SemaphoreSlim started = new(0);
    private readonly List<ulong> order = [];

    /// <summary>The seeds of the runs in the order the simulators took them.</summary>
    public IReadOnlyList<ulong> Order
    {
        get
        {
            lock (order)
                return [.. order];
        }
    }

    public ReplayedRun Replay(InputRecording recording, DateOnly? day = null)
    {
        lock (order)
            order.Add(recording.Seed);
        started.Release();
        open.Wait(TimeSpan.FromSeconds(30));
        return new ReplayedRun(day, [(long)recording.Seed]);
    }

    /// <summary>Waits until a simulator has taken its next run.</summary>
    public async Task StartedAsync() => Assert.True(await started.WaitAsync(TimeSpan.FromSeconds(10)), "no run reached a simulator");

    public void Open() => open.Set();

    public void Dispose()
    {
        open.Set();
        open.Dispose();
        started.Dispose();
    }
}
