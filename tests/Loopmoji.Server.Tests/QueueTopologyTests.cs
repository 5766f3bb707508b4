/*
 * Starts four server processes over one PostgreSQL schema made for the run, and has sixteen
 * clients send 200 submissions between them. When the sixtieth answer arrives, one client kills an
 * API node and a worker while the others go on submitting. SubmitUntilAnsweredAsync carries each
 * submission over the loss by repeating it under the same key. Afterwards the tables are counted
 * to show that each submission was refused once and that nothing is left waiting. The processes,
 * the program folder and the schema are removed in that order, whether the test passes or fails.
 */
using System.Net;
using System.Net.Http.Json;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Tests.Support;
using Loopmoji.TestSupport;
using Npgsql;

namespace Loopmoji.Server.Tests;

/// <summary>
/// Two API nodes and two verifier workers as processes over one PostgreSQL, one of each
/// killed as kill -9 would while submissions are on their way; needs LOOPMOJI_PG.
/// </summary>
public class QueueTopologyTests
{
    private const int Submissions = 200;
    private const int Clients = 16;
    /// <summary>
    /// Leaves up to 140 of the 200 submissions unanswered at the kill, so that the surviving nodes
    /// have work to take over.
    /// </summary>
    private const int KillAfterAnswers = 60;

    [Fact]
    public async Task Killing_a_worker_and_an_api_node_loses_no_submission()
    {
        var pg = Environment.GetEnvironmentVariable("LOOPMOJI_PG");
        Assert.SkipWhen(string.IsNullOrEmpty(pg), "LOOPMOJI_PG is not set: start a database with `.ci/postgres.sh start` to run the PostgreSQL tests");
        // A fresh schema name keeps concurrent or aborted runs out of each other's tables; the
        // search path below makes the unqualified table names resolve to it.
        var schema = $"t{Guid.NewGuid():N}";
        await ExecuteAsync(pg!, $"CREATE SCHEMA {schema}");
        var database = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ToString();
        // The queue and rate allowances are set high enough that no submission is turned away for
        // them, so a refusal can come from verification alone. The lease of two seconds brings a
        // killed worker's claims back soon.
        var program = ServerProcess.CopyProgram(new Dictionary<string, string>
        {
            ["Leaderboard:Storage"] = "postgres",
            ["Leaderboard:TicketKey"] = ServerUnderTest.TicketKey,
            ["Leaderboard:RegistrationsPerAddressPerDay"] = $"{Clients}",
            ["Leaderboard:ConnectionString"] = database,
            ["Leaderboard:Simulators"] = "2",
            ["Leaderboard:LeaseSeconds"] = "2",
            ["Leaderboard:QueueLength"] = $"{Submissions}",
            ["Leaderboard:WaitingPerAddress"] = $"{Submissions}",
            ["Leaderboard:AddressRequestsPerMinute"] = "1000000",
            ["Leaderboard:PlayerRequestsPerMinute"] = "1000000",
            ["Leaderboard:AddressSubmissionsPerMinute"] = "1000000",
            ["Leaderboard:PlayerSubmissionsPerMinute"] = "1000000",
        });
        var ports = Enumerable.Range(0, 4).Select(_ => ServerUnderTest.FreePort()).ToArray();
        // Nodes 0 and 1 are the API, 2 and 3 the workers. The kill below takes 2 and 0, which
        // leaves 1 and 3, and the last checks rely on this order.
        var nodes = ports.Select((port, i) => ServerProcess.Start(program, ["--urls", $"http://127.0.0.1:{port}", "--Leaderboard:Role", i < 2 ? "api" : "worker"])).ToList();
        try
        {
            // No request is sent until the four nodes report ready; a node that does not is shown
            // with its last output.
            foreach (var (node, port) in nodes.Zip(ports))
                Assert.True(await node.AnswersAsync($"http://127.0.0.1:{port}/health/ready", TimeSpan.FromSeconds(90)), node.LastLines);
            var apis = ports[..2].Select(port => new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(60) }).ToArray();
            var tokens = new List<string>();
            // The registrations all come from this machine, hence an allowance per address equal
            // to the number of clients.
            for (var i = 0; i < Clients; i++)
            {
                using var registered = await apis[1].PostAsJsonAsync("v1/players", new RegisterRequest($"P{i}"));
                tokens.Add((await registered.Content.ReadFromJsonAsync<RegisterResponse>())!.Token);
            }

            var answered = 0;
            var killed = 0;
            var heldByTheKilledWorker = -1L;
            // Bounds the endless retries: if the answers stop coming, the token cancels and the
            // test fails after four minutes.
            using var budget = new CancellationTokenSource(TimeSpan.FromMinutes(4));
            var statuses = await Task.WhenAll(Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
            {
                var mine = new List<HttpStatusCode>();
                // Client 3 takes 3, 19, 35 and so on, so the clients together cover 0 to 199 once
                // each and no key is used by two of them.
                for (var n = client; n < Submissions; n += Clients)
                {
                    // A run claiming a score it never posts is replayed in full and refused: a verification each, none stored as a score.
                    var recording = RecordingTickets.Stamp(Recordings.Idle(7200, (ulong)n), ServerUnderTest.TicketAt(ServerUnderTest.PlayerId(tokens[client]), DateTimeOffset.UtcNow));
                    var body = new ScoreSubmission(GameBoard, -1000, $"k{n}", Convert.ToBase64String(recording));
                    // Even clients begin at node 0 and odd ones at node 1, so both API nodes have
                    // requests under way when one is killed.
                    mine.Add(await SubmitUntilAnsweredAsync(apis, client % 2, tokens[client], body, budget.Token));
                    // Interlocked.Increment returns 60 to a single client, which then does the
                    // killing; the flag also records for the assertion below that it happened.
                    if (Interlocked.Increment(ref answered) == KillAfterAnswers && Interlocked.Exchange(ref killed, 1) == 0)
                    {
                        // Counted before the kill, because afterwards the leases run out and the
                        // rows pass to the other worker. The process id within the worker column
                        // picks out this worker's claims.
                        heldByTheKilledWorker = await CountAsync(database, $"SELECT COUNT(*) FROM verification_queue WHERE worker LIKE '%/{nodes[2].Id}/%'");
                        nodes[2].Kill();
                        nodes[0].Kill();
                    }
                }
                return mine;
            })));

            Assert.Equal(1, killed);
            // Its claims were in the middle of their verification: they came back to the other worker when their leases ran out.
            Assert.True(heldByTheKilledWorker > 0, $"the killed worker held {heldByTheKilledWorker} submissions");
            Assert.All(statuses.SelectMany(s => s), status => Assert.Equal(HttpStatusCode.UnprocessableEntity, status));
            Assert.Equal(Submissions, statuses.Sum(s => s.Count));
            // Distinct keys and rows are both counted: 200 distinct keys mean none was lost, and
            // 200 rows mean none was stored twice.
            Assert.Equal((long)Submissions, await CountAsync(database, "SELECT COUNT(DISTINCT idempotency_key) FROM refusals"));
            Assert.Equal((long)Submissions, await CountAsync(database, "SELECT COUNT(*) FROM refusals"));
            Assert.Equal(0L, await CountAsync(database, "SELECT COUNT(*) FROM scores"));
            Assert.Equal(0L, await CountAsync(database, "SELECT COUNT(*) FROM verification_queue"));
            // The worker left standing says what it verified and what waits.
            using var worker = new HttpClient();
            var metrics = await worker.GetStringAsync($"http://127.0.0.1:{ports[3]}/metrics");
            Assert.Contains("loopmoji_verification_queue_length", metrics);
            // The pattern wants a count that begins with 1 to 9, so a worker that has verified
            // nothing does not pass.
            Assert.Matches("loopmoji_verification_duration_seconds_count{[^}]*} [1-9]", metrics);
        }
        finally
        {
            // The processes go first, as they run from the program folder and hold connections to
            // the schema that are removed next.
            foreach (var node in nodes)
                node.Dispose();
            Directory.Delete(program, recursive: true);
            await ExecuteAsync(pg!, $"DROP SCHEMA {schema} CASCADE");
        }
    }

    private const string GameBoard = "Tq4Hv2-na7PDKBMSAQ";

    /// <summary>As the game's client does: the same key again until an answer, on the other node when this one is gone.</summary>
    private static async Task<HttpStatusCode> SubmitUntilAnsweredAsync(HttpClient[] apis, int node, string token, ScoreSubmission body, CancellationToken ct)
    {
        while (true)
        {
            ct.ThrowIfCancellationRequested();
            try
            {
                // A request message can be sent only once, so each attempt builds its own. The
                // body, and with it the key, stays the same, which lets the server recognise a
                // repeat.
                using var request = new HttpRequestMessage(HttpMethod.Post, "v1/scores") { Content = JsonContent.Create(body) };
                request.Headers.TryAddWithoutValidation("Authorization", $"Bearer {token}");
                using var response = await apis[node].SendAsync(request, ct);
                // Anything below 500 is final, a refusal included. A 5xx falls through to the
                // delay and is asked again of the same node.
                if ((int)response.StatusCode < 500)
                    return response.StatusCode;
            }
            catch (HttpRequestException)
            {
                // Switches between 0 and 1 when the request fails without an answer, as it does
                // once the node's process is gone. The new node is kept for the following
                // attempts.
                node = 1 - node;
            }
            await Task.Delay(100, ct);
        }
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static async Task<long> CountAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        // PostgreSQL returns COUNT as a bigint, which arrives boxed as a long; a query giving
        // another type would fail at this cast.
        return (long)(await command.ExecuteScalarAsync())!;
    }
}
