/*
 * Supplies what SqlScoreRepository needs from PostgreSQL: connections, the row-lock clause, the
 * schema scripts and a lock to hold while they run. The queries themselves live in the base class,
 * which calls these overrides, so a change to a table here has to be matched by the SQL there and
 * in the verification queue. The static DataSource method builds a pool with the timeouts and
 * statement preparation set, and the constructor takes such a pool. Apart from that pool and the
 * fixed scripts an instance holds no state, so whatever several servers must agree on is settled
 * by rows and locks in the database.
 */
using System.Data.Common;
using Npgsql;

namespace Loopmoji.Server.Storage;

/// <summary>The shared store: any number of server processes over one PostgreSQL database.</summary>
public sealed class PostgresScoreRepository(NpgsqlDataSource dataSource) : SqlScoreRepository
{
    /// <summary>Servers starting together take turns at the schema under this advisory lock.</summary>
    private const long MigrationLock = 0x4C4D_4C42;

    /// <summary>
    /// A pool whose connections and commands give up after the timeout instead of the driver's
    /// 15 and 30 seconds, and which prepares the statements it keeps sending, so the rank
    /// queries are not planned again on every read.
    /// </summary>
    public static NpgsqlDataSource DataSource(string connectionString, int timeoutSeconds) =>
        NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connectionString)
        {
            Timeout = timeoutSeconds,
            CommandTimeout = timeoutSeconds,
            MaxAutoPrepare = 32,
        }.ToString());

    protected override string ForUpdate => " FOR UPDATE";

    /// <summary>
    /// Order matters, because later scripts reference and read tables of earlier ones: the second
    /// fills the count tables from bests, the third fills board_recordings from recordings joined
    /// to scores. The divisors in that fill must equal DayMs and HourMs in the rank code, or later
    /// changes would land on other rows: an achieved_at of 90000000 gives day 1 and hour 25 in
    /// both. The primary keys and UNIQUE constraints are also the targets of the ON CONFLICT
    /// clauses, which PostgreSQL rejects without a matching constraint. The bests_by_rank index has
    /// the column order in which the rank queries sort.
    /// </summary>
    protected override IReadOnlyList<string> Migrations { get; } =
    [
        """
        CREATE TABLE players (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            name TEXT NOT NULL,
            token_hash BYTEA NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE TABLE scores (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            player_id BIGINT NOT NULL REFERENCES players(id),
            board TEXT NOT NULL,
            score BIGINT NOT NULL,
            idempotency_key TEXT NOT NULL,
            game_version TEXT NOT NULL,
            submitted_at BIGINT NOT NULL,
            UNIQUE (player_id, idempotency_key));
        CREATE TABLE bests (
            board TEXT NOT NULL,
            period TEXT NOT NULL,
            player_id BIGINT NOT NULL REFERENCES players(id),
            score BIGINT NOT NULL,
            achieved_at BIGINT NOT NULL,
            PRIMARY KEY (board, period, player_id));
        CREATE INDEX bests_by_rank ON bests (board, period, score DESC, achieved_at, player_id);
        """,
        """
        CREATE TABLE refusals (
            player_id BIGINT NOT NULL REFERENCES players(id),
            idempotency_key TEXT NOT NULL,
            reason TEXT NOT NULL,
            message TEXT NOT NULL,
            refused_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, idempotency_key));
        CREATE TABLE recordings (
            fingerprint BYTEA PRIMARY KEY,
            score_id BIGINT NOT NULL REFERENCES scores(id));
        CREATE TABLE score_counts (
            board TEXT NOT NULL,
            period TEXT NOT NULL,
            score BIGINT NOT NULL,
            players BIGINT NOT NULL,
            PRIMARY KEY (board, period, score) INCLUDE (players));
        CREATE TABLE day_counts (
            board TEXT NOT NULL,
            period TEXT NOT NULL,
            score BIGINT NOT NULL,
            day BIGINT NOT NULL,
            players BIGINT NOT NULL,
            PRIMARY KEY (board, period, score, day) INCLUDE (players));
        CREATE TABLE hour_counts (
            board TEXT NOT NULL,
            period TEXT NOT NULL,
            score BIGINT NOT NULL,
            hour BIGINT NOT NULL,
            players BIGINT NOT NULL,
            PRIMARY KEY (board, period, score, hour) INCLUDE (players));
        INSERT INTO score_counts SELECT board, period, score, COUNT(*) FROM bests GROUP BY board, period, score;
        INSERT INTO day_counts SELECT board, period, score, achieved_at / 86400000, COUNT(*) FROM bests GROUP BY board, period, score, achieved_at / 86400000;
        INSERT INTO hour_counts SELECT board, period, score, achieved_at / 3600000, COUNT(*) FROM bests GROUP BY board, period, score, achieved_at / 3600000;
        CREATE UNLOGGED TABLE rate_windows (
            window_start BIGINT NOT NULL,
            key TEXT NOT NULL,
            hits INTEGER NOT NULL,
            PRIMARY KEY (window_start, key));
        """,
        """
        CREATE TABLE board_recordings (
            board TEXT NOT NULL,
            fingerprint BYTEA NOT NULL,
            score_id BIGINT NOT NULL REFERENCES scores(id),
            PRIMARY KEY (board, fingerprint));
        INSERT INTO board_recordings SELECT s.board, r.fingerprint, r.score_id FROM recordings r JOIN scores s ON s.id = r.score_id;
        CREATE TABLE day_attempts (
            board TEXT NOT NULL,
            player_id BIGINT NOT NULL REFERENCES players(id),
            run_print BYTEA NOT NULL,
            frames INTEGER NOT NULL,
            outside INTEGER NOT NULL,
            PRIMARY KEY (board, player_id));
        CREATE TABLE day_best_runs (
            board TEXT PRIMARY KEY,
            player_id BIGINT NOT NULL REFERENCES players(id),
            score BIGINT NOT NULL,
            achieved_at BIGINT NOT NULL,
            recording BYTEA NOT NULL);
        """,
        // Run tickets: each goes with the first run stored with it.
        """
        CREATE TABLE run_tickets (
            nonce BYTEA PRIMARY KEY,
            player_id BIGINT NOT NULL REFERENCES players(id),
            run_print BYTEA NOT NULL,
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
        // The durable verification queue that API nodes fill and workers drain, and the workers seen.
        """
        CREATE TABLE verification_queue (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            player_id BIGINT NOT NULL REFERENCES players(id),
            idempotency_key TEXT NOT NULL,
            address TEXT NOT NULL,
            board TEXT NOT NULL,
            day DATE,
            claimed_score BIGINT NOT NULL,
            frames INTEGER NOT NULL,
            recording BYTEA NOT NULL,
            received_at BIGINT NOT NULL,
            ticket_nonce BYTEA NOT NULL,
            ticket_issued_at BIGINT NOT NULL,
            ticket_expires_at BIGINT NOT NULL,
            known BOOLEAN NOT NULL,
            queued_at TIMESTAMPTZ NOT NULL DEFAULT now(),
            lease_until TIMESTAMPTZ,
            worker TEXT,
            claims INTEGER NOT NULL DEFAULT 0,
            UNIQUE (player_id, idempotency_key));
        CREATE TABLE verifier_workers (
            name TEXT PRIMARY KEY,
            seen_at TIMESTAMPTZ NOT NULL);
        """,
        // Each player's day, claimed by the ticket of the daily run that counts.
        """
        CREATE TABLE day_claims (
            day TEXT NOT NULL,
            player_id BIGINT NOT NULL REFERENCES players(id),
            nonce BYTEA NOT NULL,
            PRIMARY KEY (day, player_id));
        """,
    ];

    /// <summary>
    /// The connection comes back unopened, so the caller has to open it and dispose of it;
    /// disposing hands the physical connection back to the pool. The data source belongs to whoever
    /// passed it in and is not disposed here.
    /// </summary>
    protected override DbConnection CreateConnection() => dataSource.CreateConnection();

    /// <summary>
    /// Waits until no other transaction holds the lock, within the command timeout. PostgreSQL
    /// frees it when the transaction commits or rolls back, so there is no unlock to call, and it
    /// protects only work done in this same transaction after this call. Servers exclude each other
    /// only while they use the same number on the same database.
    /// </summary>
    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(@lock)", ct, ("lock", MigrationLock));
}
