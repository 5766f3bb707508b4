using Loopmoji.Platform.Services.Online;

namespace Loopmoji.Server.Storage;

/// <summary>
/// A verified score ready to be stored; Day is the UTC day's board key ("2026-12-23"), and
/// Fingerprint identifies the recording, which counts once whoever sends it.
/// </summary>
public sealed record NewScore(long PlayerId, string Board, long Score, string Key, string GameVersion, string Day, long SubmittedAtMs, byte[] Fingerprint);

/// <summary>What became of a submission, kept under its idempotency key so a retry hears the same.</summary>
public sealed record StoredOutcome(bool Accepted, string? Reason = null, string? Message = null);

public enum StoreResult
{
    Stored,

    /// <summary>The player already used the key; nothing was written.</summary>
    KeyUsed,

    /// <summary>The same recording was accepted before (from anybody); nothing was written.</summary>
    DuplicateRecording,
}

/// <summary>
/// Players, their scores and their best per board and period. Every write that must happen
/// once is guarded by a unique key in the database, so several servers can share one.
/// </summary>
public interface IScoreRepository
{
    /// <summary>Creates or upgrades the schema; safe to run from several processes at once.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task<long> AddPlayerAsync(string name, byte[] tokenHash, CancellationToken ct = default);

    Task<byte[]?> TokenHashAsync(long playerId, CancellationToken ct = default);

    /// <summary>The outcome stored under the player's key: an accepted score or a refusal; null when the key is new.</summary>
    Task<StoredOutcome?> OutcomeAsync(long playerId, string key, CancellationToken ct = default);

    Task<bool> IsRecordingKnownAsync(byte[] fingerprint, CancellationToken ct = default);

    /// <summary>Stores the score and its recording's fingerprint and raises the player's bests, all or nothing.</summary>
    Task<StoreResult> AddScoreAsync(NewScore score, CancellationToken ct = default);

    /// <summary>Keeps a refusal under the player's key; a key already used keeps what it had.</summary>
    Task AddRefusalAsync(long playerId, string key, string reason, string message, long atMs, CancellationToken ct = default);

    /// <summary>The best players on a board; period is "all" or a day key.</summary>
    Task<IReadOnlyList<BoardEntry>> TopAsync(string board, string period, int count, CancellationToken ct = default);

    /// <summary>The player's rank (ties go to whoever reached the score first) and up to <paramref name="neighbours"/> on each side.</summary>
    Task<(BoardEntry? Me, IReadOnlyList<BoardEntry> Above, IReadOnlyList<BoardEntry> Below)> StandingAsync(string board, string period, long playerId, int neighbours, CancellationToken ct = default);
}
