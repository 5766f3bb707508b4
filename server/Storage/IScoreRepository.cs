using Loopmoji.Platform.Services.Online;

namespace Loopmoji.Server.Storage;

/// <summary>A verified score ready to be stored; Day is the UTC day's board key ("2026-12-23").</summary>
public sealed record NewScore(long PlayerId, string Board, long Score, string Key, string GameVersion, string Day, long SubmittedAtMs);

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

    Task<bool> HasSubmissionAsync(long playerId, string key, CancellationToken ct = default);

    /// <summary>Stores the score and raises the player's bests; false when the key was already used.</summary>
    Task<bool> AddScoreAsync(NewScore score, CancellationToken ct = default);

    /// <summary>The best players on a board; period is "all" or a day key.</summary>
    Task<IReadOnlyList<BoardEntry>> TopAsync(string board, string period, int count, CancellationToken ct = default);

    /// <summary>The player's rank (ties go to whoever reached the score first) and up to <paramref name="neighbours"/> on each side.</summary>
    Task<(BoardEntry? Me, IReadOnlyList<BoardEntry> Above, IReadOnlyList<BoardEntry> Below)> StandingAsync(string board, string period, long playerId, int neighbours, CancellationToken ct = default);
}
