/*
 * Keeps unsent scores and one token per server in SQLite, so both outlast the process. Open
 * prepares the tables, then OnlineLeaderboard's background task adds rows, reads the due ones and
 * removes or postpones each by its id. Every statement runs through Execute or Scalar, except the
 * multi-row read in Due, and all three build their commands with Command. Retry times are Unix
 * milliseconds handed in by the caller, so the pauses are decided there and only stored here.
 */
using Microsoft.Data.Sqlite;

namespace Loopmoji.Platform.Services.Online;

/// <summary>
/// Attempts is the number of failed tries so far: 0 for a fresh row, and the caller passes Attempts
/// + 1 to Postpone after the next failure.
/// </summary>
public sealed record OutboxItem(long Id, string Key, string Board, long Score, byte[] Recording, int Attempts);

/// <summary>
/// Scores waiting for the leaderboard server, in their own tables of games.db over their own
/// connection: a row stays until the server has answered for it, with the idempotency key
/// it was first sent with, so a resend after a lost answer is counted once. The device's
/// token lives here too. Used from one thread only.
/// </summary>
internal sealed class Outbox : IDisposable
{
    /// <summary>
    /// Run at every open, so each statement must be harmless when its table exists; for the same
    /// reason a column added here does not reach a table already created. Add relies on the UNIQUE
    /// key and SaveToken on the primary key for their conflict clauses.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS online_outbox (
            id INTEGER PRIMARY KEY,
            idempotency_key TEXT NOT NULL UNIQUE,
            board TEXT NOT NULL,
            score INTEGER NOT NULL,
            recording BLOB NOT NULL,
            attempts INTEGER NOT NULL DEFAULT 0,
            next_attempt_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS online_account (
            server TEXT PRIMARY KEY,
            token TEXT NOT NULL);
        """;

    private readonly SqliteConnection connection;

    private Outbox(SqliteConnection connection) => this.connection = connection;

    public static Outbox Open(string path)
    {
        // The path is made full first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Without pooling, Dispose really closes the database file instead of parking the
        // connection for reuse.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        try
        {
            connection.Open();
            var outbox = new Outbox(connection);
            // Set before the statements below, which may need a lock another program holds: SQLite
            // then waits up to 5 seconds before it reports busy.
            outbox.Execute("PRAGMA busy_timeout = 5000");
            outbox.Execute("PRAGMA journal_mode = WAL");
            outbox.Execute(Schema);
            Local.GamesDbMending.Mend(connection, path, DateTimeOffset.UtcNow, Local.GamesDbMending.Outbox, Local.GamesDbMending.Accounts);
            return outbox;
        }
        catch
        {
            // No Outbox reaches the caller on failure, so the connection is released here. The
            // rethrow keeps the exception type, by which OpenOutboxAsync chooses between waiting
            // and giving up.
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The row is due at once, since its first attempt time is now. Persist dequeues a score only
    /// after this returns, so the same key may come twice; the second insert then changes nothing.
    /// </summary>
    public void Add(string key, string board, long score, byte[] recording, long nowMs) =>
        Execute("INSERT INTO online_outbox (idempotency_key, board, score, recording, next_attempt_at) VALUES ($key, $board, $score, $recording, $at) ON CONFLICT DO NOTHING",
            ("$key", key), ("$board", board), ("$score", score), ("$recording", recording), ("$at", nowMs));

    public int Count() => Convert.ToInt32(Scalar("SELECT COUNT(*) FROM online_outbox"));

    /// <summary>The oldest rows whose retry time has come.</summary>
    public List<OutboxItem> Due(long nowMs, int max)
    {
        // Ordering by id puts earlier rows first, but a postponed row does not hold up later ones:
        // at 2000, row 1 due at 5000 is passed over and row 2 due at 1000 is returned.
        using var command = Command("SELECT id, idempotency_key, board, score, recording, attempts FROM online_outbox WHERE next_attempt_at <= $now ORDER BY id LIMIT $max",
            ("$now", nowMs), ("$max", max));
        using var reader = command.ExecuteReader();
        var items = new List<OutboxItem>();
        while (reader.Read())
            items.Add(new OutboxItem(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), (byte[])reader[4], reader.GetInt32(5)));
        return items;
    }

    /// <summary>When the next row falls due, if any is waiting.</summary>
    public long? NextDueAt() => Scalar("SELECT MIN(next_attempt_at) FROM online_outbox") is long at ? at : null;

    public void Remove(long id) => Execute("DELETE FROM online_outbox WHERE id = $id", ("$id", id));

    /// <summary>
    /// Takes an absolute time, not a pause. With a first retry of 5 seconds, the third failure
    /// stores attempts 3 and a time 15 to 20 seconds ahead (5 × 2², less up to a quarter).
    /// </summary>
    public void Postpone(long id, int attempts, long nextAtMs) =>
        Execute("UPDATE online_outbox SET attempts = $attempts, next_attempt_at = $at WHERE id = $id", ("$id", id), ("$attempts", attempts), ("$at", nextAtMs));

    public string? Token(string server) => Scalar("SELECT token FROM online_account WHERE server = $server", ("$server", server)) as string;

    public void SaveToken(string server, string? token)
    {
        // The token column is NOT NULL, so forgetting a token means deleting its row; Token then
        // returns null.
        if (token is null)
            Execute("DELETE FROM online_account WHERE server = $server", ("$server", server));
        else
            Execute("INSERT INTO online_account (server, token) VALUES ($server, $token) ON CONFLICT (server) DO UPDATE SET token = excluded.token",
                ("$server", server), ("$token", token));
    }

    public void Dispose() => connection.Dispose();

    private SqliteCommand Command(string sql, params (string Name, object Value)[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    private void Execute(string sql, params (string, object)[] args)
    {
        using var command = Command(sql, args);
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql, params (string, object)[] args)
    {
        using var command = Command(sql, args);
        var value = command.ExecuteScalar();
        // MIN over an empty table still yields one row, holding NULL. Turning that into null lets
        // NextDueAt report that nothing waits.
        return value is DBNull ? null : value;
    }
}
