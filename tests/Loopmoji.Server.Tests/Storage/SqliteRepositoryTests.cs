/*
 * Supplies the RepositoryContract base with a migrated SQLite repository on a new file for each
 * FreshAsync call, and with a way to run raw SQL against that file. One further test covers a
 * database whose schema version is above the server's.
 */
using Loopmoji.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Loopmoji.Server.Tests.Storage;

public class SqliteRepositoryTests : RepositoryContract
{
    private static string NewFile() => Path.Combine(Directory.CreateTempSubdirectory("loopmoji-repo-").FullName, "leaderboard.db");

    private string file = "";

    protected override async Task<IScoreRepository> FreshAsync()
    {
        // Remembered in the field so that ExecuteAsync opens the same database as the repository
        // made last.
        file = NewFile();
        var repository = new SqliteScoreRepository($"Data Source={file}");
        await repository.MigrateAsync();
        return repository;
    }

    protected override async Task ExecuteAsync(string sql)
    {
        // Without pooling, disposal really closes the connection and leaves no idle handle on the
        // file.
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
            // The first migration created this table; the added row makes the second migration
            // throw and name version 99.
            command.CommandText = "INSERT INTO schema_version (version) VALUES (99)";
            command.ExecuteNonQuery();
        }

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => new SqliteScoreRepository($"Data Source={file}").MigrateAsync());
        Assert.Contains("schema version 99", error.Message);
    }
}
