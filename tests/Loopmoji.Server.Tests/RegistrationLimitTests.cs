/*
 * Registers players from two addresses under a clock the test moves by hand, to show that the
 * daily allowance is counted per address and is renewed when the next UTC day begins.
 */
using System.Net;
using System.Net.Http.Json;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Api;
using Loopmoji.Server.Tests.Support;

namespace Loopmoji.Server.Tests;

public class RegistrationLimitTests
{
    [Fact]
    public async Task An_address_registers_its_few_players_a_day_and_then_waits_for_the_next_while_others_go_on()
    {
        // At 23:00 one hour is left of the day, which gives the exact wait expected below, and
        // adding an hour lands on midnight.
        var clock = new FakeClock(new DateTimeOffset(2026, 12, 24, 23, 0, 0, TimeSpan.Zero));
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(1), new Dictionary<string, string?> { ["Leaderboard:RegistrationsPerAddressPerDay"] = "3" }, clock);
        async Task<HttpResponseMessage> Register(string address) =>
            await server.SendAsync(HttpMethod.Post, "/v1/players", null, JsonContent.Create(new RegisterRequest("Ana")), address);

        var first = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
            first.Add((await Register("10.0.0.1")).StatusCode);
        using var spent = await Register("10.0.0.1");
        // Asked before the clock moves, so its success comes from the other address's own
        // allowance and not from a new day.
        using var elsewhere = await Register("10.0.0.2");
        clock.Now = clock.Now.AddHours(1);
        using var nextDay = await Register("10.0.0.1");

        Assert.All(first, status => Assert.Equal(HttpStatusCode.OK, status));
        Assert.Equal(HttpStatusCode.TooManyRequests, spent.StatusCode);
        Assert.Equal(Problems.TypePrefix + Problems.RegistrationsSpent, (await ProblemBody.ReadAsync(spent)).Type);
        // Exact equality is possible because the clock stands still between the requests.
        Assert.Equal(TimeSpan.FromHours(1), spent.Headers.RetryAfter?.Delta);
        Assert.Equal(HttpStatusCode.OK, elsewhere.StatusCode);
        Assert.Equal(HttpStatusCode.OK, nextDay.StatusCode);
    }
}
