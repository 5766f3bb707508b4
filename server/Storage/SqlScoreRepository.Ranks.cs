using System.Data.Common;
using Loopmoji.Platform.Services.Online;

namespace Loopmoji.Server.Storage;

/// <summary>
/// Bests and ranks. Beside the bests the store keeps how many players stand at each score
/// (score_counts), and at each score per day and per hour of reaching it (day_counts,
/// hour_counts), changed by the transaction that raises a best. A rank is then the players at
/// higher scores, plus those at the same score on earlier days, in earlier hours of the same
/// day, and earlier in the same hour: sums over at most the distinct scores, the days, 24
/// hours and one hour's players, whatever the board's size.
/// </summary>
public abstract partial class SqlScoreRepository
{
    private const long HourMs = 3_600_000;
    private const long DayMs = 24 * HourMs;

    private const string SelectBests = "SELECT b.player_id, p.name, b.score, b.achieved_at FROM bests b JOIN players p ON p.id = b.player_id";

    /// <summary>The player's best on the board; each statement of the standing starts from it.</summary>
    private const string Mine = "WITH me AS (SELECT score, achieved_at FROM bests WHERE board = @board AND period = @period AND player_id = @player)";

    /// <summary>
    /// One round trip for the player's best, the rank and both sides. Ahead of a best: a higher
    /// score (the ladder's part, added after), or the same score reached earlier, then the lower
    /// player id. Each side is two index ranges (the same score, then the scores beyond), so
    /// neither scans the board.
    /// </summary>
    private static readonly string standingBatch = FormattableString.Invariant($"""
        {Mine}
        SELECT b.player_id, p.name, b.score, b.achieved_at,
               COALESCE((SELECT SUM(players) FROM day_counts d WHERE d.board = @board AND d.period = @period AND d.score = me.score
                         AND d.day < me.achieved_at / {DayMs}), 0)
             + COALESCE((SELECT SUM(players) FROM hour_counts h WHERE h.board = @board AND h.period = @period AND h.score = me.score
                         AND h.hour >= me.achieved_at / {DayMs} * {DayMs / HourMs} AND h.hour < me.achieved_at / {HourMs}), 0)
             + (SELECT COUNT(*) FROM bests o WHERE o.board = @board AND o.period = @period AND o.score = me.score
                AND o.achieved_at >= me.achieved_at / {HourMs} * {HourMs} AND (o.achieved_at, o.player_id) < (me.achieved_at, @player))
        FROM me JOIN bests b ON b.board = @board AND b.period = @period AND b.player_id = @player JOIN players p ON p.id = b.player_id;
        {Mine}
        SELECT * FROM ({SelectBests} WHERE b.board = @board AND b.period = @period AND b.score = (SELECT score FROM me)
                       AND (b.achieved_at, b.player_id) < ((SELECT achieved_at FROM me), @player)
                       ORDER BY b.achieved_at DESC, b.player_id DESC LIMIT @n) AS same
        UNION ALL
        SELECT * FROM ({SelectBests} WHERE b.board = @board AND b.period = @period AND b.score > (SELECT score FROM me)
                       ORDER BY b.score, b.achieved_at DESC, b.player_id DESC LIMIT @n) AS higher_scores
        ORDER BY score, achieved_at DESC, player_id DESC LIMIT @n;
        {Mine}
        SELECT * FROM ({SelectBests} WHERE b.board = @board AND b.period = @period AND b.score = (SELECT score FROM me)
                       AND (b.achieved_at, b.player_id) > ((SELECT achieved_at FROM me), @player)
                       ORDER BY b.achieved_at, b.player_id LIMIT @n) AS same
        UNION ALL
        SELECT * FROM ({SelectBests} WHERE b.board = @board AND b.period = @period AND b.score < (SELECT score FROM me)
                       ORDER BY b.score DESC, b.achieved_at, b.player_id LIMIT @n) AS lower_scores
        ORDER BY score DESC, achieved_at, player_id LIMIT @n
        """);

    /// <summary>Appended to a read whose row the transaction goes on to change.</summary>
    protected virtual string ForUpdate => "";

    private sealed record Best(string Board, string Period, long PlayerId, long Score, long AchievedAt);

    private sealed record Row(long PlayerId, string Name, long Score, long AchievedAt)
    {
        public BoardEntry Entry(long rank) => new(rank, PlayerId, Name, Score);
    }

    private async Task RaiseBestAsync(DbConnection connection, DbTransaction transaction, Best best, CancellationToken ct)
    {
        (string, object)[] key = [("board", best.Board), ("period", best.Period), ("player", best.PlayerId)];
        var first = await ExecuteAsync(connection, transaction, """
            INSERT INTO bests (board, period, player_id, score, achieved_at) VALUES (@board, @period, @player, @score, @at)
            ON CONFLICT (board, period, player_id) DO NOTHING
            """, ct, [.. key, ("score", best.Score), ("at", best.AchievedAt)]);
        if (first == 1)
        {
            await CountAsync(connection, transaction, best, +1, ct);
            return;
        }
        var old = (await RowsAsync(connection, transaction,
            $"{SelectBests} WHERE b.board = @board AND b.period = @period AND b.player_id = @player{ForUpdate}", ct, key))[0];
        if (best.Score <= old.Score)
            return;
        await ExecuteAsync(connection, transaction,
            "UPDATE bests SET score = @score, achieved_at = @at WHERE board = @board AND period = @period AND player_id = @player", ct,
            [.. key, ("score", best.Score), ("at", best.AchievedAt)]);
        // The lower score first: every transaction takes the count rows in rising order, so none waits in a circle.
        await CountAsync(connection, transaction, best with { Score = old.Score, AchievedAt = old.AchievedAt }, -1, ct);
        await CountAsync(connection, transaction, best, +1, ct);
    }

    private static async Task CountAsync(DbConnection connection, DbTransaction transaction, Best best, long change, CancellationToken ct)
    {
        (string, object)[] args =
        [
            ("board", best.Board), ("period", best.Period), ("score", best.Score),
            ("day", best.AchievedAt / DayMs), ("hour", best.AchievedAt / HourMs), ("change", change),
        ];
        await ExecuteAsync(connection, transaction, """
            INSERT INTO score_counts (board, period, score, players) VALUES (@board, @period, @score, @change)
            ON CONFLICT (board, period, score) DO UPDATE SET players = score_counts.players + excluded.players
            """, ct, args);
        await ExecuteAsync(connection, transaction, """
            INSERT INTO day_counts (board, period, score, day, players) VALUES (@board, @period, @score, @day, @change)
            ON CONFLICT (board, period, score, day) DO UPDATE SET players = day_counts.players + excluded.players
            """, ct, args);
        await ExecuteAsync(connection, transaction, """
            INSERT INTO hour_counts (board, period, score, hour, players) VALUES (@board, @period, @score, @hour, @change)
            ON CONFLICT (board, period, score, hour) DO UPDATE SET players = hour_counts.players + excluded.players
            """, ct, args);
    }

    public async Task<IReadOnlyList<BoardEntry>> TopAsync(string board, string period, int count, CancellationToken ct = default)
    {
        await using var reader = await OpenReaderAsync(ct);
        var rows = await ReadRowsAsync(reader, $"""
            {SelectBests} WHERE b.board = @board AND b.period = @period
            ORDER BY b.score DESC, b.achieved_at, b.player_id LIMIT @n
            """, ct, ("board", board), ("period", period), ("n", count));
        return rows.Select((row, i) => row.Entry(i + 1)).ToList();
    }

    public async Task<(BoardEntry? Me, IReadOnlyList<BoardEntry> Above, IReadOnlyList<BoardEntry> Below)> StandingAsync(
        string board, string period, long playerId, int neighbours, CancellationToken ct = default)
    {
        await using var reader = await OpenReaderAsync(ct);
        Row me;
        long aheadAtTheSameScore;
        List<Row> above, below;
        await using (var results = await reader.Command(standingBatch, [("board", board), ("period", period), ("player", playerId), ("n", neighbours)]).ExecuteReaderAsync(ct))
        {
            if (!await results.ReadAsync(ct))
                return (null, [], []);
            me = new Row(results.GetInt64(0), results.GetString(1), results.GetInt64(2), results.GetInt64(3));
            aheadAtTheSameScore = Convert.ToInt64(results.GetValue(4));
            await results.NextResultAsync(ct);
            above = await ReadRowsAsync(results, ct);
            await results.NextResultAsync(ct);
            below = await ReadRowsAsync(results, ct);
        }
        var rank = 1 + await PlayersAboveAsync(reader, board, period, me.Score, ct) + aheadAtTheSameScore;
        var aboveEntries = new List<BoardEntry>(above.Count);
        for (var i = above.Count - 1; i >= 0; i--)
            aboveEntries.Add(above[i].Entry(rank - 1 - i));
        return (me.Entry(rank), aboveEntries, below.Select((row, i) => row.Entry(rank + 1 + i)).ToList());
    }
}
