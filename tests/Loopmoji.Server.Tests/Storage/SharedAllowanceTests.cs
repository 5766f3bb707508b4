/*
 * Checks against a real PostgreSQL that request limits are shared by servers using the same
 * database, not counted per server. Each test gets a schema of its own, made before it and dropped
 * after it, and starts two servers whose connection strings point there. Requests are then spread
 * over both servers under a clock that only the test moves, and the status codes show how much was
 * granted.
 */
using System.Net;
using Loopmoji.Server.Tests.Support;
using Npgsql;

namespace Loopmoji.Server.Tests.Storage;

/// <summary>Two servers over one PostgreSQL behind a balancer; needs LOOPMOJI_PG (.ci/postgres.sh start).</summary>
public sealed class SharedAllowanceTests : IAsyncLifetime
{
    private static readonly string? ConnectionString = Environment.GetEnvironmentVariable("LOOPMOJI_PG");
    /// <summary>
    /// The leading letter keeps the name a valid unquoted SQL identifier, since a GUID in N format
    /// can begin with a digit.
    /// </summary>
    private readonly string schema = $"t{Guid.NewGuid():N}";

    public async ValueTask InitializeAsync() => await ExecuteAsync($"CREATE SCHEMA {schema}");

    /// <summary>
    /// CASCADE is needed because the servers leave their tables in the schema, and PostgreSQL
    /// refuses to drop one that is not empty.
    /// </summary>
    public async ValueTask DisposeAsync() => await ExecuteAsync($"DROP SCHEMA {schema} CASCADE");

    private static async Task ExecuteAsync(string sql)
    {
        // Setup and teardown also run around a test that skips itself in its body, so without a
        // database they must do nothing rather than fail to connect.
        if (string.IsNullOrEmpty(ConnectionString))
            return;
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    [Theory]
    [InlineData("PlayerRequestsPerMinute", true)]
    [InlineData("AddressRequestsPerMinute", false)]
    public async Task A_client_has_one_allowance_however_many_servers_its_requests_reach(string limit, bool withToken)
    {
        Assert.SkipWhen(string.IsNullOrEmpty(ConnectionString), "LOOPMOJI_PG is not set: start a database with `.ci/postgres.sh start` to run the PostgreSQL tests");
        var clock = new FakeClock(new DateTimeOffset(2026, 12, 23, 12, 0, 30, TimeSpan.Zero));
        var settings = new Dictionary<string, string?>
        {
            ["Leaderboard:Storage"] = "postgres",
            ["Leaderboard:ConnectionString"] = new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = schema }.ToString(),
            [$"Leaderboard:{limit}"] = "3",
        };
        // StartAsync adds these settings after its own defaults, so the PostgreSQL connection
        // string replaces the SQLite one.
        await using var first = await ServerUnderTest.StartAsync(new ScriptedSimulator(), settings, clock);
        await using var second = await ServerUnderTest.StartAsync(new ScriptedSimulator(), settings, clock);
        var token = withToken ? await first.RegisterAsync() : null;

        var codes = new List<HttpStatusCode>();
        // With a limit of 3 the first three requests pass and the fourth gets 429, though each
        // server has seen only two.
        foreach (var server in new[] { first, second, first, second })
        {
            using var response = await server.SendAsync(HttpMethod.Get, withToken ? "/v1/boards/main/me" : "/v1/boards/main", token);
            codes.Add(response.StatusCode);
        }
        clock.Now = clock.Now.AddMinutes(1);
        using var nextMinute = await second.SendAsync(HttpMethod.Get, withToken ? "/v1/boards/main/me" : "/v1/boards/main", token);

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], codes);
        Assert.Equal(HttpStatusCode.OK, nextMinute.StatusCode);
    }

    /// <summary>A server takes an allowance's hits from the database in blocks; between them the servers still give no more than the allowance.</summary>
    [Fact]
    public async Task Allowances_taken_in_blocks_give_two_servers_no_more_than_the_limit()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(ConnectionString), "LOOPMOJI_PG is not set: start a database with `.ci/postgres.sh start` to run the PostgreSQL tests");
        const int Limit = 128;
        var clock = new FakeClock(new DateTimeOffset(2026, 12, 23, 12, 0, 30, TimeSpan.Zero));
        var settings = new Dictionary<string, string?>
        {
            ["Leaderboard:Storage"] = "postgres",
            ["Leaderboard:ConnectionString"] = new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = schema }.ToString(),
            ["Leaderboard:AddressRequestsPerMinute"] = $"{Limit}",
        };
        await using var first = await ServerUnderTest.StartAsync(new ScriptedSimulator(), settings, clock);
        await using var second = await ServerUnderTest.StartAsync(new ScriptedSimulator(), settings, clock);

        var answered = 0;
        // Of the 148 requests, 50 go to the first server and 98 to the second. Neither reaches 128
        // by itself, so separate counting would answer all 148; a shared allowance must give 120
        // to 128.
        for (var i = 0; i < Limit + 20; i++)
        {
            using var response = await (i % 3 == 0 ? first : second).SendAsync(HttpMethod.Get, "/v1/boards/main", null);
            answered += response.StatusCode == HttpStatusCode.OK ? 1 : 0;
        }

        // Each server may be left holding part of a block (a 32nd of the allowance) when the other spent the rest.
        Assert.InRange(answered, Limit - 2 * (Limit / 32), Limit);
    }
}
