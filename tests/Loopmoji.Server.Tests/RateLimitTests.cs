/*
 * Checks how the server counts requests against its allowances per minute: by player, by address,
 * and separately for submissions. Each test sets one small allowance, sends one request more than
 * it permits, and compares the status codes in order, so that the refusal must come at the
 * expected request and no earlier. A further request by another sender or of another kind shows
 * that its allowance is untouched. Requests are sent one after another, since the expected codes
 * depend on their order.
 */
using System.Net;
using System.Net.Http.Json;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Api;
using Loopmoji.Server.Tests.Support;

namespace Loopmoji.Server.Tests;

public class RateLimitTests
{
    [Fact]
    public async Task A_player_past_the_allowance_is_told_to_wait_while_others_go_on()
    {
        // With three requests a minute, the busy player's fourth is refused. The calm player's
        // request names no other address, so it is the player that sets the two apart.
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
            // A new key and seed each time make these three separate submissions and not repeats
            // of one.
            using var response = await server.SubmitAsync(token, 1, $"k{i}", Recordings.Short(seed: (ulong)i));
            codes.Add(response.StatusCode);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                // Checked inside the loop because the response is disposed at the end of each
                // pass. If no refusal came, the comparison of codes below would fail.
                Assert.Equal(Problems.TypePrefix + Problems.RateLimited, (await ProblemBody.ReadAsync(response)).Type);
                Assert.InRange(response.Headers.RetryAfter!.Delta!.Value, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1));
            }
        }
        // Sent after the submissions are spent, so its success shows that reads are not charged to
        // that allowance.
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
            // No token is sent, so nothing but the address can identify the sender: five requests
            // pass and the sixth is refused.
            using var response = await server.SendAsync(HttpMethod.Get, "/v1/boards/main", null);
            codes.Add(response.StatusCode);
        }

        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5).Append(HttpStatusCode.TooManyRequests), codes);
    }

    /// <summary>Requests, each "what address": GET reads a board, REGISTER registers, SUBMIT submits a run as a player registered elsewhere.</summary>
    public static TheoryData<string, Dictionary<string, string?>, string[], HttpStatusCode[]> Spenders() => new()
    {
        {
            "each address has an allowance of its own",
            new() { ["Leaderboard:AddressRequestsPerMinute"] = "2" },
            ["GET 10.0.0.1", "GET 10.0.0.1", "GET 10.0.0.1", "GET 10.0.0.2"],
            [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.OK]
        },
        {
            "registrations spend no submission allowance",
            new() { ["Leaderboard:AddressSubmissionsPerMinute"] = "1" },
            ["REGISTER 10.0.0.1", "REGISTER 10.0.0.1", "SUBMIT 10.0.0.1", "SUBMIT 10.0.0.1"],
            [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests]
        },
    };

    [Theory]
    [MemberData(nameof(Spenders))]
    public async Task Each_request_spends_the_allowances_of_its_sender_and_kind(
        string because, Dictionary<string, string?> settings, string[] requests, HttpStatusCode[] codes)
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(1), settings);
        string token;
        using (var registered = await server.SendAsync(HttpMethod.Post, "/v1/players", null, JsonContent.Create(new RegisterRequest("Ana")), "10.9.9.9"))
            token = (await registered.EnsureSuccessStatusCode().Content.ReadFromJsonAsync<RegisterResponse>())!.Token;

        var answered = new List<HttpStatusCode>();
        // The index gives each submission its own key and seed. In the second case the two
        // submissions are k2 and k3, and the latter is refused for the allowance, not answered as
        // a repeat.
        foreach (var (request, i) in requests.Select((r, i) => (r.Split(' '), i)))
        {
            using var response = request[0] switch
            {
                "GET" => await server.SendAsync(HttpMethod.Get, "/v1/boards/main", null, address: request[1]),
                "REGISTER" => await server.SendAsync(HttpMethod.Post, "/v1/players", null, JsonContent.Create(new RegisterRequest("Bo")), request[1]),
                _ => await server.SubmitAsync(token, 1, $"k{i}", Recordings.Short(seed: (ulong)i), address: request[1]),
            };
            answered.Add(response.StatusCode);
        }

        // SequenceEqual is also false on a difference in length, and the message lists the codes
        // that came, as the case name alone would not show them.
        Assert.True(codes.SequenceEqual(answered), $"{because}: {string.Join(", ", answered)}");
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
        // Two requests are allowed and three are sent, so the third one's status tells whether the
        // path is counted.
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(), new Dictionary<string, string?> { ["Leaderboard:AddressRequestsPerMinute"] = "2" });

        var last = HttpStatusCode.OK;
        for (var i = 0; i < 3; i++)
        {
            using var response = await server.SendAsync(HttpMethod.Get, path, null);
            last = response.StatusCode;
        }

        // Compares with 429 alone, so a path that does not exist is judged by whether it was
        // limited and not by what it answers otherwise.
        Assert.Equal(limited, last == HttpStatusCode.TooManyRequests);
    }
}
