using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Loopmoji.Platform.Services.Local;

/// <summary>
/// games.db: players, their achievements, every posted score and the days of which a daily
/// run was begun. Write-ahead logging and a
/// busy timeout let a second running copy of the game share the file. A file that is not
/// a database is kept aside and a fresh one made; values of the wrong type are mended at
/// opening, a copy kept aside. Query and write errors are thrown.
/// </summary>
internal sealed class GamesStore : IDisposable
{
    private const int SchemaVersion = 2;
    private const int NotADatabase = 26;
    private const int Corrupt = 11;
    private const int IoError = 10;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL UNIQUE,
            created_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS achievements (
            player_id INTEGER NOT NULL REFERENCES players(id),
            id TEXT NOT NULL,
            steps INTEGER NOT NULL,
            unlocked_at TEXT,
            PRIMARY KEY (player_id, id));
        CREATE TABLE IF NOT EXISTS scores (
            id INTEGER PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            leaderboard TEXT NOT NULL,
            score INTEGER NOT NULL,
            posted_at TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS scores_by_board ON scores (leaderboard, score DESC);
        CREATE TABLE IF NOT EXISTS daily_attempts (
            player_id INTEGER NOT NULL REFERENCES players(id),
            day TEXT NOT NULL,
            begun_at TEXT NOT NULL,
            PRIMARY KEY (player_id, day));
        """;

    private readonly SqliteConnection connection;
    private readonly TimeSpan busyTimeout;
    private int writes;

    private GamesStore(SqliteConnection connection, TimeSpan busyTimeout)
    {
        this.connection = connection;
        this.busyTimeout = busyTimeout;
    }

    public string Path => connection.DataSource;

    /// <summary>Statements that changed the file, for tests of what costs a write; counted on the writer's thread, read on any.</summary>
    public int Writes => Volatile.Read(ref writes);

    public static GamesStore Open(string path, TimeSpan busyTimeout)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        try
        {
            return Connect(path, busyTimeout);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is NotADatabase or Corrupt || IsNotAFile(e, path))
        {
            var kept = KeepAside(path);
            Log.Error($"Games database {path} is damaged or not a file ({e.Message}); kept as {System.IO.Path.GetFileName(kept)}, starting a fresh one");
            return Connect(path, busyTimeout);
        }
    }

    /// <summary>
    /// A named pipe or a device in the database's place fails with an I/O error; like an empty
    /// file it has no length, so nothing is lost in keeping it aside. An empty file SQLite can
    /// open is a database still being made, and stays.
    /// </summary>
    private static bool IsNotAFile(SqliteException e, string path) =>
        (e.SqliteErrorCode & 0xFF) == IoError && new FileInfo(path) is { Exists: true, Length: 0 };

    private static GamesStore Connect(string path, TimeSpan busyTimeout)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            var store = new GamesStore(connection, busyTimeout);
            store.Configure();
            return store;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static string KeepAside(string path)
    {
        var kept = DamagedFiles.KeepAside(path);
        if (File.Exists(path + "-wal"))
            File.Move(path + "-wal", kept + "-wal");
        File.Delete(path + "-shm");
        return kept;
    }

    private void Configure()
    {
        Execute($"PRAGMA busy_timeout = {(int)busyTimeout.TotalMilliseconds}");
        var mode = Scalar("PRAGMA journal_mode = WAL");
        if (!string.Equals(mode as string, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Error($"Games database {Path} is not in write-ahead mode ({mode}); a second copy of the game may wait for it");
        Execute("PRAGMA synchronous = NORMAL");
        Execute("PRAGMA foreign_keys = ON");
        if (Scalar("PRAGMA quick_check") is not "ok")
            throw new SqliteException("integrity check failed", Corrupt);
        var version = Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version < SchemaVersion)
        {
            Execute(Schema);
            Execute($"PRAGMA user_version = {SchemaVersion}");
        }
        GamesDbMending.Mend(connection, Path, DateTimeOffset.UtcNow, GamesDbMending.Players, GamesDbMending.Achievements, GamesDbMending.Scores);
    }

    /// <summary>The player's row id, made on first sign-in.</summary>
    public long EnsurePlayer(string name, DateTimeOffset now)
    {
        using var insert = Command("INSERT INTO players (name, created_at) VALUES ($name, $at) ON CONFLICT (name) DO NOTHING");
        insert.Parameters.AddWithValue("$name", name);
        insert.Parameters.AddWithValue("$at", Stamp(now));
        if (insert.ExecuteNonQuery() > 0)
            Interlocked.Increment(ref writes);
        using var select = Command("SELECT id FROM players WHERE name = $name");
        select.Parameters.AddWithValue("$name", name);
        return (long)select.ExecuteScalar()!;
    }

    /// <summary>False when another player already has the name.</summary>
    public bool RenamePlayer(long player, string name)
    {
        using var update = Command("UPDATE players SET name = $name WHERE id = $player AND NOT EXISTS (SELECT 1 FROM players WHERE name = $name AND id <> $player)");
        update.Parameters.AddWithValue("$name", name);
        update.Parameters.AddWithValue("$player", player);
        var changed = update.ExecuteNonQuery() > 0;
        if (changed)
            Interlocked.Increment(ref writes);
        return changed;
    }

    public List<AchievementState> LoadAchievements(long player)
    {
        using var select = Command("SELECT id, steps, unlocked_at FROM achievements WHERE player_id = $player");
        select.Parameters.AddWithValue("$player", player);
        using var reader = select.ExecuteReader();
        var states = new List<AchievementState>();
        while (reader.Read())
            states.Add(new AchievementState(reader.GetString(0), reader.GetInt32(1), reader.IsDBNull(2) ? null : Parse(reader.GetString(2))));
        return states;
    }

    /// <summary>Stores an achievement's steps; an unlock time once set is never replaced.</summary>
    public void SaveAchievement(long player, AchievementState state)
    {
        using var upsert = Command("""
            INSERT INTO achievements (player_id, id, steps, unlocked_at) VALUES ($player, $id, $steps, $at)
            ON CONFLICT (player_id, id) DO UPDATE SET steps = excluded.steps, unlocked_at = COALESCE(unlocked_at, excluded.unlocked_at)
            """);
        upsert.Parameters.AddWithValue("$player", player);
        upsert.Parameters.AddWithValue("$id", state.Id);
        upsert.Parameters.AddWithValue("$steps", state.Steps);
        upsert.Parameters.AddWithValue("$at", state.UnlockedAt is { } at ? Stamp(at) : DBNull.Value);
        upsert.ExecuteNonQuery();
        Interlocked.Increment(ref writes);
    }

    public void AddScore(long player, string leaderboard, long score, DateTimeOffset at)
    {
        using var insert = Command("INSERT INTO scores (player_id, leaderboard, score, posted_at) VALUES ($player, $board, $score, $at)");
        insert.Parameters.AddWithValue("$player", player);
        insert.Parameters.AddWithValue("$board", leaderboard);
        insert.Parameters.AddWithValue("$score", score);
        insert.Parameters.AddWithValue("$at", Stamp(at));
        insert.ExecuteNonQuery();
        Interlocked.Increment(ref writes);
    }

    /// <summary>
    /// Notes the player's <paramref name="claim"/>; true when it is the first. The claims keep
    /// the table of the game's first ones, its days' runs, each claimed by its date.
    /// </summary>
    public bool Claim(long player, string claim, DateTimeOffset at)
    {
        using var insert = Command("INSERT INTO daily_attempts (player_id, day, begun_at) VALUES ($player, $day, $at) ON CONFLICT (player_id, day) DO NOTHING");
        insert.Parameters.AddWithValue("$player", player);
        insert.Parameters.AddWithValue("$day", claim);
        insert.Parameters.AddWithValue("$at", Stamp(at));
        if (insert.ExecuteNonQuery() == 0)
            return false;
        Interlocked.Increment(ref writes);
        return true;
    }

    /// <summary>The best scores of the board, earlier posts first among equals.</summary>
    public List<ScoreEntry> Top(string leaderboard, int count)
    {
        using var select = Command("""
            SELECT p.name, s.score, s.posted_at FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.leaderboard = $board ORDER BY s.score DESC, s.id ASC LIMIT $count
            """);
        select.Parameters.AddWithValue("$board", leaderboard);
        select.Parameters.AddWithValue("$count", count);
        return ReadScores(select);
    }

    /// <summary>The player's latest posts, newest first.</summary>
    public List<ScoreEntry> Recent(long player, string leaderboard, int count)
    {
        using var select = Command("""
            SELECT p.name, s.score, s.posted_at FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.leaderboard = $board AND s.player_id = $player ORDER BY s.id DESC LIMIT $count
            """);
        select.Parameters.AddWithValue("$board", leaderboard);
        select.Parameters.AddWithValue("$player", player);
        select.Parameters.AddWithValue("$count", count);
        return ReadScores(select);
    }

    /// <summary>The player's best score and its rank on the board (1 + posts that beat it), or null before any post.</summary>
    public (long Score, long Rank)? Best(long player, string leaderboard)
    {
        using var select = Command("""
            SELECT b.best, (SELECT COUNT(*) FROM scores o WHERE o.leaderboard = $board AND o.score > b.best) + 1
            FROM (SELECT MAX(score) AS best FROM scores WHERE leaderboard = $board AND player_id = $player) b
            WHERE b.best IS NOT NULL
            """);
        select.Parameters.AddWithValue("$board", leaderboard);
        select.Parameters.AddWithValue("$player", player);
        using var reader = select.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetInt64(1)) : null;
    }

    /// <summary>
    /// Reads in one snapshot of the file, or gives false at once when another connection's lock
    /// is in the way; never waits for it. Raw statements: the client library's own retries would wait.
    /// </summary>
    public bool TryReadAtOnce<T>(Func<GamesStore, T> read, out T? value)
    {
        value = default;
        var handle = connection.Handle!;
        raw.sqlite3_busy_timeout(handle, 0);
        try
        {
            if (raw.sqlite3_exec(handle, "BEGIN; SELECT 1 FROM players LIMIT 1") != raw.SQLITE_OK)
            {
                raw.sqlite3_exec(handle, "ROLLBACK");
                return false;
            }
            try
            {
                value = read(this);
                return true;
            }
            finally
            {
                raw.sqlite3_exec(handle, "ROLLBACK");
            }
        }
        finally
        {
            raw.sqlite3_busy_timeout(handle, (int)busyTimeout.TotalMilliseconds);
        }
    }

    public void Dispose() => connection.Dispose();

    private static List<ScoreEntry> ReadScores(SqliteCommand select)
    {
        using var reader = select.ExecuteReader();
        var entries = new List<ScoreEntry>();
        while (reader.Read())
            entries.Add(new ScoreEntry(reader.GetString(0), reader.GetInt64(1), Parse(reader.GetString(2))));
        return entries;
    }

    private SqliteCommand Command(string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private void Execute(string sql)
    {
        using var command = Command(sql);
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var command = Command(sql);
        return command.ExecuteScalar();
    }

    private static string Stamp(DateTimeOffset at) => StoredValues.Stamp(at);

    /// <summary>Values are mended at opening; one written meanwhile by another copy of the game reads as the epoch.</summary>
    private static DateTimeOffset Parse(string stamp) => StoredValues.TryParseStamp(stamp, out var at) ? at : DateTimeOffset.UnixEpoch;
}

/// <summary>An achievement's progress for one player.</summary>
internal sealed record AchievementState(string Id, int Steps, DateTimeOffset? UnlockedAt);

/// <summary>One posted score.</summary>
public sealed record ScoreEntry(string Player, long Score, DateTimeOffset PostedAt);
