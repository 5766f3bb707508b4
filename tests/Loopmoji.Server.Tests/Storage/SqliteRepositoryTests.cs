using Loopmoji.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Loopmoji.Server.Tests.Storage;

public class SqliteRepositoryTests : RepositoryContract
{
    private static string NewFile() => Path.Combine(Directory.CreateTempSubdirectory("loopmoji-repo-").FullName, "leaderboard.db");

    protected override async Task<IScoreRepository> FreshAsync()
    {
        var repository = new SqliteScoreRepository($"Data Source={NewFile()}");
        await repository.MigrateAsync();
        return repository;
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
            command.CommandText = "INSERT INTO schema_version (version) VALUES (99)";
            command.ExecuteNonQuery();
        }

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => new SqliteScoreRepository($"Data Source={file}").MigrateAsync());
        Assert.Contains("schema version 99", error.Message);
    }
}
