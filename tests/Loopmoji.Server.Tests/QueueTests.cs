/*
 * Drives a test server whose simulator holds its runs until the test opens it, so that submissions
 * can be piled up in a known state and then let go together. A test starts the server through
 * StartAsync, submits, waits for the simulator to report a start and, where the number of waiting
 * runs matters, polls the pool through WaitingAsync before its next step. The answers of held runs
 * are awaited after the gate is open, as they cannot arrive earlier. What was verified, and in
 * which order, is then read from the simulator's Order.
 */
using System.Net;
using System.Net.Http.Json;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Api;
using Loopmoji.Server.Telemetry;
using Loopmoji.Server.Tests.Support;
using Loopmoji.Server.Verification;
using Microsoft.Extensions.DependencyInjection;

namespace Loopmoji.Server.Tests;

/// <summary>The verification queue in front of the simulators: bounded, fair, and finishing what it took.</summary>
public class QueueTests
{
    /// <summary>
    /// The pool comes from the server's own services, so its Waiting counts the submissions sent to
    /// this server. The caller owns the server and disposes it.
    /// </summary>
    private static async Task<(ServerUnderTest Server, VerificationPool Pool)> StartAsync(GatedSimulator simulator, Dictionary<string, string?> settings)
    {
        var server = await ServerUnderTest.StartAsync(simulator, settings);
        return (server, server.Services.GetRequiredService<VerificationPool>());
    }

    /// <summary>
    /// Polls up to 400 times at 25 ms, about ten seconds, and stops at exact equality. On a timeout
    /// the assertion fails with the count that was really there.
    /// </summary>
    private static async Task WaitingAsync(VerificationPool pool, int count)
    {
        for (var i = 0; i < 400 && pool.Waiting != count; i++)
            await Task.Delay(25);
        Assert.Equal(count, pool.Waiting);
    }

    [Fact]
    public async Task A_full_queue_answers_503_with_retry_after_and_one_address_cannot_fill_it()
    {
        using var simulator = new GatedSimulator();
        var (server, pool) = await StartAsync(simulator, new() { ["Leaderboard:Simulators"] = "1", ["Leaderboard:QueueLength"] = "3", ["Leaderboard:WaitingPerAddress"] = "2" });
        await using var _ = server;
        using var refusals = new RefusalCounts(server.Services.GetRequiredService<ServerMetrics>());
        var token = await server.RegisterAsync();

        var running = server.SubmitAsync(token, 1, "k1", Recordings.Short(seed: 1), address: "10.0.0.1");
        await simulator.StartedAsync();
        var queued = new[]
        {
            server.SubmitAsync(token, 2, "k2", Recordings.Short(seed: 2), address: "10.0.0.1"),
            server.SubmitAsync(token, 3, "k3", Recordings.Short(seed: 3), address: "10.0.0.1"),
        };
        await WaitingAsync(pool, 2);
        // Refused with two of three places taken, so it is the limit per address that answers here
        // and not the length of the queue.
        using var tooMany = await server.SubmitAsync(token, 4, "k4", Recordings.Short(seed: 4), address: "10.0.0.1");
        var other = server.SubmitAsync(token, 5, "k5", Recordings.Short(seed: 5), address: "10.0.0.2");
        await WaitingAsync(pool, 3);
        using var full = await server.SubmitAsync(token, 6, "k6", Recordings.Short(seed: 6), address: "10.0.0.3");
        // The gate opens after both refusals are in hand; opened earlier, finished runs would free
        // places and the refusals might not come.
        simulator.Open();
        var answers = await Task.WhenAll([running, .. queued, other]);

        Assert.Equal((HttpStatusCode.TooManyRequests, Problems.TypePrefix + Problems.TooManyWaiting), (tooMany.StatusCode, (await ProblemBody.ReadAsync(tooMany)).Type));
        Assert.Equal((HttpStatusCode.ServiceUnavailable, Problems.TypePrefix + Problems.QueueFull), (full.StatusCode, (await ProblemBody.ReadAsync(full)).Type));
        // A missing header gives a null delta, for which the comparison is false, so this fails on
        // absence too.
        Assert.True(full.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        Assert.NotNull(tooMany.Headers.RetryAfter);
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
        Assert.Equal((1, 1), (refusals.Of(Problems.TooManyWaiting), refusals.Of(Problems.QueueFull)));
    }

    /// <summary>
    /// Each case sends the recording of seed 7: a claim of 7 is accepted, and a claim of 8 is
    /// refused as a score not reached.
    /// </summary>
    public static TheoryData<string, long, bool, HttpStatusCode> HangUps() => new()
    {
        { "an accepted run, retried while it is verified", 7, true, HttpStatusCode.OK },
        { "an accepted run, retried once it is stored", 7, false, HttpStatusCode.OK },
        { "a refused run, retried once it is stored", 8, false, HttpStatusCode.UnprocessableEntity },
    };

    [Theory]
    [MemberData(nameof(HangUps))]
    public async Task A_client_that_hangs_up_during_verification_gets_the_stored_outcome_on_retry(string because, long claimed, bool retryEarly, HttpStatusCode status)
    {
        using var simulator = new GatedSimulator();
        var (server, _) = await StartAsync(simulator, []);
        await using var _ = server;
        var token = await server.RegisterAsync();
        var recording = Recordings.Short(seed: 7);

        using (var hangUp = new CancellationTokenSource())
        {
            var first = server.SubmitAsync(token, claimed, "once", recording, ct: hangUp.Token);
            // The client hangs up once verification has begun; cancelled sooner, the submission
            // might never have reached the simulator.
            await simulator.StartedAsync();
            await hangUp.CancelAsync();
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => first);
        }
        // The early retry is sent before the gate opens, while the first verification is still
        // held. The late one stays null here and is sent below, once an outcome is stored.
        var retry = retryEarly ? server.SubmitAsync(token, claimed, "once", recording) : null;
        simulator.Open();
        if (retry is null)
        {
            // Either a stored score or a stored refusal ends the wait, since the cases end in one
            // or the other.
            for (var i = 0; i < 400 && server.StoredScores() + server.StoredRefusals() == 0; i++)
                await Task.Delay(25);
            retry = server.SubmitAsync(token, claimed, "once", recording);
        }
        using var answer = await retry;

        Assert.True(status == answer.StatusCode, because);
        // One entry means the retry was answered from the first verification and did not start a
        // second.
        Assert.Single(simulator.Order);
        if (status == HttpStatusCode.OK)
            Assert.Equal(new SubmissionResponse(true, true, null, null), await answer.Content.ReadFromJsonAsync<SubmissionResponse>());
        else
            Assert.Equal(RejectionReason.ScoreNotReached, (await ProblemBody.ReadAsync(answer)).Reason);
    }

    [Fact]
    public async Task A_verification_the_store_failed_is_verified_anew_when_its_client_retries()
    {
        using var simulator = new GatedSimulator();
        // With a store timeout of one second, the submission made against the held store fails
        // soon.
        var (server, _) = await StartAsync(simulator, new() { ["Leaderboard:StoreTimeoutSeconds"] = "1" });
        await using var _ = server;
        var token = await server.RegisterAsync();
        var recording = Recordings.Short(seed: 7);

        var first = server.SubmitAsync(token, 7, "once", recording);
        await simulator.StartedAsync();
        HttpStatusCode failed;
        // The store is held before the gate opens, so the finished verification meets a store that
        // does not answer. The hold ends with this block, and the retry below finds the store
        // working again.
        using (server.HoldStore())
        {
            simulator.Open();
            using var answer = await first;
            failed = answer.StatusCode;
        }
        using var retry = await server.SubmitAsync(token, 7, "once", recording);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, failed);
        Assert.Equal(HttpStatusCode.OK, retry.StatusCode);
        // Seed 7 appears twice: the failed attempt left no outcome to answer from, so the same key
        // led to a second verification.
        Assert.Equal([7UL, 7UL], simulator.Order);
    }

    public static TheoryData<string, int, int> Piles() => new()
    {
        { "one attacker, one simulator", 1, 1 },
        { "twelve addresses and players, one simulator", 12, 1 },
        { "twelve addresses and players, four simulators", 12, 4 },
    };

    [Theory]
    [MemberData(nameof(Piles))]
    public async Task Twelve_idle_runs_of_the_longest_length_hold_a_real_run_back_by_one_verification_at_most(string because, int attackers, int simulators)
    {
        using var simulator = new GatedSimulator();
        // Sixteen places per address are more than the twelve idle runs, so a single attacker's
        // pile is not cut short by that limit.
        var (server, pool) = await StartAsync(simulator, new() { ["Leaderboard:WaitingPerAddress"] = "16", ["Leaderboard:Simulators"] = $"{simulators}" });
        await using var _ = server;
        var tokens = new List<string>();
        for (var i = 0; i < attackers; i++)
            tokens.Add(await server.RegisterAsync($"Idle{i}"));
        var player = await server.RegisterAsync("Real");
        var frames = new LeaderboardOptions().MaxFrames;

        var pile = new List<Task<HttpResponseMessage>>();
        for (var i = 0; i < 12; i++)
        {
            // With one attacker the remainder is 0 throughout, so the runs share a token and an
            // address; with twelve, each run has its own. Seeds 100 to 111 keep the idle runs
            // apart from the real one, seed 7.
            pile.Add(server.SubmitAsync(tokens[i % attackers], 100 + i, $"idle-{i}", Recordings.Idle(frames, seed: 100UL + (ulong)i), address: $"10.0.1.{i % attackers}"));
            // The first runs are awaited one by one until each simulator is busy. With four
            // simulators, runs 0 to 3 start and 8 wait; the real run makes that 9, which is 13 -
            // 4.
            if (i < simulators)
                await simulator.StartedAsync();
        }
        await WaitingAsync(pool, 12 - simulators);
        var real = server.SubmitAsync(player, 7, "real", Recordings.Short(seed: 7), address: "10.0.2.1");
        await WaitingAsync(pool, 13 - simulators);
        simulator.Open();
        await Task.WhenAll([.. pile, real]);

        // Every simulator was busy with an idle run; the real one is the next to start.
        Assert.True(simulator.Order.ToList().IndexOf(7) == simulators, $"{because}: runs went {string.Join(", ", simulator.Order)}");
        Assert.Equal(HttpStatusCode.OK, (await real).StatusCode);
    }
}
