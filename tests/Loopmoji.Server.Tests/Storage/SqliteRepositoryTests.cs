/*
 * Runs the shared repository contract against SQLite, and adds a test that migration refuses a
 * database with a newer schema. FreshAsync makes a migrated database in a new temp folder,
 * ExecuteAsync runs raw SQL on that same file, and Dispose removes the folders.
 */
using Loopmoji.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Loopmoji.Server.Tests.Storage;

public sealed class SqliteRepositoryTests : RepositoryContract, IDisposable
{
    private readonly List<string> folders = [];

    private string NewFile()
    {
        folders.Add(Directory.CreateTempSubdirectory("loopmoji-repo-").FullName);
        return Path.Combine(folders[^1], "leaderboard.db");
    }

    public void Dispose()
    {
        // Pooled connections keep their files open after disposal, which can make the folder
        // deletion below fail on some systems.
        SqliteConnection.ClearAllPools();
        folders.ForEach(folder => Directory.Delete(folder, recursive: true));
    }

    /// <summary>
    /// Set by FreshAsync, which must therefore run before ExecuteAsync; a second call moves both to
    /// the newer file.
    /// </summary>
    private string file = "";

    protected override async Task<IScoreRepository> FreshAsync()
    {
        file = NewFile();
        var repository = new SqliteScoreRepository($"Data Source={file}");
        await repository.MigrateAsync();
        return repository;
    }

    protected override async Task ExecuteAsync(string sql)
    {
        await using var connection = new SqliteConnection($"Data Source={file};Pooling=false");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    [Fact]
    public async Task A_schema_newer_than_the_server_is_left_alone()
    {
        var file = NewFile();
        await new SqliteScoreRepository($"Data Source={file}").MigrateAsync();
        using (var connection = new SqliteConnection($"Data Source={file}"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Version 99 stands above the one just migrated, so the next migration must throw.
            command.CommandText = "INSERT INTO schema_version (version) VALUES (99)";
            command.ExecuteNonQuery();
        }

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => new SqliteScoreRepository($"Data Source={file}").MigrateAsync());
        Assert.Contains("schema version 99", error.Message);
    }
}
