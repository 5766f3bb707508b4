using System.Net;
using Loopmoji.Server.Api;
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
    public async Task Submissions_have_an_allowance_of_their_own_far_below_the_reads()
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(1), new Dictionary<string, string?> { ["Leaderboard:PlayerSubmissionsPerMinute"] = "2" });
        var token = await server.RegisterAsync();

        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            using var response = await server.SubmitAsync(token, 1, $"k{i}", Recordings.Short(seed: (ulong)i));
            codes.Add(response.StatusCode);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                Assert.Equal(Problems.TypePrefix + Problems.RateLimited, (await ProblemBody.ReadAsync(response)).Type);
                Assert.InRange(response.Headers.RetryAfter!.Delta!.Value, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1));
            }
        }
        using var read = await server.SendAsync(HttpMethod.Get, "/v1/boards/main/me", token);

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], codes);
        Assert.Equal(HttpStatusCode.OK, read.StatusCode);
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

    [Theory]
    [InlineData("/health", false)]
    [InlineData("/health/ready", false)]
    [InlineData("/metrics", false)]
    [InlineData("/openapi/v1.json", false)]
    [InlineData("/v1/boards/main", true)]
    [InlineData("/v1/nowhere", true)]
    [InlineData("/nowhere", true)]
    public async Task Operators_endpoints_spend_no_allowance_and_every_other_path_does(string path, bool limited)
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(), new Dictionary<string, string?> { ["Leaderboard:AddressRequestsPerMinute"] = "2" });

        var last = HttpStatusCode.OK;
        for (var i = 0; i < 3; i++)
        {
            using var response = await server.SendAsync(HttpMethod.Get, path, null);
            last = response.StatusCode;
        }

        Assert.Equal(limited, last == HttpStatusCode.TooManyRequests);
    }
}
