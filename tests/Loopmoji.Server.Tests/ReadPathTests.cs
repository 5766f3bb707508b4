using System.Net;
using Loopmoji.Server.Tests.Support;

namespace Loopmoji.Server.Tests;

/// <summary>What the read path keeps (token hashes, the tops) never shows a stale or a wrong answer to the player it concerns.</summary>
public class ReadPathTests
{
    [Fact]
    public async Task A_best_stored_on_this_server_is_on_the_top_at_once_after_it_was_read()
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(42));
        var token = await server.RegisterAsync();
        Assert.Empty((await server.TopAsync()).Entries);

        (await server.SubmitAsync(token, 42, "first", Recordings.Short(seed: 1))).Dispose();

        Assert.Equal(42, Assert.Single((await server.TopAsync()).Entries).Score);
    }

    [Fact]
    public async Task A_known_player_with_another_secret_is_refused()
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(42));
        var token = await server.RegisterAsync();
        using var known = await server.SendAsync(HttpMethod.Get, "/v1/boards/main/me", token);
        var forged = token[..(token.IndexOf('.') + 1)] + new string('A', 43);

        using var refused = await server.SendAsync(HttpMethod.Get, "/v1/boards/main/me", forged);

        Assert.Equal(HttpStatusCode.OK, known.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
    }
}
