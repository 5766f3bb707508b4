/*
 * Hosts one server at a time inside the test process and drives it with wrk, which runs as a
 * separate process. The test measures the trivial endpoint, then SQLite, then PostgreSQL if a
 * connection string is given, and all of them append rows to one shared list. MeasureStoreAsync
 * fills a board before reading it, and WrkAsync turns wrk's printed text and the process's CPU
 * time into a row. Report comes last, because its ratios need the trivial row for 32 clients.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Api;
using Loopmoji.Server.Storage;
using Loopmoji.Server.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Loopmoji.Server.Tests.Load;

/// <summary>
/// Board reads under wrk beside a trivial Kestrel endpoint that returns 100 entries, in one
/// run: requests per second, latency and CPU per request from 1 to 32 clients, on SQLite and
/// (with LOOPMOJI_PG) PostgreSQL. Writes into bench/README.md; runs only with LOOPMOJI_LOAD=1.
/// </summary>
public class ReadThroughput
{
    /// <summary>
    /// With the player named Me the board has 5001 rows. The score formula below has its own
    /// literal 5000, so a larger number here would repeat scores.
    /// </summary>
    private const int RankedPlayers = 5000;
    private const string Seconds = "5";
    private static readonly int[] Clients = [1, 4, 16, 32];
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// P50 and P99 stay as wrk prints them, unit included, and go into the table without
    /// conversion.
    /// </summary>
    private sealed record Run(string What, int Clients, double PerSecond, string P50, string P99, double CpuMsPerRequest);

    [Fact]
    public async Task Reads_beside_a_trivial_endpoint()
    {
        Assert.SkipUnless(Environment.GetEnvironmentVariable("LOOPMOJI_LOAD") == "1", "a load test: set LOOPMOJI_LOAD=1 to run it");
        Assert.SkipUnless(File.Exists("/usr/bin/wrk"), "needs wrk (apt-get install wrk)");
        var runs = new List<Run>();
        var trivialPort = ServerUnderTest.FreePort();
        // The block ends the trivial server before a store's server starts, so the CPU time
        // measured later is not shared with it.
        await using (var trivial = await TrivialAsync(trivialPort))
        {
            // Report finds its divisor by this name and 32 clients, and throws if there is not
            // exactly one such row.
            foreach (var clients in new[] { 1, 32 })
                runs.Add(await WrkAsync("trivial", $"http://127.0.0.1:{trivialPort}/top", null, clients));
        }
        await MeasureStoreAsync("SQLite", [], runs);
        if (Environment.GetEnvironmentVariable("LOOPMOJI_PG") is { Length: > 0 } pg)
        {
            // The "N" format gives 32 hex digits without hyphens, so the name needs no quotes in
            // SQL, and a new schema per run holds no rows from an earlier one.
            var schema = $"bench{Guid.NewGuid():N}";
            await using (var connection = new NpgsqlConnection(pg))
            {
                await connection.OpenAsync();
                await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
                await create.ExecuteNonQueryAsync();
            }
            var connectionString = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ToString();
            await MeasureStoreAsync("PostgreSQL", new()
            {
                ["Leaderboard:Storage"] = "postgres",
                ["Leaderboard:ConnectionString"] = connectionString,
            }, runs, () => AnalyzeAsync(connectionString));
        }
        Report(runs);
    }

    /// <summary>The statistics a live database has from its autovacuum, which a board filled a moment ago has not yet.</summary>
    private static async Task AnalyzeAsync(string connectionString)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var analyze = new NpgsqlCommand("ANALYZE", connection);
        await analyze.ExecuteNonQueryAsync();
    }

    private static async Task MeasureStoreAsync(string store, Dictionary<string, string?> settings, List<Run> runs, Func<Task>? afterFilling = null)
    {
        var port = ServerUnderTest.FreePort();
        // A request refused by a rate limit would be a non-2xx answer and fail the run in
        // WrkAsync. 100,000,000 a minute allows about 1.67 million a second.
        foreach (var limit in new[] { "AddressRequestsPerMinute", "PlayerRequestsPerMinute" })
            settings[$"Leaderboard:{limit}"] = "100000000";
        await using var server = await ServerUnderTest.StartAsync(kestrelPort: port, settings: settings);
        var token = await server.RegisterAsync("Me");
        var repository = server.Services.GetRequiredService<IScoreRepository>();
        var day = BoardDays.Key(DateTimeOffset.UtcNow);
        await repository.AddScoreAsync(new NewScore(ServerUnderTest.PlayerId(token), "main", 2500, "seed-me", "bench", day, 1, [1, 2, 3]));
        var tokens = new List<string> { token };
        for (var i = 0; i < RankedPlayers; i++)
        {
            // The store receives only the hash; the plain secret goes into the token that wrk
            // sends later. As 7919 and 5000 share no factor, the 5000 scores all differ and arrive
            // out of order: i = 0, 1, 2 gives 0, 2919, 838.
            var secret = PlayerTokens.NewSecret();
            var id = await repository.AddPlayerAsync($"R{i}", PlayerTokens.Hash(secret));
            await repository.AddScoreAsync(new NewScore(id, "main", i * 7919 % 5000, $"seed-{i}", "bench", day, i, BitConverter.GetBytes(i)));
            tokens.Add(PlayerTokens.Format(id, secret));
        }
        // This has to fall between the last insert and the first read, or PostgreSQL would plan
        // the measured queries without statistics for the new rows.
        if (afterFilling is not null)
            await afterFilling();
        var top = $"http://127.0.0.1:{port}/v1/boards/main";
        var me = $"http://127.0.0.1:{port}/v1/boards/main/me";
        runs.Add(await WrkAsync($"{store} top 100", top, token, 32));
        foreach (var clients in Clients)
            runs.Add(await WrkAsync($"{store} /me", me, token, clients));
        var inTurn = EveryPlayerInTurn(tokens);
        // 32 clients first: they bring every player's token and allowance to the server, so one client after them reads standings only.
        foreach (var clients in new[] { 32, 1 })
            runs.Add(await WrkAsync($"{store} /me, every player in turn", me, null, clients, inTurn));
        File.Delete(inTurn);
    }

    /// <summary>A wrk script whose requests carry each player's token in turn, so most standings asked for are not the one asked for just before.</summary>
    private static string EveryPlayerInTurn(List<string> tokens)
    {
        // Each wrk thread runs its own copy of the script. With 5001 tokens, four threads get
        // first = 0, 1250, 2500 and 3750. The request function adds one before indexing because
        // Lua tables begin at 1, and n = 5001 wraps to 1. The 4 matches the thread limit in
        // WrkOutputAsync. The caller deletes the file.
        var script = Path.GetTempFileName();
        var text = new StringBuilder("tokens = {\n");
        foreach (var token in tokens)
            text.Append(C, $"  \"Bearer {token}\",\n");
        // Each of wrk's threads starts at another quarter of the players.
        text.Append("""
            }
            local threads = 0
            function setup(thread)
              thread:set("first", threads * math.floor(#tokens / 4))
              threads = threads + 1
            end
            function init(args)
              n = first
            end
            function request()
              n = n % #tokens + 1
              return wrk.format(nil, nil, { ["Authorization"] = tokens[n] })
            end
            """);
        File.WriteAllText(script, text.ToString());
        return script;
    }

    private static async Task<WebApplication> TrivialAsync(int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, LeaderboardJson.Default));
        var app = builder.Build();
        // Built once, outside the handler, so a request does not pay for making the entries.
        // Scores fall from 9999 to 9900.
        var page = new BoardPage("main", BoardPeriod.AllTime, Enumerable.Range(1, 100).Select(i => new BoardEntry(i, i, $"Player {i}", 10_000 - i)).ToList());
        app.MapGet("/top", () => Results.Ok(page));
        await app.StartAsync();
        return app;
    }

    /// <summary>A warm-up, then the measured run; CPU is this process's, which hosts the server being read.</summary>
    private static async Task<Run> WrkAsync(string what, string url, string? token, int clients, string? script = null)
    {
        await WrkOutputAsync(url, token, clients, "1", script);
        // Read after the warm-up, so that work stays out of the row. The figure sums the threads
        // of this process and leaves out wrk, a child process: 10 s of CPU over 100,000 requests
        // gives 0.1 ms per request.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var output = await WrkOutputAsync(url, token, clients, Seconds, script);
        var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        // If wrk printed no summary, the group is empty and Parse throws, so a failed run does not
        // become a row.
        var requests = double.Parse(Regex.Match(output, @"(\d+) requests in").Groups[1].Value, C);
        // wrk prints this line only when some answers were outside 2xx and 3xx.
        Assert.DoesNotContain("Non-2xx", output);
        return new Run(what, clients, double.Parse(Regex.Match(output, @"Requests/sec:\s+([\d.]+)").Groups[1].Value, C),
            Percentile(output, "50%"), Percentile(output, "99%"), used.TotalMilliseconds / requests);
    }

    /// <summary>A line of wrk's latency distribution, such as "    99%    5.09ms".</summary>
    private static string Percentile(string output, string which) =>
        Regex.Match(output, $@"^\s+{which}\s+(\S+)$", RegexOptions.Multiline).Groups[1].Value;

    private static async Task<string> WrkOutputAsync(string url, string? token, int clients, string seconds, string? script)
    {
        var start = new ProcessStartInfo("wrk") { RedirectStandardOutput = true, UseShellExecute = false };
        // wrk refuses more threads than connections, hence the smaller of the two: 1 client gives
        // 1 thread, 32 give 4 threads with 8 connections each.
        foreach (var arg in new[] { "-t", $"{Math.Min(4, clients)}", "-c", $"{clients}", "-d", $"{seconds}s", "--latency" })
            start.ArgumentList.Add(arg);
        if (script is not null)
        {
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add(script);
        }
        if (token is not null)
        {
            start.ArgumentList.Add("-H");
            start.ArgumentList.Add($"Authorization: Bearer {token}");
        }
        start.ArgumentList.Add(url);
        using var wrk = Process.Start(start)!;
        // The output is read to its end before the wait for exit; the other way round, wrk could
        // block on a full pipe and never exit.
        var output = await wrk.StandardOutput.ReadToEndAsync();
        await wrk.WaitForExitAsync();
        return output;
    }

    private static void Report(List<Run> runs)
    {
        var trivial = runs.Single(r => r.What == "trivial" && r.Clients == 32).PerSecond;
        var text = new StringBuilder();
        text.AppendLine(C, $"Measured by `LOOPMOJI_LOAD=1 dotnet test tests/Loopmoji.Server.Tests -c Release --filter ReadThroughput` on {DateTime.UtcNow:yyyy-MM-dd}, {Environment.ProcessorCount} cores ({BenchReadme.MachineLoad()}): wrk ({Seconds} s a row after 1 s of warm-up) on 127.0.0.1 against, one after the other in the same test process, a trivial Kestrel endpoint returning 100 entries and the server over each store with {RankedPlayers + 1} ranked players (`/me` with the token of one of them, and then with each player's in turn, a different player's standing each request). CPU is the test process's, which hosts the server, per request.");
        text.AppendLine();
        text.AppendLine("| read | clients | requests/s | × trivial at 32 | p50 | p99 | CPU per request (ms) |");
        text.AppendLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: |");
        // A row with 30,000 requests/s beside a trivial 60,000 shows 0.50. The invariant culture
        // keeps the decimal point on machines with other locales.
        foreach (var run in runs)
            text.AppendLine(C, $"| {run.What} | {run.Clients} | {run.PerSecond:F0} | {run.PerSecond / trivial:F2} | {run.P50} | {run.P99} | {run.CpuMsPerRequest:F3} |");
        BenchReadme.Replace("### Reads beside a trivial endpoint", text.ToString());
    }
}
