using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Loopmoji.Server.Storage;

/// <summary>
/// The embedded store for a single machine: one SQLite file in write-ahead mode. Board reads
/// run on connections it keeps open, each with its statements prepared once.
/// </summary>
public sealed class SqliteScoreRepository(string connectionString, int timeoutSeconds = 3) : SqlScoreRepository, IAsyncDisposable
{
    /// <summary>Past this many idle ones, a returned read connection is closed.</summary>
    private const int KeptReaders = 64;

    private readonly ConcurrentBag<KeptReader> readers = [];

    /// <summary>Whether SQLite runs without its global mutexes in this process (<see cref="SqliteProcessSettings"/>).</summary>
    public static bool ProcessSettingsApplied { get; }

    static SqliteScoreRepository() => ProcessSettingsApplied = SqliteProcessSettings.Applied;

    /// <summary>The timeout is also how long a write waits for the file's lock before it fails.</summary>
    private readonly string connectionString = new SqliteConnectionStringBuilder(connectionString)
    {
        Pooling = true,
        DefaultTimeout = timeoutSeconds,
    }.ToString();

    protected override IReadOnlyList<string> Migrations { get; } =
    [
        """
        CREATE TABLE players (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            token_hash BLOB NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE TABLE scores (
            id INTEGER PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            board TEXT NOT NULL,
            score INTEGER NOT NULL,
            idempotency_key TEXT NOT NULL,
            game_version TEXT NOT NULL,
            submitted_at INTEGER NOT NULL,
            UNIQUE (player_id, idempotency_key));
        CREATE TABLE bests (
            board TEXT NOT NULL,
            period TEXT NOT NULL,
            player_id INTEGER NOT NULL REFERENCES players(id),
            score INTEGER NOT NULL,
            achieved_at INTEGER NOT NULL,
            PRIMARY KEY (board, period, player_id));
        CREATE INDEX bests_by_rank ON bests (board, period, score DESC, achieved_at, player_id);
        """,
        """
        CREATE TABLE refusals (
            player_id INTEGER NOT NULL REFERENCES players(id),
            idempotency_key TEXT NOT NULL,
            reason TEXT NOT NULL,
            message TEXT NOT NULL,
            refused_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, idempotency_key));
        CREATE TABLE recordings (
            fingerprint BLOB PRIMARY KEY,
            score_id INTEGER NOT NULL REFERENCES scores(id));
        CREATE TABLE score_counts (
            board TEXT NOT NULL,
            period TEXT NOT NULL,
            score INTEGER NOT NULL,
            players INTEGER NOT NULL,
            PRIMARY KEY (board, period, score)) WITHOUT ROWID;
        CREATE TABLE day_counts (
            board TEXT NOT NULL,
            period TEXT NOT NULL,
            score INTEGER NOT NULL,
            day INTEGER NOT NULL,
            players INTEGER NOT NULL,
            PRIMARY KEY (board, period, score, day)) WITHOUT ROWID;
        CREATE TABLE hour_counts (
            board TEXT NOT NULL,
            period TEXT NOT NULL,
            score INTEGER NOT NULL,
            hour INTEGER NOT NULL,
            players INTEGER NOT NULL,
            PRIMARY KEY (board, period, score, hour)) WITHOUT ROWID;
        INSERT INTO score_counts SELECT board, period, score, COUNT(*) FROM bests GROUP BY board, period, score;
        INSERT INTO day_counts SELECT board, period, score, achieved_at / 86400000, COUNT(*) FROM bests GROUP BY board, period, score, achieved_at / 86400000;
        INSERT INTO hour_counts SELECT board, period, score, achieved_at / 3600000, COUNT(*) FROM bests GROUP BY board, period, score, achieved_at / 3600000;
        """,
        """
        CREATE TABLE board_recordings (
            board TEXT NOT NULL,
            fingerprint BLOB NOT NULL,
            score_id INTEGER NOT NULL REFERENCES scores(id),
            PRIMARY KEY (board, fingerprint)) WITHOUT ROWID;
        INSERT INTO board_recordings SELECT s.board, r.fingerprint, r.score_id FROM recordings r JOIN scores s ON s.id = r.score_id;
        CREATE TABLE day_attempts (
            board TEXT NOT NULL,
            player_id INTEGER NOT NULL REFERENCES players(id),
            run_print BLOB NOT NULL,
            frames INTEGER NOT NULL,
            outside INTEGER NOT NULL,
            PRIMARY KEY (board, player_id));
        CREATE TABLE day_best_runs (
            board TEXT PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            score INTEGER NOT NULL,
            achieved_at INTEGER NOT NULL,
            recording BLOB NOT NULL);
        """,
        // Run tickets: each goes with the first run stored with it.
        """
        CREATE TABLE run_tickets (
            nonce BLOB PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            run_print BLOB NOT NULL,
            frames INTEGER NOT NULL,
            outside INTEGER NOT NULL);
        """,
        // Registrations counted per client address and UTC day.
        """
        CREATE TABLE registration_counts (
            address TEXT NOT NULL,
            day TEXT NOT NULL,
            count INTEGER NOT NULL,
            PRIMARY KEY (address, day));
        """,
        // Each player's day, claimed by the ticket of the daily run that counts.
        """
        CREATE TABLE day_claims (
            day TEXT NOT NULL,
            player_id INTEGER NOT NULL REFERENCES players(id),
            nonce BLOB NOT NULL,
            PRIMARY KEY (day, player_id));
        """,
    ];

    protected override DbConnection CreateConnection() => new SqliteConnection(connectionString);

    protected override async Task<Reader> OpenReaderAsync(CancellationToken ct)
    {
        if (readers.TryTake(out var kept))
            return kept;
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        await ExecuteAsync(connection, null, "PRAGMA query_only = ON", ct);
        // One plan per statement whatever its values: otherwise SQLite plans the rank batch again
        // whenever a value bound into it changes, which was half the cost of a standing.
        SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_ENABLE_QPSG, 1, out _);
        return new KeptReader(connection, this);
    }

    public async ValueTask DisposeAsync()
    {
        while (readers.TryTake(out var kept))
            await kept.CloseAsync();
    }

    private async ValueTask ReturnAsync(KeptReader reader)
    {
        if (reader.IsOpen && readers.Count < KeptReaders)
            readers.Add(reader);
        else
            await reader.CloseAsync();
    }

    /// <summary>A read connection and its commands by text; SQLite keeps a command's statements prepared while its text stays.</summary>
    private sealed class KeptReader(SqliteConnection connection, SqliteScoreRepository owner) : Reader
    {
        private readonly Dictionary<string, SqliteCommand> commands = [];

        public bool IsOpen => connection.State == System.Data.ConnectionState.Open;

        public override DbCommand Command(string sql, (string Name, object Value)[] args)
        {
            if (!commands.TryGetValue(sql, out var command))
            {
                command = connection.CreateCommand();
                command.CommandText = sql;
                commands[sql] = command;
            }
            command.Parameters.Clear();
            // Named as written in the text: a bare name is looked for under each of SQLite's prefixes in every statement.
            foreach (var (name, value) in args)
                command.Parameters.AddWithValue("@" + name, value);
            return command;
        }

        public override ValueTask DisposeAsync() => owner.ReturnAsync(this);

        public async ValueTask CloseAsync()
        {
            foreach (var command in commands.Values)
                await command.DisposeAsync();
            await connection.DisposeAsync();
        }
    }

    /// <summary>
    /// In write-ahead mode a commit survives the process being killed without waiting for the
    /// disk; only a power cut can take the last ones. Waiting for the disk at every stored
    /// outcome would make the simulators queue for it. A writer that finds the file locked
    /// waits in SQLite's own busy handler, which tries again within milliseconds: the driver's
    /// own retry sleeps 150 ms a time, which was most of a submission's p99 when simulators
    /// stored side by side.
    /// </summary>
    protected override async Task OnOpenedAsync(DbConnection connection, CancellationToken ct) =>
        await ExecuteAsync(connection, null, FormattableString.Invariant($"PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = {timeoutSeconds * 1000}"), ct);

    /// <summary>Write-ahead logging lets the readers of the boards go on while a score is stored.</summary>
    protected override async Task BeforeMigrationAsync(DbConnection connection, CancellationToken ct) =>
        await ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL", ct);

    /// <summary>The transaction began IMMEDIATE, which already holds the file's write lock.</summary>
    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) => Task.CompletedTask;
}
