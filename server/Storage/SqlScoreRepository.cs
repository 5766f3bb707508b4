using System.Data.Common;
using Loopmoji.Platform.Services.Online;

namespace Loopmoji.Server.Storage;

/// <summary>
/// The repository in plain parameterised SQL that SQLite and PostgreSQL both speak; the
/// dialects supply the connection, the schema steps and the lock around migrations.
/// Bests are kept per (board, period, player) so ranks are index range counts.
/// </summary>
public abstract class SqlScoreRepository : IScoreRepository
{
    public const string AllTime = "all";

    /// <summary>Schema steps in order; step i brings the schema to version i + 1.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    protected abstract DbConnection CreateConnection();

    /// <summary>Keeps other processes out of the migration until the transaction ends.</summary>
    protected abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct);

    /// <summary>Connection-wide settings made outside any transaction.</summary>
    protected virtual Task BeforeMigrationAsync(DbConnection connection, CancellationToken ct) => Task.CompletedTask;

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await BeforeMigrationAsync(connection, ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await LockForMigrationAsync(connection, transaction, ct);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        var current = Convert.ToInt32(await ScalarAsync(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct));
        if (current > Migrations.Count)
            throw new InvalidOperationException($"the database has schema version {current}; this server knows up to {Migrations.Count}");
        for (var version = current + 1; version <= Migrations.Count; version++)
        {
            await ExecuteAsync(connection, transaction, Migrations[version - 1], ct);
            await ExecuteAsync(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", version));
        }
        await transaction.CommitAsync(ct);
    }

    public async Task<long> AddPlayerAsync(string name, byte[] tokenHash, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        return Convert.ToInt64(await ScalarAsync(connection, null,
            "INSERT INTO players (name, token_hash, created_at) VALUES (@name, @hash, @at) RETURNING id", ct,
            ("name", name), ("hash", tokenHash), ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())));
    }

    public async Task<byte[]?> TokenHashAsync(long playerId, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        return await ScalarAsync(connection, null, "SELECT token_hash FROM players WHERE id = @id", ct, ("id", playerId)) as byte[];
    }

    public async Task<bool> HasSubmissionAsync(long playerId, string key, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        return await ScalarAsync(connection, null, "SELECT 1 FROM scores WHERE player_id = @id AND idempotency_key = @key", ct, ("id", playerId), ("key", key)) is not null;
    }

    public async Task<bool> AddScoreAsync(NewScore score, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        var inserted = await ExecuteAsync(connection, transaction, """
            INSERT INTO scores (player_id, board, score, idempotency_key, game_version, submitted_at)
            VALUES (@player, @board, @score, @key, @version, @at)
            ON CONFLICT (player_id, idempotency_key) DO NOTHING
            """, ct,
            ("player", score.PlayerId), ("board", score.Board), ("score", score.Score), ("key", score.Key), ("version", score.GameVersion), ("at", score.SubmittedAtMs));
        if (inserted == 0)
            return false;
        foreach (var period in new[] { AllTime, score.Day })
        {
            await ExecuteAsync(connection, transaction, """
                INSERT INTO bests (board, period, player_id, score, achieved_at) VALUES (@board, @period, @player, @score, @at)
                ON CONFLICT (board, period, player_id) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at
                WHERE excluded.score > bests.score
                """, ct,
                ("board", score.Board), ("period", period), ("player", score.PlayerId), ("score", score.Score), ("at", score.SubmittedAtMs));
        }
        await transaction.CommitAsync(ct);
        return true;
    }

    public async Task<IReadOnlyList<BoardEntry>> TopAsync(string board, string period, int count, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        var rows = await RowsAsync(connection, $"""
            {SelectBests} WHERE b.board = @board AND b.period = @period
            ORDER BY b.score DESC, b.achieved_at, b.player_id LIMIT @n
            """, ct, ("board", board), ("period", period), ("n", count));
        return rows.Select((row, i) => row.Entry(i + 1)).ToList();
    }

    public async Task<(BoardEntry? Me, IReadOnlyList<BoardEntry> Above, IReadOnlyList<BoardEntry> Below)> StandingAsync(
        string board, string period, long playerId, int neighbours, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        var mine = await RowsAsync(connection, $"{SelectBests} WHERE b.board = @board AND b.period = @period AND b.player_id = @player", ct,
            ("board", board), ("period", period), ("player", playerId));
        if (mine.Count == 0)
            return (null, [], []);
        var me = mine[0];
        (string, object)[] args = [("board", board), ("period", period), ("player", playerId), ("score", me.Score), ("at", me.AchievedAt), ("n", neighbours)];
        // Ahead of a best: a higher score, or the same score reached earlier, then the lower player id.
        const string SameScoreAhead = "b.score = @score AND (b.achieved_at < @at OR (b.achieved_at = @at AND b.player_id < @player))";
        var rank = 1 + Convert.ToInt64(await ScalarAsync(connection, null, $"""
            SELECT (SELECT COUNT(*) FROM bests b WHERE b.board = @board AND b.period = @period AND b.score > @score)
                 + (SELECT COUNT(*) FROM bests b WHERE b.board = @board AND b.period = @period AND {SameScoreAhead})
            """, ct, args));
        var above = await RowsAsync(connection, $"""
            {SelectBests} WHERE b.board = @board AND b.period = @period AND (b.score > @score OR ({SameScoreAhead}))
            ORDER BY b.score, b.achieved_at DESC, b.player_id DESC LIMIT @n
            """, ct, args);
        var below = await RowsAsync(connection, $"""
            {SelectBests} WHERE b.board = @board AND b.period = @period AND b.player_id <> @player
            AND (b.score < @score OR (b.score = @score AND NOT ({SameScoreAhead})))
            ORDER BY b.score DESC, b.achieved_at, b.player_id LIMIT @n
            """, ct, args);
        var aboveEntries = new List<BoardEntry>(above.Count);
        for (var i = above.Count - 1; i >= 0; i--)
            aboveEntries.Add(above[i].Entry(rank - 1 - i));
        return (me.Entry(rank), aboveEntries, below.Select((row, i) => row.Entry(rank + 1 + i)).ToList());
    }

    private const string SelectBests = "SELECT b.player_id, p.name, b.score, b.achieved_at FROM bests b JOIN players p ON p.id = b.player_id";

    private sealed record Row(long PlayerId, string Name, long Score, long AchievedAt)
    {
        public BoardEntry Entry(long rank) => new(rank, PlayerId, Name, Score);
    }

    private async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = CreateConnection();
        await connection.OpenAsync(ct);
        return connection;
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, (string Name, object Value)[] args)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    protected static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var command = Command(connection, transaction, sql, args);
        return await command.ExecuteNonQueryAsync(ct);
    }

    protected static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var command = Command(connection, transaction, sql, args);
        var value = await command.ExecuteScalarAsync(ct);
        return value is DBNull ? null : value;
    }

    private static async Task<List<Row>> RowsAsync(DbConnection connection, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var command = Command(connection, null, sql, args);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<Row>();
        while (await reader.ReadAsync(ct))
            rows.Add(new Row(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3)));
        return rows;
    }
}
