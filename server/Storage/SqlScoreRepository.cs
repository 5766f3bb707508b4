using System.Data.Common;

namespace Loopmoji.Server.Storage;

/// <summary>
/// The repository in plain parameterised SQL that SQLite and PostgreSQL both speak; the
/// dialects supply the connection, the schema steps and the locks.
/// </summary>
public abstract partial class SqlScoreRepository : IScoreRepository
{
    /// <summary>
    /// The period under which a score counts on its board without regard to the day; it is stored
    /// in the same column as the day periods, so changing it would orphan the existing rows.
    /// </summary>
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
        // This must come before the transaction begins: SQLite, for one, refuses to switch to
        // write-ahead mode inside one.
        await BeforeMigrationAsync(connection, ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // The lock is taken before the version is read, so a second server starting at the same
        // time waits, then sees the finished version and has no steps to run.
        await LockForMigrationAsync(connection, transaction, ct);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        // An empty table gives 0, a new database. Convert accepts whichever integer width the
        // provider returns.
        var current = Convert.ToInt32(await ScalarAsync(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct));
        if (current > Migrations.Count)
            throw new InvalidOperationException($"the database has schema version {current}; this server knows up to {Migrations.Count}");
        // With version 1 stored and three steps known, this runs Migrations[1] and Migrations[2]
        // and records 2 and 3. All steps share the transaction, so a failing one leaves the
        // database at the version it had.
        for (var version = current + 1; version <= Migrations.Count; version++)
        {
            await ExecuteAsync(connection, transaction, Migrations[version - 1], ct);
            await ExecuteAsync(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", version));
        }
        await transaction.CommitAsync(ct);
    }

    /// <summary>A transaction that reads and is rolled back: on SQLite it takes the file's write lock, as storing a score would.</summary>
    public async Task ProbeAsync(CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await ScalarAsync(connection, transaction, "SELECT COUNT(*) FROM schema_version", ct);
        await transaction.RollbackAsync(ct);
    }

    public async Task<long> AddPlayerAsync(string name, byte[] tokenHash, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        return Convert.ToInt64(await ScalarAsync(connection, null,
            "INSERT INTO players (name, token_hash, created_at) VALUES (@name, @hash, @at) RETURNING id", ct,
            ("name", name), ("hash", tokenHash), ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())));
    }

    /// <summary>Counts of days before <paramref name="day"/> are dropped as the day's first registrations come.</summary>
    public async Task<bool> TakeRegistrationAsync(string address, string day, int limit, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        var count = Convert.ToInt64(await ScalarAsync(connection, transaction, """
            INSERT INTO registration_counts (address, day, count) VALUES (@address, @day, 1)
            ON CONFLICT (address, day) DO UPDATE SET count = registration_counts.count + 1
            RETURNING count
            """, ct, ("address", address), ("day", day)));
        if (count > limit)
        {
            await transaction.RollbackAsync(ct);
            return false;
        }
        if (count == 1)
            await ExecuteAsync(connection, transaction, "DELETE FROM registration_counts WHERE address = @address AND day < @day", ct, ("address", address), ("day", day));
        await transaction.CommitAsync(ct);
        return true;
    }

    public async Task<byte[]?> TokenHashAsync(long playerId, CancellationToken ct = default)
    {
        await using var reader = await OpenReaderAsync(ct);
        return await reader.Command("SELECT token_hash FROM players WHERE id = @id", [("id", playerId)]).ExecuteScalarAsync(ct) as byte[];
    }

    public async Task<bool> HasAcceptedScoreAsync(long playerId, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        return await ScalarAsync(connection, null, "SELECT 1 FROM scores WHERE player_id = @id LIMIT 1", ct, ("id", playerId)) is not null;
    }

    public async Task<StoredOutcome?> OutcomeAsync(long playerId, string key, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        // An accepted score yields a row of two nulls and a refusal yields its reason and message,
        // so the first column alone tells them apart; no row means the key has no outcome yet.
        await using var command = Command(connection, null, """
            SELECT CAST(NULL AS TEXT), CAST(NULL AS TEXT) FROM scores WHERE player_id = @id AND idempotency_key = @key
            UNION ALL SELECT reason, message FROM refusals WHERE player_id = @id AND idempotency_key = @key
            """, [("id", playerId), ("key", key)]);
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            return null;
        return reader.IsDBNull(0) ? new StoredOutcome(true) : new StoredOutcome(false, reader.GetString(0), reader.GetString(1));
    }

    public async Task<bool> IsRecordingTakenAsync(string board, long playerId, byte[] fingerprint, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        // Taken means already counted on this board, even for the same player, or first accepted
        // from another player on whatever board. It is only an early answer: AddScoreAsync decides
        // again inside its transaction, because another submission may land in between.
        return await ScalarAsync(connection, null, """
            SELECT 1 FROM board_recordings WHERE board = @board AND fingerprint = @fingerprint
            UNION ALL SELECT 1 FROM recordings r JOIN scores s ON s.id = r.score_id WHERE r.fingerprint = @fingerprint AND s.player_id <> @player
            """, ct, ("board", board), ("fingerprint", fingerprint), ("player", playerId)) is not null;
    }

    public async Task<StoreResult> AddScoreAsync(NewScore score, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        var id = await ScalarAsync(connection, transaction, """
            INSERT INTO scores (player_id, board, score, idempotency_key, game_version, submitted_at)
            VALUES (@player, @board, @score, @key, @version, @at)
            ON CONFLICT (player_id, idempotency_key) DO NOTHING
            RETURNING id
            """, ct,
            ("player", score.PlayerId), ("board", score.Board), ("score", score.Score), ("key", score.Key), ("version", score.GameVersion), ("at", score.SubmittedAtMs));
        if (id is null)
            return StoreResult.KeyUsed;
        if (!await TakeRecordingAsync(connection, transaction, score, id, ct))
            return StoreResult.DuplicateRecording;
        if (score.Ticket is { } ticket && !await ClaimTicketAsync(connection, transaction, score.PlayerId, ticket, ct))
            return StoreResult.TicketUsed;
        if (score.DayRun is { } dayRun)
        {
            if (!await ClaimAttemptAsync(connection, transaction, score.Board, score.PlayerId, dayRun, ct))
                return StoreResult.DailyAttemptUsed;
            await KeepIfBestAsync(connection, transaction, score, dayRun.Recording, ct);
        }
        else if (score.Recording is { } recording)
        {
            await KeepIfBestAsync(connection, transaction, score, recording, ct);
        }
        foreach (var period in score.Day is { } day ? [AllTime, day] : new[] { AllTime })
            await RaiseBestAsync(connection, transaction, new Best(score.Board, period, score.PlayerId, score.Score, score.SubmittedAtMs), ct);
        await transaction.CommitAsync(ct);
        BestsChanged(score.Board);
        return StoreResult.Stored;
    }

    /// <summary>
    /// A recording belongs to the first player it was accepted from (recordings), and counts
    /// once on each board (board_recordings): the client posts a daily run's score to the
    /// leaderboard and to the day's board with the one recording.
    /// </summary>
    private static async Task<bool> TakeRecordingAsync(DbConnection connection, DbTransaction transaction, NewScore score, object scoreId, CancellationToken ct)
    {
        var first = await ExecuteAsync(connection, transaction,
            "INSERT INTO recordings (fingerprint, score_id) VALUES (@fingerprint, @id) ON CONFLICT (fingerprint) DO NOTHING", ct,
            ("fingerprint", score.Fingerprint), ("id", scoreId));
        // No row inserted means the fingerprint is already recorded, so its first score tells
        // whose it is. The same player may go on, to count it on another board.
        if (first == 0)
        {
            var owner = await ScalarAsync(connection, transaction,
                "SELECT s.player_id FROM recordings r JOIN scores s ON s.id = r.score_id WHERE r.fingerprint = @fingerprint", ct, ("fingerprint", score.Fingerprint));
            if (Convert.ToInt64(owner) != score.PlayerId)
                return false;
        }
        // One row inserted means the recording is new to this board; zero means it has already
        // counted here.
        return await ExecuteAsync(connection, transaction,
            "INSERT INTO board_recordings (board, fingerprint, score_id) VALUES (@board, @fingerprint, @id) ON CONFLICT (board, fingerprint) DO NOTHING", ct,
            ("board", score.Board), ("fingerprint", score.Fingerprint), ("id", scoreId)) == 1;
    }

    public async Task AddRefusalAsync(long playerId, string key, string reason, string message, long atMs, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        // A repeated refusal under the same key keeps the first reason, message and time.
        await ExecuteAsync(connection, null, """
            INSERT INTO refusals (player_id, idempotency_key, reason, message, refused_at) VALUES (@player, @key, @reason, @message, @at)
            ON CONFLICT (player_id, idempotency_key) DO NOTHING
            """, ct, ("player", playerId), ("key", key), ("reason", reason), ("message", message), ("at", atMs));
    }
}
