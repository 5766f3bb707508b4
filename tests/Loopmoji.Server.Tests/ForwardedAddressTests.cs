/*
 * Sends four board reads with an allowance of two per address, changing only the direct sender and
 * the claimed client, to see whose allowance each read uses.
 */
using System.Net;
using Loopmoji.Server.Tests.Support;

namespace Loopmoji.Server.Tests;

/// <summary>Behind a listed proxy the allowance is the forwarded client's; anybody else's X-Forwarded-For is ignored.</summary>
public class ForwardedAddressTests
{
    [Theory]
    [InlineData("10.0.0.9", HttpStatusCode.OK)]
    [InlineData("10.0.0.8", HttpStatusCode.TooManyRequests)]
    public async Task Two_clients_behind_the_proxy_have_an_allowance_each(string sender, HttpStatusCode secondClient)
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(), new Dictionary<string, string?>
        {
            ["Leaderboard:AddressRequestsPerMinute"] = "2",
            ["Leaderboard:ForwardedProxies:0"] = "10.0.0.9",
        });

        async Task<HttpStatusCode> Read(string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/boards/main");
            request.Headers.Add(ServerUnderTest.AddressHeader, sender);
            request.Headers.Add("X-Forwarded-For", client);
            using var response = await server.Client.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.OK, await Read("203.0.113.1"));
        Assert.Equal(HttpStatusCode.OK, await Read("203.0.113.1"));
        // Holds for both senders: this is the third read, whichever address it is counted against.
        Assert.Equal(HttpStatusCode.TooManyRequests, await Read("203.0.113.1"));
        Assert.Equal(secondClient, await Read("203.0.113.2"));
    }
}
