/*
 * Runs an OnlineLeaderboard client against BoardServer instances on loopback and judges it by the
 * requests they noted. The first test fills the outbox while the server answers 429, then swaps
 * the answers and counts the requests until the outbox is empty. The second asks for best runs
 * that must come to null, and uses a second server to show whether a redirect was followed.
 * Answers to a fetch arrive through the fixture's Dispatcher, so the test has to run it while
 * waiting.
 */
using Loopmoji.Platform.Services.Online;

namespace Loopmoji.Platform.Tests.Services.Online;

/// <summary>The client's outbox against a server that asks it to wait.</summary>
[Collection(ServiceCollection.Name)]
public sealed class BackOffTests : ServiceFixture
{
    private const string Accepted = """{"accepted":true,"duplicate":false,"reason":null,"message":null}""";
    private const string TooMany = """{"type":"urn:loopmoji:problem:rate-limited","title":"Too many requests","status":429}""";

    /// <summary>
    /// Polls every 50 ms for about two minutes at most (2400 × 50 ms), then checks once more so
    /// that a timeout fails with the text in what.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition, string what)
    {
        // Draining a thousand rows takes a while: each is removed from games.db as it is answered.
        for (var i = 0; i < 2400 && !condition(); i++)
            await Task.Delay(50);
        Assert.True(condition(), what);
    }

    private static int Asked(BoardServer server, string path)
    {
        lock (server.Asked)
            return server.Asked.Count(a => a.Path == path);
    }

    [Fact]
    public async Task A_backlog_of_a_thousand_scores_waits_out_each_retry_after_and_drains_once_the_server_takes_them()
    {
        using var server = new BoardServer(new()
        {
            ["/v1/players"] = (200, """{"playerId":1,"token":"1.abc"}"""),
            ["/v1/tickets"] = (429, TooMany),
            ["/v1/scores"] = (429, TooMany),
        });
        lock (server.Answers)
            server.Headers["Retry-After"] = "2";
        // Both retry settings are shorter than the two seconds in Retry-After. Retrying at most a
        // second apart would make about ten requests in the ten seconds below, so a count of six
        // or fewer shows that the header is obeyed.
        using var client = new OnlineLeaderboard(
            new OnlineLeaderboardOptions(server.Address, DatabasePath, "Ana") { FirstRetry = TimeSpan.FromMilliseconds(50), LongestRetry = TimeSpan.FromSeconds(1) }, Dispatcher);
        for (var i = 0; i < 1000; i++)
            client.Submit("B", i, [1, 2, 3]);
        await WaitUntil(() => client.Ready && client.Pending == 1000, "the scores were put in the outbox");

        await Task.Delay(TimeSpan.FromSeconds(10));
        var whileAsked = Asked(server, "/v1/scores") + Asked(server, "/v1/tickets");
        lock (server.Answers)
        {
            // Headers go out with every answer, so Retry-After must go in the same locked step, or
            // the accepted scores would still carry it.
            server.Headers.Clear();
            server.Answers["/v1/scores"] = (200, Accepted);
            server.Answers["/v1/tickets"] = (200, """{"ticket":"AQID","expiresAt":"2100-01-01T00:00:00Z"}""");
        }
        var scoresBefore = Asked(server, "/v1/scores");
        await WaitUntil(() => client.Pending == 0, "the outbox drained");

        // Every two seconds and a little more: five requests, and one more at the edges.
        Assert.InRange(whileAsked, 1, 6);
        // Then each score once, and none again: no storm.
        Assert.InRange(Asked(server, "/v1/scores") - scoresBefore, 1000, 1001);
    }

    [Fact]
    public async Task A_best_run_past_its_cap_or_a_redirect_to_another_host_gives_no_run_and_reaches_nobody_else()
    {
        // The recording alone is 3 << 20 = 3,145,728 characters.
        var run = $$"""{"board":"B/2026-12-24","entry":{"rank":1,"playerId":9,"name":"Zoe","score":77},"recording":"{{new string('A', 3 << 20)}}"}""";
        using var elsewhere = new BoardServer(new() { ["/v1/boards/B/2026-12-25/best-run"] = (200, run) });
        using var server = new BoardServer(new()
        {
            ["/v1/boards/B/2026-12-24/best-run"] = (200, run),
            ["/v1/boards/B/2026-12-25/best-run"] = (302, ""),
        });
        lock (server.Answers)
            server.Headers["Location"] = new Uri(elsewhere.Address, "v1/boards/B/2026-12-25/best-run").ToString();

        // A client for each, since a failed answer makes a client leave the server alone for a while.
        foreach (var day in new[] { new DateOnly(2026, 12, 24), new DateOnly(2026, 12, 25) })
        {
            using var client = new OnlineLeaderboard(new OnlineLeaderboardOptions(server.Address, DatabasePath, "Ana"), Dispatcher);
            var answered = false;
            // Starts as an object, so the null check below passes only if the callback itself
            // delivered null.
            DayBestRun? best = new(null!, null!, null!);
            client.FetchBestRun($"B/{day:yyyy-MM-dd}", r => (answered, best) = (true, r));
            await WaitUntil(() =>
            {
                Dispatcher.RunPending();
                return answered;
            }, "the fetch was answered");
            Assert.Null(best);
        }
        // Proves that the redirecting path was really asked for; without it, an untouched second
        // server would show nothing.
        Assert.Contains(server.Asked, a => a.Path == "/v1/boards/B/2026-12-25/best-run");
        Assert.Empty(elsewhere.Asked);
    }
}
