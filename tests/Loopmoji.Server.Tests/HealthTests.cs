/*
 * Exercises the two health endpoints in three states: all working, the store locked, and the
 * simulators stopped. Each test starts its own server, breaks at most one dependency and then
 * asks. The failing cases also look for the name of the broken part in the problem's detail, so
 * that an operator can tell them apart.
 */
using System.Net;
using Loopmoji.Server.Api;
using Loopmoji.Server.Tests.Support;
using Loopmoji.Server.Verification;
using Microsoft.Extensions.DependencyInjection;

namespace Loopmoji.Server.Tests;

/// <summary>Liveness asks nothing of the store; readiness fails while the store or the simulators cannot take work.</summary>
public class HealthTests
{
    [Fact]
    public async Task A_running_server_is_live_and_ready()
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(1));

        using var live = await server.Client.GetAsync("/health");
        using var ready = await server.Client.GetAsync("/health/ready");

        Assert.Equal(HttpStatusCode.OK, live.StatusCode);
        Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
        Assert.Contains("\"store\":\"ready\"", await ready.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_store_held_by_another_writer_fails_readiness_within_its_timeout_while_the_server_stays_live()
    {
        // The one-second store timeout bounds how long the readiness check waits on the lock, and
        // with it the length of this test.
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(1), new Dictionary<string, string?> { ["Leaderboard:StoreTimeoutSeconds"] = "1" });
        // Declared after the server, so it is disposed first and the store is released before the
        // server shuts down.
        using var blocker = server.HoldStore();

        using var ready = await server.Client.GetAsync("/health/ready");
        using var live = await server.Client.GetAsync("/health");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
        var problem = await ProblemBody.ReadAsync(ready);
        Assert.Equal(Problems.TypePrefix + Problems.NotReady, problem.Type);
        Assert.Contains("store", problem.Detail);
        // Liveness must hold while the store is locked; otherwise a supervisor that restarts on it
        // would restart a working process.
        Assert.Equal(HttpStatusCode.OK, live.StatusCode);
    }

    [Fact]
    public async Task A_server_whose_simulators_stopped_is_not_ready()
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(1));
        // Stops just the verification pool; the web host keeps running and can still answer the
        // readiness request.
        await server.Services.GetRequiredService<VerificationPool>().StopAsync(CancellationToken.None);

        using var ready = await server.Client.GetAsync("/health/ready");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
        Assert.Contains("verifiers", (await ProblemBody.ReadAsync(ready)).Detail);
    }
}
