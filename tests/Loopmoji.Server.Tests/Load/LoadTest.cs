/*
 * Measures the server under mixed traffic over real loopback HTTP and reports the result. The test
 * starts a server with widened limits, registers 64 players, fills the board directly through the
 * repository, and then runs two bursts with the same mix. The first burst absorbs the start-up
 * cost and the second supplies the table. BurstAsync shares one request counter among its clients
 * and collects latencies by kind, which WriteReport turns into percentiles.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Storage;
using Loopmoji.Server.Tests.Support;
using Loopmoji.TestSupport;
using Microsoft.Extensions.DependencyInjection;

namespace Loopmoji.Server.Tests.Load;

/// <summary>
/// The server on a loopback port under bounded bursts of mixed requests, the first as it starts; writes throughput
/// and latency into bench/README.md. Runs only with LOOPMOJI_LOAD=1.
/// </summary>
public class LoadTest
{
    private const int FirstRequests = 6000;
    private const int Requests = 6000;
    private const int Concurrency = 32;
    private const int RankedPlayers = 1000;
    /// <summary>
    /// Applies to each burst separately. A slow machine ends a burst early with fewer requests
    /// rather than failing it.
    /// </summary>
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task Mixed_traffic_on_loopback()
    {
        Assert.SkipUnless(Environment.GetEnvironmentVariable("LOOPMOJI_LOAD") == "1", "a load test: set LOOPMOJI_LOAD=1 to run it");
        var port = ServerUnderTest.FreePort();
        // Every client comes from 127.0.0.1, so the per-address shares are opened up; the queue takes every submission.
        await using var server = await ServerUnderTest.StartAsync(kestrelPort: port, settings: new Dictionary<string, string?>
        {
            ["Leaderboard:AddressRequestsPerMinute"] = "1000000",
            ["Leaderboard:PlayerRequestsPerMinute"] = "1000000",
            ["Leaderboard:AddressSubmissionsPerMinute"] = "1000000",
            ["Leaderboard:PlayerSubmissionsPerMinute"] = "1000000",
            ["Leaderboard:WaitingPerAddress"] = $"{Requests}",
            ["Leaderboard:QueueLength"] = $"{Requests}",
            ["Leaderboard:RegistrationsPerAddressPerDay"] = "64",
        });
        // Not among the settings above, so the report names the count the server itself settled
        // on.
        var simulators = server.Services.GetRequiredService<LeaderboardOptions>().Simulators;
        var tokens = new List<string>();
        // Matches the 64 registrations a day allowed above; raising one without the other would
        // get registrations refused.
        for (var i = 0; i < 64; i++)
            tokens.Add(await server.RegisterAsync($"P{i}"));
        // Writes to the server's own database file, so the board is filled without a thousand
        // registrations and verifications.
        var repository = new SqliteScoreRepository($"Data Source={server.DatabasePath}");
        for (var i = 0; i < RankedPlayers; i++)
        {
            // The first 64 rows belong to the registered players, whose id is the part of the
            // token before the dot. That way their own-rank requests find a ranked score; the
            // remaining rows get players of their own.
            var id = i < tokens.Count ? long.Parse(tokens[i].Split('.')[0], CultureInfo.InvariantCulture) : await repository.AddPlayerAsync($"R{i}", new byte[32]);
            // Since 7919 and 5000 share no factor, the thousand scores all differ and arrive
            // unsorted: i = 1 gives 2919 and i = 2 gives 838.
            await repository.AddScoreAsync(new NewScore(id, "main", (i * 7919) % 5000, $"seed-{i}", "load", BoardDays.Key(DateTimeOffset.UtcNow), i, BitConverter.GetBytes(i)));
        }

        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
        // The first burst after the start runs the game's code while the JIT is still optimising it (a few hundred verifications, in a build not precompiled as the published server is); the measured one comes after it.
        var first = await BurstAsync(http, server, tokens, FirstRequests, offset: 0);
        // The offset carries the numbering on from 6000, so run names and recording seeds do not
        // repeat those of the first burst.
        var measured = await BurstAsync(http, server, tokens, Requests, offset: FirstRequests);

        // Read after both bursts, when the traffic has given the metrics something to show.
        var metrics = await http.GetStringAsync("metrics");
        Assert.All(MetricsTests.Series, series => Assert.Matches(series, metrics));
        Assert.True(measured.Latencies.Values.Sum(l => l.Count) > 0);
        WriteReport(first, measured, simulators);
    }

    private sealed record Burst(TimeSpan Elapsed, Dictionary<string, List<double>> Latencies);

    /// <summary><paramref name="requests"/> mixed requests from <see cref="Concurrency"/> clients; every answer is 200 or a run refused.</summary>
    private static async Task<Burst> BurstAsync(HttpClient http, ServerUnderTest server, List<string> tokens, int requests, int offset)
    {
        // The three keys are created up front, so clients only append to existing lists. They must
        // match the kinds chosen in the switch below.
        var latencies = new Dictionary<string, List<double>> { ["top"] = [], ["me"] = [], ["submit"] = [] };
        var failures = 0;
        // Interlocked.Increment returns the value after adding, so starting one below the offset
        // makes the first request number the offset itself.
        var next = offset - 1;
        using var budget = new CancellationTokenSource(Budget);
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Concurrency).Select(_ => Task.Run(async () =>
        {
            int n;
            // The shared counter hands each number to one client. Clients that find the range used
            // up push it past the end, which does no harm as it is not read again.
            while ((n = Interlocked.Increment(ref next)) < offset + requests && !budget.IsCancellationRequested)
            {
                var token = tokens[n % tokens.Count];
                // The last digit sets the mix: 0 submits (10%), 1 to 4 read the top (40%), 5 to 9
                // read the own rank (50%). For example, 11 asks for the daily board and 12 for the
                // main one. The report states these shares as fixed text, so change both together.
                var (kind, request) = (n % 10) switch
                {
                    0 => ("submit", new HttpRequestMessage(HttpMethod.Post, "v1/scores")
                    {
                        Content = JsonContent.Create(new ScoreSubmission("main", 1, $"load-{n}", Convert.ToBase64String(
                            RecordingTickets.Stamp(Recordings.Short(frames: 600, seed: (ulong)n), server.Ticket(ServerUnderTest.PlayerId(token)))))),
                    }),
                    < 5 => ("top", new HttpRequestMessage(HttpMethod.Get, n % 2 == 0 ? "v1/boards/main" : "v1/boards/main?period=daily")),
                    _ => ("me", new HttpRequestMessage(HttpMethod.Get, "v1/boards/main/me")),
                };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await http.SendAsync(request, budget.Token);
                    await response.Content.ReadAsByteArrayAsync(budget.Token);
                    // 422 is a run the server refused after looking at it, which is a normal
                    // answer here. Anything else, such as 429 or 503, would mean the limits got in
                    // the way of the measurement.
                    if ((int)response.StatusCode is not (200 or 422))
                        Interlocked.Increment(ref failures);
                }
                catch (OperationCanceledException)
                {
                    // The budget ran out during this request, so it is neither timed nor counted
                    // as a failure.
                    break;
                }
                var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                // All clients append to the same lists, and List is not made for concurrent
                // writers.
                lock (latencies)
                    latencies[kind].Add(ms);
                request.Dispose();
            }
        })));
        Assert.Equal(0, failures);
        return new Burst(clock.Elapsed, latencies);
    }

    /// <summary>
    /// Nearest-rank percentile: for 5 values and p = 0.5, ceil(2.5) - 1 = 2 picks the third
    /// smallest. An empty list gives 0, and p must be above 0, since 0 would index -1.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
    }

    private static void WriteReport(Burst first, Burst measured, int simulators)
    {
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        var all = measured.Latencies.Values.SelectMany(l => l).ToList();
        var firstSubmissions = first.Latencies["submit"];
        text.AppendLine(c, $"Measured by `LOOPMOJI_LOAD=1 dotnet test tests/Loopmoji.Server.Tests -c Release --filter LoadTest` on {DateTime.UtcNow:yyyy-MM-dd}, {Environment.ProcessorCount} cores ({BenchReadme.MachineLoad()}): one server process on 127.0.0.1 (Kestrel, SQLite file, {RankedPlayers} ranked players), {Concurrency} concurrent clients, {all.Count} requests: 40% top 100, 50% own rank and neighbours, 10% score submissions, each re-simulated by the game from a 600-frame recording of its own, {simulators} simulator(s). They follow a first burst of {first.Latencies.Values.Sum(l => l.Count)} requests the server takes as it starts, whose {firstSubmissions.Count} submissions ran while the JIT was still optimising the game's code: p50 {Percentile(firstSubmissions, 0.5):F1} ms, p99 {Percentile(firstSubmissions, 0.99):F1} ms.");
        text.AppendLine();
        text.AppendLine("| requests | seconds | throughput (req/s) | p50 (ms) | p99 (ms) |");
        text.AppendLine("| --- | --- | --- | --- | --- |");
        // Throughput counts the requests completed within the burst, not the number planned.
        text.AppendLine(c, $"| all {all.Count} | {measured.Elapsed.TotalSeconds:F2} | {all.Count / measured.Elapsed.TotalSeconds:F0} | {Percentile(all, 0.5):F1} | {Percentile(all, 0.99):F1} |");
        // Kinds run interleaved, so seconds and throughput have no meaning per kind and their
        // cells stay blank.
        foreach (var (kind, values) in measured.Latencies)
            text.AppendLine(c, $"| {kind} {values.Count} | | | {Percentile(values, 0.5):F1} | {Percentile(values, 0.99):F1} |");
        text.AppendLine();
        // The heading is the key by which the section is found again: rewording it would add a
        // second section. A body line starting with # would be taken as the section's end on the
        // next run.
        BenchReadme.Replace("### Load on loopback", text.ToString());
    }
}
