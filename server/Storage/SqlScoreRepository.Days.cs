/*
 * Settles which run may count for a player's day, a ticket or a day's board, and keeps each
 * board's best recording. The claims share one pattern: the primary key lets the first row in, and
 * a later request passes only if it matches or continues what is stored. The private claims and
 * KeepIfBestAsync work in the caller's transaction, so their rows stand or fall with the rest of
 * it. The public methods open connections of their own and run outside any transaction.
 */
using System.Data.Common;
using Loopmoji.Platform.Services.Online;

namespace Loopmoji.Server.Storage;

/// <summary>
/// A day's board counts one attempt per player (day_attempts); every board, a day's or a whole
/// one, keeps the recording of its best run (day_best_runs, one row per board, replaced only
/// by a higher score).
/// </summary>
public abstract partial class SqlScoreRepository
{
    /// <summary>
    /// Null when the player has no attempt on the board. It only looks, so it passes an empty lock
    /// clause.
    /// </summary>
    public async Task<DayAttempt?> DayAttemptAsync(string board, long playerId, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        return await ReadAttemptAsync(connection, null, board, playerId, "", ct);
    }

    /// <summary>
    /// Null until a run is stored for the board.
    /// </summary>
    public async Task<DayBest?> DayBestAsync(string board, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, """
            SELECT d.player_id, p.name, d.score, d.recording FROM day_best_runs d JOIN players p ON p.id = d.player_id WHERE d.board = @board
            """, [("board", board)]);
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            return null;
        // The rank is a fixed 1, since the table holds one row per board and that row is its best
        // run.
        return new DayBest(new BoardEntry(1, reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2)), (byte[])reader.GetValue(3));
    }

    /// <summary>The player's first attempt is taken; a later one only when it plays the stored one on.</summary>
    private async Task<bool> ClaimAttemptAsync(DbConnection connection, DbTransaction transaction, string board, long playerId, DayRun run, CancellationToken ct)
    {
        (string, object)[] args =
        [
            ("board", board), ("player", playerId), ("print", run.Attempt.Print), ("frames", run.Attempt.Frames), ("outside", run.Attempt.Outside),
        ];
        // The lock clause makes a second attempt by the same player wait, so both cannot be
        // compared with the same stored run.
        if (await ReadAttemptAsync(connection, transaction, board, playerId, ForUpdate, ct) is not { } stored)
        {
            // With no row to lock, two first attempts can both get here; the primary key admits
            // one, and the other inserts 0 rows and returns false.
            return await ExecuteAsync(connection, transaction, """
                INSERT INTO day_attempts (board, player_id, run_print, frames, outside) VALUES (@board, @player, @print, @frames, @outside)
                ON CONFLICT (board, player_id) DO NOTHING
                """, ct, args) == 1;
        }
        if (!run.Continues(stored))
            return false;
        // The stored run moves forward, so the next attempt is measured against this one and not
        // the first.
        await ExecuteAsync(connection, transaction,
            "UPDATE day_attempts SET run_print = @print, frames = @frames, outside = @outside WHERE board = @board AND player_id = @player", ct, args);
        return true;
    }

    /// <summary>
    /// True also for a repeat with the nonce that already holds the day, so a retry is harmless. If
    /// nonce A claims first, A gets true each time and B gets false.
    /// </summary>
    public async Task<bool> ClaimDayAsync(string day, long playerId, byte[] nonce, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await ExecuteAsync(connection, null,
            "INSERT INTO day_claims (day, player_id, nonce) VALUES (@day, @player, @nonce) ON CONFLICT (day, player_id) DO NOTHING", ct,
            ("day", day), ("player", playerId), ("nonce", nonce));
        // The insert ran without a transaction and is already committed, so this read on another
        // connection sees the winning nonce, whoever wrote it. No row compares as false.
        return (await DayClaimAsync(day, playerId, ct))?.AsSpan().SequenceEqual(nonce) == true;
    }

    /// <summary>
    /// Null when the player has not claimed the day.
    /// </summary>
    public async Task<byte[]?> DayClaimAsync(string day, long playerId, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        return await ScalarAsync(connection, null, "SELECT nonce FROM day_claims WHERE day = @day AND player_id = @player", ct, ("day", day), ("player", playerId)) as byte[];
    }

    /// <summary>A ticket's first run takes it; a later score with it only when it plays that run on.</summary>
    private async Task<bool> ClaimTicketAsync(DbConnection connection, DbTransaction transaction, long playerId, TicketRun run, CancellationToken ct)
    {
        (string, object)[] args =
        [
            ("nonce", run.Nonce), ("player", playerId), ("print", run.Attempt.Print), ("frames", run.Attempt.Frames), ("outside", run.Attempt.Outside),
        ];
        await using (var command = Command(connection, transaction, $"SELECT run_print, frames, outside FROM run_tickets WHERE nonce = @nonce{ForUpdate}", [("nonce", run.Nonce)]))
        {
            await using var reader = await command.ExecuteReaderAsync(ct);
            if (await reader.ReadAsync(ct))
            {
                var stored = new DayAttempt((byte[])reader.GetValue(0), reader.GetInt32(1), reader.GetInt32(2));
                // Closed early because the update below uses the same connection, which cannot run
                // a command while a reader is open.
                await reader.DisposeAsync();
                if (!run.Continues(stored))
                    return false;
                await ExecuteAsync(connection, transaction, "UPDATE run_tickets SET run_print = @print, frames = @frames, outside = @outside WHERE nonce = @nonce", ct, args);
                return true;
            }
        }
        // Reached only when the ticket had no row; of two first runs racing, the one that inserts
        // 0 rows gets false.
        return await ExecuteAsync(connection, transaction, """
            INSERT INTO run_tickets (nonce, player_id, run_print, frames, outside) VALUES (@nonce, @player, @print, @frames, @outside)
            ON CONFLICT (nonce) DO NOTHING
            """, ct, args) == 1;
    }

    /// <summary>
    /// Static, so the lock clause comes in as a parameter: ForUpdate from a claim, empty for a
    /// plain read.
    /// </summary>
    private static async Task<DayAttempt?> ReadAttemptAsync(DbConnection connection, DbTransaction? transaction, string board, long playerId, string forUpdate, CancellationToken ct)
    {
        await using var command = Command(connection, transaction,
            $"SELECT run_print, frames, outside FROM day_attempts WHERE board = @board AND player_id = @player{forUpdate}", [("board", board), ("player", playerId)]);
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? new DayAttempt((byte[])reader.GetValue(0), reader.GetInt32(1), reader.GetInt32(2)) : null;
    }

    /// <summary>Equal scores keep the run that reached it first.</summary>
    private static async Task KeepIfBestAsync(DbConnection connection, DbTransaction transaction, NewScore score, byte[] recording, CancellationToken ct) =>
        await ExecuteAsync(connection, transaction, """
            INSERT INTO day_best_runs (board, player_id, score, achieved_at, recording) VALUES (@board, @player, @score, @at, @recording)
            ON CONFLICT (board) DO UPDATE SET player_id = excluded.player_id, score = excluded.score, achieved_at = excluded.achieved_at, recording = excluded.recording
            WHERE excluded.score > day_best_runs.score
            """, ct, ("board", score.Board), ("player", score.PlayerId), ("score", score.Score), ("at", score.SubmittedAtMs), ("recording", recording));
}
