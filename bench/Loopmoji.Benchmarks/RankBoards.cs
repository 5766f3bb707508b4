/*
 * Prepares big leaderboards for the rank benchmarks and reuses them between runs. Sqlite and
 * Postgres take the same path: open the store, ask IsFilled for the marker row and, when it is
 * missing, wipe the store, migrate it through its repository and let Fill load it. ReadMarks then
 * finds the players at four ranks. Migration has to come before Fill, which inserts into tables
 * the migration makes. The number of bests is part of the file or schema name, so each size keeps
 * its own board.
 */
using System.Data.Common;
using Loopmoji.Server.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Loopmoji.Benchmarks;

/// <summary>A board of many bests, filled in the store's own SQL and kept for the next run, with the players at the ranks measured.</summary>
public sealed record RankBoards(SqlScoreRepository Repository, NpgsqlDataSource? Source, (long First, long Hundredth, long Midway, long Last) Marks)
{
    private const long YearMs = 365L * 24 * 3600 * 1000;

    public static RankBoards Sqlite(int bests)
    {
        var file = Path.Combine(Path.GetTempPath(), $"loopmoji-bench-ranks-{bests}.db");
        var connectionString = $"Data Source={file}";
        var repository = new SqliteScoreRepository(connectionString, timeoutSeconds: 600);
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        if (!IsFilled(connection))
        {
            // The IsFilled check has already opened the file, and a pooled connection can keep it
            // open after Close. The pools are cleared first so that the delete does not fail on a
            // locked file or leave a handle on the deleted one.
            connection.Close();
            SqliteConnection.ClearAllPools();
            File.Delete(file);
            repository.MigrateAsync().GetAwaiter().GetResult();
            connection.Open();
            // A negative cache_size counts KiB, so this allows about 2 GB of cache; with
            // synchronous off, the fill does not wait for the disk.
            Execute(connection, "PRAGMA cache_size = -2000000; PRAGMA synchronous = OFF");
            // Each factor is 0 to 999 and the division is whole, so 500 and 500 give 250 and the
            // highest score is 998.
            Fill(connection, bests, $"""
                WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {bests})
                INSERT INTO players (id, name, token_hash, created_at) SELECT i, 'P' || i, zeroblob(32), 0 FROM n;
                WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {bests})
                INSERT INTO bests (board, period, player_id, score, achieved_at)
                SELECT 'main', 'all', i, (abs(random()) % 1000) * (abs(random()) % 1000) / 1000, abs(random()) % {YearMs} FROM n;
                """);
        }
        return new RankBoards(repository, null, ReadMarks(connection));
    }

    public static RankBoards Postgres(int bests)
    {
        var server = Environment.GetEnvironmentVariable("LOOPMOJI_PG")
            ?? throw new InvalidOperationException("LOOPMOJI_PG is not set: start a database with `.ci/postgres.sh start`");
        var schema = $"bench_ranks_{bests}";
        // The schema must exist before the refill below, whose DROP SCHEMA has no IF EXISTS and
        // would fail on a first run.
        using (var admin = new NpgsqlConnection(server))
        {
            admin.Open();
            Execute(admin, $"CREATE SCHEMA IF NOT EXISTS {schema}");
        }
        // The search path lets the migration and the unqualified table names here resolve inside
        // this size's schema.
        var source = PostgresScoreRepository.DataSource(new NpgsqlConnectionStringBuilder(server) { SearchPath = schema }.ToString(), timeoutSeconds: 600);
        var repository = new PostgresScoreRepository(source);
        using var connection = source.OpenConnection();
        if (!IsFilled(connection))
        {
            Execute(connection, $"DROP SCHEMA {schema} CASCADE; CREATE SCHEMA {schema}");
            repository.MigrateAsync().GetAwaiter().GetResult();
            // setseed runs in the same session as the draws, so a refill repeats its scores.
            // OVERRIDING SYSTEM VALUE lets the ids be given explicitly, which the bests rely on to
            // match players 1 to the requested number.
            Fill(connection, bests, $"""
                SELECT setseed(0.7);
                INSERT INTO players (id, name, token_hash, created_at) OVERRIDING SYSTEM VALUE
                SELECT i, 'P' || i, '\x00'::bytea, 0 FROM generate_series(1, {bests}) AS i;
                INSERT INTO bests (board, period, player_id, score, achieved_at)
                SELECT 'main', 'all', i, floor(random() * 1000)::bigint * floor(random() * 1000)::bigint / 1000, floor(random() * {YearMs})::bigint
                FROM generate_series(1, {bests}) AS i;
                """);
            // As autovacuum leaves a settled table: statistics for the planner, pages marked visible for index-only scans.
            Execute(connection, "VACUUM ANALYZE");
        }
        // The source stays open because the repository reads through it; whoever receives the
        // record disposes it.
        return new RankBoards(repository, source, ReadMarks(connection));
    }

    /// <summary>The bests, then the counts a rank is read from, built as the migration builds them from old bests.</summary>
    private static void Fill(DbConnection connection, int bests, string insert)
    {
        Console.WriteLine($"// filling a board of {bests:N0} bests once; later runs reuse it");
        Execute(connection, insert);
        // Times are in milliseconds and divide whole: 90,000,000 falls in day 1 and hour 25. The
        // marker row goes in last, so a fill that stops before it is not taken for a finished
        // board.
        Execute(connection, """
            INSERT INTO score_counts SELECT board, period, score, COUNT(*) FROM bests GROUP BY board, period, score;
            INSERT INTO day_counts SELECT board, period, score, achieved_at / 86400000, COUNT(*) FROM bests GROUP BY board, period, score, achieved_at / 86400000;
            INSERT INTO hour_counts SELECT board, period, score, achieved_at / 3600000, COUNT(*) FROM bests GROUP BY board, period, score, achieved_at / 3600000;
            CREATE TABLE bench_filled (done INTEGER);
            INSERT INTO bench_filled VALUES (1);
            """);
    }

    /// <summary>
    /// On a new store the query fails for want of the table, and that error is the answer "not
    /// filled".
    /// </summary>
    private static bool IsFilled(DbConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM bench_filled";
        try
        {
            return Convert.ToInt64(command.ExecuteScalar()) == 1;
        }
        catch (DbException)
        {
            return false;
        }
    }

    private static (long, long, long, long) ReadMarks(DbConnection connection)
    {
        const string Board = "FROM bests WHERE board = 'main' AND period = 'all'";
        const string Order = "ORDER BY score DESC, achieved_at, player_id";
        var count = Scalar(connection, $"SELECT COUNT(*) {Board}");
        // OFFSET 99 skips 99 rows to reach the hundredth. The last player is read by reversing
        // every sort key and taking one row, which avoids an offset across the whole board.
        return (Scalar(connection, $"SELECT player_id {Board} {Order} LIMIT 1"),
            Scalar(connection, $"SELECT player_id {Board} {Order} LIMIT 1 OFFSET 99"),
            Scalar(connection, $"SELECT player_id {Board} {Order} LIMIT 1 OFFSET {count / 2}"),
            Scalar(connection, $"SELECT player_id {Board} ORDER BY score, achieved_at DESC, player_id DESC LIMIT 1"));
    }

    private static long Scalar(DbConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.CommandTimeout = 600;
        return Convert.ToInt64(command.ExecuteScalar());
    }

    private static void Execute(DbConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.CommandTimeout = 3600;
        command.ExecuteNonQuery();
    }
}
