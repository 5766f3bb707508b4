using Loopmoji.Server.Storage;
using Npgsql;

namespace Loopmoji.Server.Tests.Storage;

/// <summary>The same contract on PostgreSQL, each test in a schema of its own; needs LOOPMOJI_PG (.ci/postgres.sh start).</summary>
public sealed class PostgresRepositoryTests : RepositoryContract, IDisposable
{
    private static readonly string? ConnectionString = Environment.GetEnvironmentVariable("LOOPMOJI_PG");
    private readonly List<string> schemas = [];
    private readonly List<NpgsqlDataSource> sources = [];

    protected override async Task<IScoreRepository> FreshAsync()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(ConnectionString), "LOOPMOJI_PG is not set: start a database with `.ci/postgres.sh start` to run the PostgreSQL tests");
        var schema = $"t{Guid.NewGuid():N}";
        await using (var connection = new NpgsqlConnection(ConnectionString))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await create.ExecuteNonQueryAsync();
        }
        schemas.Add(schema);
        var repository = Repository(new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = schema }.ToString());
        await repository.MigrateAsync();
        return repository;
    }

    protected override async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = schemas[^1] }.ToString());
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    [Fact]
    public async Task Servers_starting_together_migrate_once()
    {
        var first = (PostgresScoreRepository)await FreshAsync();
        var builder = new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = schemas[^1] };
        var others = Enumerable.Range(0, 4).Select(_ => Repository(builder.ToString())).ToList();

        await Task.WhenAll(others.Select(r => Task.Run(() => r.MigrateAsync())));

        await using var connection = new NpgsqlConnection(builder.ToString());
        await connection.OpenAsync();
        await using var count = new NpgsqlCommand("SELECT COUNT(*) - COUNT(DISTINCT version) FROM schema_version", connection);
        Assert.Equal(0L, await count.ExecuteScalarAsync());
        Assert.NotNull(first);
    }

    private PostgresScoreRepository Repository(string connectionString)
    {
        var source = PostgresScoreRepository.DataSource(connectionString, timeoutSeconds: 10);
        sources.Add(source);
        return new PostgresScoreRepository(source);
    }

    public void Dispose()
    {
        foreach (var source in sources)
            source.Dispose();
        if (schemas.Count == 0)
            return;
        using var connection = new NpgsqlConnection(ConnectionString);
        connection.Open();
        foreach (var schema in schemas)
        {
            using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
            drop.ExecuteNonQuery();
        }
    }
}
