using System.Collections.Concurrent;

namespace Loopmoji.Server.Storage;

/// <summary>
/// How many players stand above a score: the part of a rank that grows with the board's
/// distinct scores. Each board's and period's score counts are kept as a ladder (the scores
/// from the top, and the players above each) for a second; a best this store raises makes
/// the board's ladders stale at once, another server's within the second.
/// </summary>
public abstract partial class SqlScoreRepository
{
    private const long LadderKeptMs = 1000;

    /// <summary>A bound on memory: past it the ladders start again from empty.</summary>
    private const int LaddersKeptAtMost = 256;

    private readonly ConcurrentDictionary<(string Board, string Period), Ladder> ladders = new();
    private readonly ConcurrentDictionary<string, long> boardVersions = new();

    /// <summary>A best changed on <paramref name="board"/>; called once it is committed.</summary>
    private void BestsChanged(string board) => boardVersions.AddOrUpdate(board, 1, static (_, version) => version + 1);

    private async Task<long> PlayersAboveAsync(Reader reader, string board, string period, long score, CancellationToken ct)
    {
        var version = boardVersions.GetValueOrDefault(board);
        if (!ladders.TryGetValue((board, period), out var ladder) || ladder.Version != version || ladder.Until < Environment.TickCount64)
        {
            ladder = await LoadLadderAsync(reader, board, period, version, ct);
            if (ladders.Count >= LaddersKeptAtMost)
                ladders.Clear();
            // A ladder read while a best was being stored is not kept; the next read loads it again.
            if (boardVersions.GetValueOrDefault(board) == version)
                ladders[(board, period)] = ladder;
        }
        return ladder.Above(score);
    }

    private static async Task<Ladder> LoadLadderAsync(Reader reader, string board, string period, long version, CancellationToken ct)
    {
        var scores = new List<long>();
        var above = new List<long> { 0 };
        await using var rows = await reader.Command(
            "SELECT score, players FROM score_counts WHERE board = @board AND period = @period AND players > 0 ORDER BY score DESC",
            [("board", board), ("period", period)]).ExecuteReaderAsync(ct);
        while (await rows.ReadAsync(ct))
        {
            scores.Add(rows.GetInt64(0));
            above.Add(above[^1] + rows.GetInt64(1));
        }
        return new Ladder(version, Environment.TickCount64 + LadderKeptMs, [.. scores], [.. above]);
    }

    /// <param name="Scores">The scores that players stand at, highest first.</param>
    /// <param name="Cumulative">Cumulative[i]: the players at the first i of them.</param>
    private sealed record Ladder(long Version, long Until, long[] Scores, long[] Cumulative)
    {
        /// <summary>The players at scores higher than <paramref name="score"/>.</summary>
        public long Above(long score)
        {
            var (low, high) = (0, Scores.Length);
            while (low < high)
            {
                var middle = (low + high) / 2;
                if (Scores[middle] > score)
                    low = middle + 1;
                else
                    high = middle;
            }
            return Cumulative[low];
        }
    }
}
