using System.Collections.Concurrent;
using Loopmoji.Platform.Services.Online;

namespace Loopmoji.Server.Storage;

/// <summary>
/// Each player's standing (rank and neighbours) on a board and period, kept for a second as
/// the ladders are: a player who asks again, as the boards screen does, costs no query. A best
/// this store raises drops every standing of its board at once, since anyone's best may move
/// anyone's rank; another server's best shows within the second.
/// </summary>
public abstract partial class SqlScoreRepository
{
    private const long StandingKeptMs = 1000;

    /// <summary>A bound on memory (a standing with five neighbours a side is about a kilobyte): past it the standings start again from empty.</summary>
    private const int StandingsKeptAtMost = 20_000;

    private readonly ConcurrentDictionary<(string Board, string Period, long Player, int Neighbours), KeptStanding> standings = new();

    public async Task<(BoardEntry? Me, IReadOnlyList<BoardEntry> Above, IReadOnlyList<BoardEntry> Below)> StandingAsync(
        string board, string period, long playerId, int neighbours, CancellationToken ct = default)
    {
        var key = (board, period, playerId, neighbours);
        var version = boardVersions.GetValueOrDefault(board);
        if (standings.TryGetValue(key, out var kept) && kept.Version == version && kept.Until >= Environment.TickCount64)
            return kept.Standing;
        var standing = await ReadStandingAsync(board, period, playerId, neighbours, ct);
        if (standings.Count >= StandingsKeptAtMost)
            standings.Clear();
        // A standing read while a best was being stored is not kept; the next read reads it again.
        if (boardVersions.GetValueOrDefault(board) == version)
            standings[key] = new KeptStanding(version, Environment.TickCount64 + StandingKeptMs, standing);
        return standing;
    }

    private sealed record KeptStanding(long Version, long Until, (BoardEntry? Me, IReadOnlyList<BoardEntry> Above, IReadOnlyList<BoardEntry> Below) Standing);
}
