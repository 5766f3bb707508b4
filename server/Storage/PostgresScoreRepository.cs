using System.Data.Common;
using Npgsql;

namespace Loopmoji.Server.Storage;

/// <summary>The shared store: any number of server processes over one PostgreSQL database.</summary>
public sealed class PostgresScoreRepository(string connectionString) : SqlScoreRepository, IDisposable
{
    /// <summary>Servers starting together take turns at the schema under this advisory lock.</summary>
    private const long MigrationLock = 0x4C4D_4C42;

    private readonly NpgsqlDataSource dataSource = NpgsqlDataSource.Create(connectionString);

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
    ];

    protected override DbConnection CreateConnection() => dataSource.CreateConnection();

    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(@lock)", ct, ("lock", MigrationLock));

    public void Dispose() => dataSource.Dispose();
}
