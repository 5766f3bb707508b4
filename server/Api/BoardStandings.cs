using System.Collections.Concurrent;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Storage;

namespace Loopmoji.Server.Api;

/// <summary>
/// Each player's standing (rank and neighbours) on a board and period, kept for a second as
/// the tops are: a player who asks again costs the store nothing. A best stored by this server
/// drops every standing of its board at once, since anyone's best may move anyone's rank;
/// another server's best shows within the second.
/// </summary>
public sealed class BoardStandings(IScoreRepository repository, LeaderboardOptions options)
{
    private const long KeptMs = 1000;

    /// <summary>A bound on memory (a standing with five neighbours a side is about a kilobyte): past it the standings start again from empty.</summary>
    private const int KeptAtMost = 20_000;

    private readonly ConcurrentDictionary<(string Board, string Period, long Player), Kept> standings = new();
    private readonly ConcurrentDictionary<string, long> boardVersions = new();
    private int keptCount;

    public async Task<(BoardEntry? Me, IReadOnlyList<BoardEntry> Above, IReadOnlyList<BoardEntry> Below)> StandingAsync(
        string board, string period, long playerId, CancellationToken ct)
    {
        var key = (board, period, playerId);
        var version = boardVersions.GetValueOrDefault(board);
        if (standings.TryGetValue(key, out var kept) && kept.Version == version && kept.Until >= Environment.TickCount64)
            return kept.Standing;
        var standing = await repository.StandingAsync(board, period, playerId, options.Neighbours, ct);
        // A standing read while a best was being stored is not kept; the next read reads it again.
        if (boardVersions.GetValueOrDefault(board) == version)
            Keep(key, new Kept(version, Environment.TickCount64 + KeptMs, standing));
        return standing;
    }

    /// <summary>Counts the players kept itself: the dictionary's own count takes every one of its locks.</summary>
    private void Keep((string, string, long) key, Kept kept)
    {
        if (standings.TryGetValue(key, out _))
        {
            standings[key] = kept;
            return;
        }
        if (Interlocked.Increment(ref keptCount) > KeptAtMost)
        {
            standings.Clear();
            Interlocked.Exchange(ref keptCount, 1);
        }
        standings[key] = kept;
    }

    /// <summary>A best changed on <paramref name="board"/>: its standings are read again.</summary>
    public void Changed(string board) => boardVersions.AddOrUpdate(board, 1, static (_, version) => version + 1);

    private sealed record Kept(long Version, long Until, (BoardEntry? Me, IReadOnlyList<BoardEntry> Above, IReadOnlyList<BoardEntry> Below) Standing);
}
