/*
 * Stands in front of another IScoreRepository and forwards each operation with its arguments and
 * token unchanged, adding only a measurement. An operation hands a fixed label and a lambda to
 * Measure, which starts the clock, awaits the inner call and reports to
 * ServerMetrics.StoreOperation whether it returned or threw. Results and exceptions reach the
 * caller as the inner store produced them.
 */
using System.Diagnostics;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Storage;

namespace Loopmoji.Server.Telemetry;

/// <summary>The store as the server uses it, each operation timed into the store latency series.</summary>
public sealed class MeasuredScoreRepository(IScoreRepository inner, ServerMetrics metrics) : IScoreRepository, IAsyncDisposable
{
    /// <summary>
    /// Passes disposal on when the inner store is IAsyncDisposable and otherwise completes at once.
    /// It is not timed.
    /// </summary>
    public ValueTask DisposeAsync() => inner is IAsyncDisposable disposable ? disposable.DisposeAsync() : ValueTask.CompletedTask;

    /// <summary>
    /// The label becomes the "operation" tag of the latency series, so changing one splits that
    /// operation's history in two.
    /// </summary>
    public Task MigrateAsync(CancellationToken ct = default) => Measure("migrate", () => inner.MigrateAsync(ct));

    public Task ProbeAsync(CancellationToken ct = default) => Measure("probe", () => inner.ProbeAsync(ct));

    public Task<long> AddPlayerAsync(string name, byte[] tokenHash, CancellationToken ct = default) =>
        Measure("add_player", () => inner.AddPlayerAsync(name, tokenHash, ct));

    public Task<bool> TakeRegistrationAsync(string address, string day, int limit, CancellationToken ct = default) =>
        Measure("registration", () => inner.TakeRegistrationAsync(address, day, limit, ct));

    /// <summary>
    /// A false answer is still recorded as "ok": only an exception counts as a failed operation.
    /// </summary>
    public Task<bool> ClaimDayAsync(string day, long playerId, byte[] nonce, CancellationToken ct = default) =>
        Measure("claim_day", () => inner.ClaimDayAsync(day, playerId, nonce, ct));

    public Task<byte[]?> DayClaimAsync(string day, long playerId, CancellationToken ct = default) =>
        Measure("day_claim", () => inner.DayClaimAsync(day, playerId, ct));

    public Task<bool> HasAcceptedScoreAsync(long playerId, CancellationToken ct = default) =>
        Measure("has_accepted", () => inner.HasAcceptedScoreAsync(playerId, ct));

    public Task<byte[]?> TokenHashAsync(long playerId, CancellationToken ct = default) => Measure("token", () => inner.TokenHashAsync(playerId, ct));

    public Task<StoredOutcome?> OutcomeAsync(long playerId, string key, CancellationToken ct = default) =>
        Measure("outcome", () => inner.OutcomeAsync(playerId, key, ct));

    public Task<bool> IsRecordingTakenAsync(string board, long playerId, byte[] fingerprint, CancellationToken ct = default) =>
        Measure("recording_taken", () => inner.IsRecordingTakenAsync(board, playerId, fingerprint, ct));

    public Task<DayAttempt?> DayAttemptAsync(string board, long playerId, CancellationToken ct = default) =>
        Measure("day_attempt", () => inner.DayAttemptAsync(board, playerId, ct));

    public Task<StoreResult> AddScoreAsync(NewScore score, CancellationToken ct = default) => Measure("add_score", () => inner.AddScoreAsync(score, ct));

    public Task AddRefusalAsync(long playerId, string key, string reason, string message, long atMs, CancellationToken ct = default) =>
        Measure("add_refusal", () => inner.AddRefusalAsync(playerId, key, reason, message, atMs, ct));

    public Task<IReadOnlyList<BoardEntry>> TopAsync(string board, string period, int count, CancellationToken ct = default) =>
        Measure("top", () => inner.TopAsync(board, period, count, ct));

    public Task<(BoardEntry? Me, IReadOnlyList<BoardEntry> Above, IReadOnlyList<BoardEntry> Below)> StandingAsync(
        string board, string period, long playerId, int neighbours, CancellationToken ct = default) =>
        Measure("standing", () => inner.StandingAsync(board, period, playerId, neighbours, ct));

    public Task<DayBest?> DayBestAsync(string board, CancellationToken ct = default) => Measure("day_best", () => inner.DayBestAsync(board, ct));

    /// <summary>Times the whole call: SQLite's driver does its work before the task returns.</summary>
    private async Task<T> Measure<T>(string operation, Func<Task<T>> call)
    {
        // Must stay ahead of call(): taken after it, a call that blocks for 40 ms and returns a
        // finished task would be recorded as about 0 ms.
        var started = Stopwatch.GetTimestamp();
        // Assumed failed until the await succeeds, so an exception, cancellation included, reaches
        // the finally block with this still true and goes on to the caller without a catch.
        var failed = true;
        try
        {
            var result = await call();
            failed = false;
            return result;
        }
        finally
        {
            metrics.StoreOperation(operation, Stopwatch.GetElapsedTime(started), failed);
        }
    }

    /// <summary>
    /// Gives operations without a result a dummy one, so the generic overload does the timing for
    /// both kinds. The lambda has to await the inner task; otherwise its duration and its exception
    /// would escape the measurement.
    /// </summary>
    private Task Measure(string operation, Func<Task> call) =>
        Measure(operation, async () =>
        {
            await call();
            return true;
        });
}
