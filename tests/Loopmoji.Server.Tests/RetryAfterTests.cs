/*
 * Provokes refusals from a running server and checks the problem type and the Retry-After header
 * of each. A row of Refusals gives the server's settings, the steps that bring the refusal about
 * and the wait expected. The theory starts a server on a fixed clock with a gated simulator, runs
 * those steps, then opens the gate so the held submissions can finish. A second theory checks the
 * rounding of the wait by itself.
 */
using System.Net.Http.Json;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Api;
using Loopmoji.Server.Tests.Support;
using Loopmoji.Server.Verification;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;

namespace Loopmoji.Server.Tests;

/// <summary>Each refusal a client may retry tells it when, in whole seconds rounded up.</summary>
public class RetryAfterTests
{
    /// <summary>15.6 s into a minute: an allowance spent now comes back in 44.4 s.</summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 24, 12, 0, 15, 600, TimeSpan.Zero);

    /// <summary>A registered player; the simulator holds every run until the test ends.</summary>
    public sealed record Scene(ServerUnderTest Server, GatedSimulator Simulator, string Token, List<Task<HttpResponseMessage>> Pending)
    {
        /// <summary>
        /// The seed also serves as the score and goes into the key and the recording, so
        /// submissions with different seeds differ in all of them.
        /// </summary>
        public Task<HttpResponseMessage> Submit(ulong seed, string address) =>
            Server.SubmitAsync(Token, (long)seed, $"k{seed}", Recordings.Short(seed: seed), address: address);

        /// <summary>A run the one simulator is busy with.</summary>
        public async Task Verifying(ulong seed, string address)
        {
            // The submission is kept, not awaited, because its answer cannot come while the gate
            // is shut. Waiting for the simulator to start makes sure it is occupied before the
            // next step.
            Pending.Add(Submit(seed, address));
            await Simulator.StartedAsync();
        }

        /// <summary>A run waiting behind the busy simulator.</summary>
        public async Task Waiting(ulong seed, string address)
        {
            var pool = Server.Services.GetRequiredService<VerificationPool>();
            // Read before submitting; read afterwards, it could already include the new run and
            // the loop would wait for one more.
            var before = pool.Waiting;
            Pending.Add(Submit(seed, address));
            // Polls for up to 400 × 25 ms, or 10 seconds, and leaves it to the assertion to fail
            // if the run never shows up in the queue.
            for (var i = 0; i < 400 && pool.Waiting == before; i++)
                await Task.Delay(25);
            Assert.Equal(before + 1, pool.Waiting);
        }
    }

    public static TheoryData<string, Dictionary<string, string?>, Func<Scene, Task<HttpResponseMessage>>, string, int> Refusals() => new()
    {
        {
            "an address past its allowance, 44.4 s before the minute turns",
            new() { ["Leaderboard:AddressRequestsPerMinute"] = "2" },
            async s =>
            {
                (await s.Server.Client.GetAsync("/v1/boards/main")).Dispose();
                // The registration and the request above use up the allowance of two, so this
                // third request is refused. From 15.6 s to the full minute is 44.4 s, which rounds
                // up to 45.
                return await s.Server.Client.GetAsync("/v1/boards/main");
            },
            Problems.RateLimited, 45
        },
        {
            "an address with its share of the queue, one run ahead at a second a run",
            new() { ["Leaderboard:Simulators"] = "1", ["Leaderboard:WaitingPerAddress"] = "1" },
            async s =>
            {
                // The order matters: the first run occupies the only simulator, the second takes
                // the one waiting place of this address, and the third finds none left.
                await s.Verifying(1, "10.0.0.1");
                await s.Waiting(2, "10.0.0.1");
                return await s.Submit(3, "10.0.0.1");
            },
            Problems.TooManyWaiting, 2
        },
        {
            "a full queue, one run ahead at a second a run",
            new() { ["Leaderboard:Simulators"] = "1", ["Leaderboard:QueueLength"] = "1" },
            async s =>
            {
                await s.Verifying(1, "10.0.0.1");
                await s.Waiting(2, "10.0.0.1");
                // Comes from another address, so it is the length of the queue that refuses it and
                // not one address's share.
                return await s.Submit(3, "10.0.0.2");
            },
            Problems.QueueFull, 2
        },
        {
            "a store that does not answer",
            new() { ["Leaderboard:StoreTimeoutSeconds"] = "1" },
            async s =>
            {
                // Unpooled, so disposing it really closes the connection and lets go of the lock.
                using var blocker = new SqliteConnection($"Data Source={s.Server.DatabasePath};Pooling=False");
                blocker.Open();
                using (var hold = blocker.CreateCommand())
                {
                    // Holds the database against other writers, so the registration below cannot
                    // be stored within the one-second timeout.
                    hold.CommandText = "BEGIN EXCLUSIVE";
                    hold.ExecuteNonQuery();
                }
                // Awaited here because returning the bare task would dispose the blocker, and free
                // the database, before the server had answered.
                return await s.Server.Client.PostAsJsonAsync("/v1/players", new RegisterRequest("Bo"));
            },
            Problems.StoreUnavailable, 5
        },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refusal_a_client_may_retry_says_when(
        string refusal, Dictionary<string, string?> settings, Func<Scene, Task<HttpResponseMessage>> provoke, string type, int seconds)
    {
        using var simulator = new GatedSimulator();
        await using var server = await ServerUnderTest.StartAsync(simulator, settings, new FakeClock(Now));
        var scene = new Scene(server, simulator, await server.RegisterAsync(), []);

        using var refused = await provoke(scene);
        // Has to come before the wait for the pending submissions, which would otherwise never
        // complete.
        simulator.Open();
        foreach (var pending in await Task.WhenAll(scene.Pending))
            pending.Dispose();

        Assert.True(Problems.TypePrefix + type == (await ProblemBody.ReadAsync(refused)).Type, $"{refusal}: {await refused.Content.ReadAsStringAsync()}");
        Assert.True(TimeSpan.FromSeconds(seconds) == refused.Headers.RetryAfter?.Delta, $"{refusal}: Retry-After {refused.Headers.RetryAfter}");
    }

    /// <summary>
    /// 1,001 and 44,400 ms tell rounding up from rounding to the nearest second, which would give 1
    /// and 44.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(1, "1")]
    [InlineData(1_001, "2")]
    [InlineData(44_400, "45")]
    public void A_wait_is_whole_seconds_rounded_up_and_never_below_one(int milliseconds, string header) =>
        Assert.Equal(header, Problems.RetryAfterSeconds(TimeSpan.FromMilliseconds(milliseconds)));
}
