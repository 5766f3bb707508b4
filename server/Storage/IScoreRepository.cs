using Loopmoji.Platform.Services.Online;

namespace Loopmoji.Server.Storage;

/// <summary>
/// A verified score ready to be stored; Day is the UTC day's board key ("2026-12-23"), or null
/// on a day's board, which is a day's board already. Fingerprint identifies the recording,
/// which counts once per board whoever sends it. DayRun goes with a score on a day's board;
/// Recording, the run as it came, with a score on a whole board, which keeps its best run.
/// </summary>
public sealed record NewScore(
    long PlayerId, string Board, long Score, string Key, string GameVersion, string? Day, long SubmittedAtMs, byte[] Fingerprint, DayRun? DayRun = null, byte[]? Recording = null)
{
    /// <summary>The run's ticket, which goes with this run only; null for scores stored without one (the load test's).</summary>
    public TicketRun? Ticket { get; init; }
}

/// <summary>
/// A run ticket's number and the run it came with, as far as the recording goes: the first run
/// stored with the ticket owns it, and a later score with it must play that run on
/// (<paramref name="Continues"/>), as the scores of one run's second chances do.
/// </summary>
public sealed record TicketRun(byte[] Nonce, DayAttempt Attempt, Func<DayAttempt, bool> Continues);

/// <summary>
/// A day's attempt as far as a recording of it goes: the print of what it starts from and
/// was given (<see cref="Verification.RunFingerprint.Attempt"/>), its frames and outside inputs.
/// </summary>
public sealed record DayAttempt(byte[] Print, int Frames, int Outside);

/// <summary>
/// A score on a day's board: its recording as it came (kept while it is the day's best) and
/// the attempt it belongs to. <paramref name="Continues"/> tells whether the recording plays
/// on the player's stored attempt, which it then replaces; any other attempt of the player is refused.
/// </summary>
public sealed record DayRun(byte[] Recording, DayAttempt Attempt, Func<DayAttempt, bool> Continues);

/// <summary>The best verified run on a board (a day's or a whole one), with its recording as it came.</summary>
public sealed record DayBest(BoardEntry Entry, byte[] Recording);

/// <summary>What became of a submission, kept under its idempotency key so a retry hears the same.</summary>
public sealed record StoredOutcome(bool Accepted, string? Reason = null, string? Message = null);

public enum StoreResult
{
    Stored,

    /// <summary>The player already used the key; nothing was written.</summary>
    KeyUsed,

    /// <summary>The same recording was accepted on this board before (from anybody), or on any board from another player; nothing was written.</summary>
    DuplicateRecording,

    /// <summary>The player's attempt of the day is another run; nothing was written.</summary>
    DailyAttemptUsed,

    /// <summary>The run's ticket went with another run; nothing was written.</summary>
    TicketUsed,
}

/// <summary>
/// Players, their scores and their best per board and period. Every write that must happen
/// once is guarded by a unique key in the database, so several servers can share one.
/// </summary>
public interface IScoreRepository
{
    /// <summary>Creates or upgrades the schema; safe to run from several processes at once.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    /// <summary>Fails unless the store answers and could take a write now.</summary>
    Task ProbeAsync(CancellationToken ct = default);

    Task<long> AddPlayerAsync(string name, byte[] tokenHash, CancellationToken ct = default);

    /// <summary>Counts one registration from <paramref name="address"/> on the UTC day <paramref name="day"/>; false, counting nothing, once it has had <paramref name="limit"/>.</summary>
    Task<bool> TakeRegistrationAsync(string address, string day, int limit, CancellationToken ct = default);

    Task<byte[]?> TokenHashAsync(long playerId, CancellationToken ct = default);

    /// <summary>
    /// Claims the UTC day <paramref name="day"/> ("2026-12-24") for the run of ticket
    /// <paramref name="nonce"/>: true when no other ticket of the player claimed it before.
    /// </summary>
    Task<bool> ClaimDayAsync(string day, long playerId, byte[] nonce, CancellationToken ct = default);

    /// <summary>The ticket that claimed the player's day; null before one did.</summary>
    Task<byte[]?> DayClaimAsync(string day, long playerId, CancellationToken ct = default);

    /// <summary>Whether any score of the player was accepted.</summary>
    Task<bool> HasAcceptedScoreAsync(long playerId, CancellationToken ct = default);

    /// <summary>The outcome stored under the player's key: an accepted score or a refusal; null when the key is new.</summary>
    Task<StoredOutcome?> OutcomeAsync(long playerId, string key, CancellationToken ct = default);

    /// <summary>Whether the recording was accepted on <paramref name="board"/> before, or on any board from another player than <paramref name="playerId"/>.</summary>
    Task<bool> IsRecordingTakenAsync(string board, long playerId, byte[] fingerprint, CancellationToken ct = default);

    /// <summary>The player's attempt on a day's board; null before one was accepted.</summary>
    Task<DayAttempt?> DayAttemptAsync(string board, long playerId, CancellationToken ct = default);

    /// <summary>Stores the score and its recording's fingerprint and raises the player's bests (and the day's best run), all or nothing.</summary>
    Task<StoreResult> AddScoreAsync(NewScore score, CancellationToken ct = default);

    /// <summary>Keeps a refusal under the player's key; a key already used keeps what it had.</summary>
    Task AddRefusalAsync(long playerId, string key, string reason, string message, long atMs, CancellationToken ct = default);

    /// <summary>The best players on a board; period is "all" or a day key.</summary>
    Task<IReadOnlyList<BoardEntry>> TopAsync(string board, string period, int count, CancellationToken ct = default);

    /// <summary>The player's rank (ties go to whoever reached the score first) and up to <paramref name="neighbours"/> on each side.</summary>
    Task<(BoardEntry? Me, IReadOnlyList<BoardEntry> Above, IReadOnlyList<BoardEntry> Below)> StandingAsync(string board, string period, long playerId, int neighbours, CancellationToken ct = default);

    /// <summary>The best run of a board, a day's or a whole one (the earlier of equal scores); null before any.</summary>
    Task<DayBest?> DayBestAsync(string board, CancellationToken ct = default);
}
