/*
 * Runs the shared repository contract on a real PostgreSQL database and adds tests of what only
 * this store has: migration by several servers at once and the durable verification queue.
 * FreshAsync creates a schema, points a data source at it through the search path and migrates it.
 * The schema and source lists remember what was made, so the tests can reach the latest one and
 * Dispose can remove it all. Without a connection string the tests are skipped.
 */
using Loopmoji.Server.Storage;
using Loopmoji.Server.Verification;
using Npgsql;

namespace Loopmoji.Server.Tests.Storage;

/// <summary>The same contract on PostgreSQL, each test in a schema of its own; needs LOOPMOJI_PG (.ci/postgres.sh start).</summary>
public sealed class PostgresRepositoryTests : RepositoryContract, IDisposable
{
    private static readonly string? ConnectionString = Environment.GetEnvironmentVariable("LOOPMOJI_PG");
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so these lists hold only what the
    /// running test created. The last entry is the schema of the latest FreshAsync.
    /// </summary>
    private readonly List<string> schemas = [];
    private readonly List<NpgsqlDataSource> sources = [];

    protected override async Task<IScoreRepository> FreshAsync()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(ConnectionString), "LOOPMOJI_PG is not set: start a database with `.ci/postgres.sh start` to run the PostgreSQL tests");
        // The leading letter makes the GUID's hex digits a valid name without quotes. The name is
        // put into the SQL text because an identifier cannot be sent as a parameter.
        var schema = $"t{Guid.NewGuid():N}";
        await using (var connection = new NpgsqlConnection(ConnectionString))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await create.ExecuteNonQueryAsync();
        }
        // Noted only once the schema exists, since Dispose drops each name listed here and a
        // missing schema would make that fail.
        schemas.Add(schema);
        var repository = Repository(new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = schema }.ToString());
        await repository.MigrateAsync();
        return repository;
    }

    protected override async Task ExecuteAsync(string sql)
    {
        // The search path leads unqualified table names to the latest schema, so the contract's
        // SQL needs no schema name.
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
        // Separate data sources stand for separate servers: they share no connections, so only the
        // database can keep their migrations apart.
        var others = Enumerable.Range(0, 4).Select(_ => Repository(builder.ToString())).ToList();

        await Task.WhenAll(others.Select(r => Task.Run(() => r.MigrateAsync())));

        await using var connection = new NpgsqlConnection(builder.ToString());
        await connection.OpenAsync();
        // Rows minus distinct versions is 0 when no step was recorded twice; versions 1, 2, 3, 3
        // would give 4 - 3 = 1.
        await using var count = new NpgsqlCommand("SELECT COUNT(*) - COUNT(DISTINCT version) FROM schema_version", connection);
        Assert.Equal(0L, await count.ExecuteScalarAsync());
        Assert.NotNull(first);
    }

    [Fact]
    public async Task The_verification_queue_keeps_places_for_known_players_serves_them_first_and_gives_back_what_a_lease_lost()
    {
        var repository = await FreshAsync();
        var queue = new PostgresVerificationQueue(sources[^1]);
        var ana = await repository.AddPlayerAsync("Ana", new byte[32]);
        var now = DateTimeOffset.UtcNow;
        Submission Offered(string key, bool known) =>
            new(ana, "10.0.0.1", "main", null, key, 1, [1, 2, 3], 60, now) { Ticket = new(ana, [4, 5], now, now.AddDays(1)), Known = known };
        var lease = TimeSpan.FromMinutes(1);

        // Two places, one of them for players with an accepted score.
        Assert.Equal(Queued.Added, await queue.AddAsync(Offered("new", false), 2, 1, 8, default));
        Assert.Equal(Queued.Full, await queue.AddAsync(Offered("new too", false), 2, 1, 8, default));
        // The queue has no room left for a newcomer, yet a repeated key must be recognised and not
        // answered with Full.
        Assert.Equal(Queued.AlreadyThere, await queue.AddAsync(Offered("new", false), 2, 1, 8, default));
        Assert.Equal(Queued.Added, await queue.AddAsync(Offered("known", true), 2, 1, 8, default));
        var first = await queue.ClaimAsync("one", lease, default);
        // A lease of zero length has run out at once, as if the worker had died, so the next claim
        // gets the same run again.
        var lost = await queue.ClaimAsync("two", TimeSpan.Zero, default);
        var again = await queue.ClaimAsync("three", lease, default);
        await queue.DoneAsync(first!.Id, default);
        await queue.DoneAsync(again!.Id, default);

        // The known player's run is served first although it was added last. The lost run then
        // comes back with its claim count raised from 1 to 2.
        Assert.Equal(("known", "new", "new"), (first.Submission.Key, lost!.Submission.Key, again.Submission.Key));
        Assert.Equal((1, 2), (lost.Claims, again.Claims));
        Assert.Equal([4, 5], again.Submission.Ticket.Nonce);
        // Both runs were reported done, so nothing is left to claim, not even the one whose first
        // lease ran out.
        Assert.Null(await queue.ClaimAsync("one", lease, default));
    }

    [Fact]
    public async Task The_durable_queue_admits_as_the_pool_does_and_is_ready_only_once_a_worker_was_seen()
    {
        var repository = await FreshAsync();
        var queue = new PostgresVerificationQueue(sources[^1]);
        // 50 percent of four places keeps two for known players, which leaves two for newcomers.
        var verifiers = new QueuedVerifiers(queue, repository, new LeaderboardOptions { QueueLength = 4, QueuePercentKeptForKnownPlayers = 50, WaitingPerAddress = 2 });
        var ana = await repository.AddPlayerAsync("Ana", new byte[32]);
        var now = DateTimeOffset.UtcNow;
        Submission Offered(string key, bool known, string address = "10.0.0.1") =>
            new(ana, address, "main", null, key, 1, [1, 2, 3], 60, now) { Ticket = new(ana, [4, 5], now, now.AddDays(1)), Known = known };
        using var done = new CancellationTokenSource();

        Assert.Equal("no verifier worker was seen in the last 30 s", await verifiers.NotReadyAsync(default));
        // Four places, two kept for players with an accepted score; two waiting from one address at most.
        var offers = new List<Admission>();
        // Traced: a takes a place and its copy only joins it; b takes the second open place; c
        // finds none and gets QueueFull. The known d takes a kept place and is the second from its
        // address, so e, the third from there, is turned away although one place is still free.
        foreach (var offer in new[] { Offered("a", false), Offered("a", false), Offered("b", false, "10.0.0.2"), Offered("c", false, "10.0.0.3"), Offered("d", true), Offered("e", true) })
            offers.Add(await verifiers.OfferAsync(offer, done.Token));
        await queue.SeenAsync("worker", default);

        Assert.Equal([false, true], offers.Take(2).Select(o => Assert.IsType<Admission.Taken>(o).Retry));
        Assert.IsType<Admission.Taken>(offers[2]);
        Assert.IsType<Admission.QueueFull>(offers[3]);
        Assert.IsType<Admission.Taken>(offers[4]);
        Assert.IsType<Admission.TooManyWaiting>(offers[5]);
        Assert.Null(await verifiers.NotReadyAsync(default));
        // No worker takes these runs here, so the token given with the offers is cancelled before
        // the test ends.
        await done.CancelAsync();
    }

    private PostgresScoreRepository Repository(string connectionString)
    {
        // Sources made here are registered for Dispose, so repositories should be built through
        // this method.
        var source = PostgresScoreRepository.DataSource(connectionString, timeoutSeconds: 10);
        sources.Add(source);
        return new PostgresScoreRepository(source);
    }

    public void Dispose()
    {
        // Sources are closed first, so their pooled connections are gone before the schemas are
        // dropped.
        foreach (var source in sources)
            source.Dispose();
        // A skipped test created no schema and may have no connection string, so it must return
        // before a connection is opened.
        if (schemas.Count == 0)
            return;
        using var connection = new NpgsqlConnection(ConnectionString);
        connection.Open();
        foreach (var schema in schemas)
        {
            // CASCADE takes the tables along; without it PostgreSQL refuses to drop a schema that
            // still holds any.
            using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
            drop.ExecuteNonQuery();
        }
    }
}
