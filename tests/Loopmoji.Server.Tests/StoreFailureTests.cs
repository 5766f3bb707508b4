/*
 * Checks that a registration gets a 503 problem with a Retry-After header when the database stays
 * locked past the store timeout, set here to one second.
 */
using System.Net;
using System.Net.Http.Json;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Api;
using Loopmoji.Server.Tests.Support;

namespace Loopmoji.Server.Tests;

public class StoreFailureTests
{
    [Fact]
    public async Task A_store_that_does_not_answer_fails_the_request_with_a_problem_the_client_may_retry()
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(1), new Dictionary<string, string?> { ["Leaderboard:StoreTimeoutSeconds"] = "1" });
        // Released before the server is disposed, as using declarations unwind in reverse, so the
        // lock is gone when the server stops and deletes its folder.
        using var blocker = server.HoldStore();

        using var response = await server.Client.PostAsJsonAsync("/v1/players", new RegisterRequest("Ana"));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.Equal(Problems.TypePrefix + Problems.StoreUnavailable, (await ProblemBody.ReadAsync(response)).Type);
        Assert.NotNull(response.Headers.RetryAfter);
    }
}
