/*
 * Floods a running server with submissions from 240 new accounts and checks that a player with
 * history still gets scores verified. The player earns that history first, then the flooders loop
 * in background tasks until the places open to newcomers are taken. Only then does the player
 * submit three runs, one after another. The flood is stopped afterwards, and its size is asserted
 * along with the answers, so that the test cannot pass against an idle queue.
 */
using System.Net;
using Loopmoji.Platform.Replays;
using Loopmoji.Server.Tests.Support;
using Loopmoji.Server.Verification;
using Microsoft.Extensions.DependencyInjection;

namespace Loopmoji.Server.Tests;

/// <summary>A pile of new accounts from many addresses against a player whose runs were accepted before.</summary>
public class FloodTests
{
    /// <summary>Each run takes a little while and posts 42, so a flood that keeps sending keeps the queue full.</summary>
    private sealed class SlowSimulator : IRunSimulator
    {
        public ReplayedRun Replay(InputRecording recording, DateOnly? day = null)
        {
            Thread.Sleep(20);
            return new ReplayedRun(day, [42]);
        }
    }

    [Fact]
    public async Task A_player_with_accepted_runs_gets_a_verified_score_while_twenty_addresses_of_twelve_new_accounts_keep_the_queue_full()
    {
        // The rate allowances are raised out of reach, which leaves the queue as the thing that
        // turns the flood away. Two simulators at 20 ms a run finish at most about 100 runs a
        // second.
        await using var server = await ServerUnderTest.StartAsync(new SlowSimulator(), new Dictionary<string, string?>
        {
            ["Leaderboard:Simulators"] = "2",
            ["Leaderboard:AddressSubmissionsPerMinute"] = "1000000",
            ["Leaderboard:AddressRequestsPerMinute"] = "1000000",
            ["Leaderboard:PlayerSubmissionsPerMinute"] = "1000000",
            ["Leaderboard:PlayerRequestsPerMinute"] = "1000000",
        });
        var pool = server.Services.GetRequiredService<VerificationPool>();
        var options = server.Services.GetRequiredService<LeaderboardOptions>();
        var real = await server.RegisterAsync("Real");
        using (var before = await server.SubmitAsync(real, 42, "history", Recordings.Short(seed: 1), address: "192.0.2.1"))
            Assert.Equal(HttpStatusCode.OK, before.StatusCode);
        var flooders = new List<(string Token, string Address)>();
        for (var a = 0; a < 20; a++)
        {
            for (var p = 0; p < 12; p++)
                flooders.Add((await server.RegisterAsync($"Bot{a}x{p}"), $"10.0.{a}.1"));
        }

        using var stop = new CancellationTokenSource();
        var refusedFlood = 0;
        // Seeds are spaced 10,000 apart per flooder, so flooder 0 starts at 1000 and flooder 1 at
        // 11000, and their recordings differ. The short delay after a refusal keeps refused
        // flooders from spinning.
        var flood = flooders.Select((f, i) => Task.Run(async () =>
        {
            for (var n = 0; !stop.IsCancellationRequested; n++)
            {
                using var answer = await server.SubmitAsync(f.Token, 42, $"bot-{n}", Recordings.Short(seed: (ulong)(1000 + i * 10_000 + n)), address: f.Address);
                if (answer.StatusCode != HttpStatusCode.OK)
                {
                    Interlocked.Increment(ref refusedFlood);
                    await Task.Delay(5);
                }
            }
        })).ToList();
        // The kept share is rounded down by integer division: a queue of 10 with 25 percent kept
        // reserves 2 places and leaves 8.
        var newcomerPlaces = options.QueueLength - options.QueueLength * options.QueuePercentKeptForKnownPlayers / 100;
        // Gives the flood up to about ten seconds to fill its places; the assertion on
        // waitingWhenSent reports it if that was not enough.
        for (var i = 0; i < 400 && pool.Waiting < newcomerPlaces; i++)
            await Task.Delay(25);
        var waitingWhenSent = pool.Waiting;

        HttpStatusCode[] answers = new HttpStatusCode[3];
        for (var i = 0; i < answers.Length; i++)
        {
            using var answer = await server.SubmitAsync(real, 42, $"real-{i}", Recordings.Short(seed: (ulong)(2 + i)), address: "192.0.2.1");
            answers[i] = answer.StatusCode;
        }
        // Read before the flood is stopped, since the queue drains once nobody refills it. Half
        // the places suffice below, because simulators take runs while refused flooders pause.
        var stillFlooded = pool.Waiting;
        stop.Cancel();
        await Task.WhenAll(flood);

        Assert.True(waitingWhenSent >= newcomerPlaces, $"the flood filled {waitingWhenSent} of {newcomerPlaces} places");
        Assert.True(stillFlooded >= newcomerPlaces / 2, $"the flood still held {stillFlooded} places");
        Assert.True(refusedFlood > 0, "the flood was never turned away: the queue was not full");
        Assert.All(answers, status => Assert.Equal(HttpStatusCode.OK, status));
    }
}
