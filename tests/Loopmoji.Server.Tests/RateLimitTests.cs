using System.Net;
using Loopmoji.Server.Tests.Support;

namespace Loopmoji.Server.Tests;

public class RateLimitTests
{
    [Fact]
    public async Task A_player_past_the_allowance_is_told_to_wait_while_others_go_on()
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(), new Dictionary<string, string?> { ["Leaderboard:PlayerRequestsPerMinute"] = "3" });
        var busy = await server.RegisterAsync("Busy");
        var calm = await server.RegisterAsync("Calm");

        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 4; i++)
        {
            using var response = await server.SendAsync(HttpMethod.Get, "/v1/boards/main/me", busy);
            codes.Add(response.StatusCode);
        }
        using var other = await server.SendAsync(HttpMethod.Get, "/v1/boards/main/me", calm);

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], codes);
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
    }

    [Fact]
    public async Task An_address_past_the_allowance_is_told_to_wait()
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(), new Dictionary<string, string?> { ["Leaderboard:AddressRequestsPerMinute"] = "5" });

        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++)
        {
            using var response = await server.SendAsync(HttpMethod.Get, "/v1/boards/main", null);
            codes.Add(response.StatusCode);
        }

        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5).Append(HttpStatusCode.TooManyRequests), codes);
    }
}
