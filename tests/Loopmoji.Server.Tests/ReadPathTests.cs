/*
 * Checks the short-lived copies that the server keeps of tops, standings and token hashes. Some
 * tests go through a running server, reading first so that a copy exists and then changing what
 * lies beneath it. The others build BoardTops or KnownTokens directly over a stub store, whose
 * counted calls show when the store was really asked. Where a copy must run out, the test waits
 * 1.2 seconds, a little more than the second it is kept.
 */
using System.Net;
using System.Net.Http.Json;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Api;
using Loopmoji.Server.Storage;
using Loopmoji.Server.Tests.Support;

namespace Loopmoji.Server.Tests;

/// <summary>What the read path keeps (token hashes, the tops, the standings) never shows a stale or a wrong answer to the player it concerns.</summary>
public class ReadPathTests
{
    [Fact]
    public async Task A_best_stored_on_this_server_is_on_the_top_at_once_after_it_was_read()
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(42));
        var token = await server.RegisterAsync();
        // This read has to come before the submission: it leaves an empty top behind that the new
        // best must replace at once.
        Assert.Empty((await server.TopAsync()).Entries);

        (await server.SubmitAsync(token, 42, "first", Recordings.Short(seed: 1))).Dispose();

        Assert.Equal(42, Assert.Single((await server.TopAsync()).Entries).Score);
    }

    /// <summary>A standing is kept for a second: a pass stored by this server shows in it at once, another server's within the second.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_standing_read_before_another_player_passes_counts_the_pass(bool onAnotherServer)
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(10, 20, 30));
        var bo = await server.RegisterAsync("Bo");
        var ana = await server.RegisterAsync("Ana");
        (await server.SubmitAsync(bo, 20, "bo", Recordings.Short(seed: 1))).Dispose();
        (await server.SubmitAsync(ana, 10, "ana", Recordings.Short(seed: 2))).Dispose();
        // Bo's 20 stands above Ana's 10, so the rank is 1. Reading it here also leaves a kept
        // standing, which Ana's 30 must then turn into 2.
        var before = await RankAsync(server, bo);

        // The second server shares the database file, so the first learns of the pass through the
        // store alone. When the case needs no second server this is null, and await using then
        // disposes nothing.
        await using (var other = onAnotherServer ? await ServerUnderTest.StartAsync(new ScriptedSimulator(30), databasePath: server.DatabasePath) : null)
            (await (other ?? server).SubmitAsync(ana, 30, "ana-passes", Recordings.Short(seed: 3))).Dispose();
        // The pause is for the other server's case only; without it, a pass on this server has to
        // show immediately.
        if (onAnotherServer)
            await Task.Delay(TimeSpan.FromSeconds(1.2), TestContext.Current.CancellationToken);

        Assert.Equal((1, 2), (before, await RankAsync(server, bo)));
    }

    /// <summary>
    /// The player must already have a run on the board, since the standing's own entry is taken to
    /// be present.
    /// </summary>
    private static async Task<long> RankAsync(ServerUnderTest server, string token)
    {
        using var response = await server.SendAsync(HttpMethod.Get, "/v1/boards/main/me", token);
        return (await response.Content.ReadFromJsonAsync<PlayerStanding>())!.Me!.Rank;
    }

    [Fact]
    public async Task A_known_player_with_another_secret_is_refused()
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(42));
        var token = await server.RegisterAsync();
        using var known = await server.SendAsync(HttpMethod.Get, "/v1/boards/main/me", token);
        // Keeps the token up to and including its dot and replaces the rest. The genuine request
        // goes first, so that the forged one meets a player already known to the server.
        var forged = token[..(token.IndexOf('.') + 1)] + new string('A', 43);

        using var refused = await server.SendAsync(HttpMethod.Get, "/v1/boards/main/me", forged);

        Assert.Equal(HttpStatusCode.OK, known.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
    }

    [Fact]
    public async Task The_top_is_read_from_the_store_once_a_second()
    {
        var (store, answering) = AnsweringStore.Create(new()
        {
            [nameof(IScoreRepository.TopAsync)] = _ => Task.FromResult<IReadOnlyList<BoardEntry>>([new BoardEntry(1, 7, "Ana", 10)]),
        });
        var tops = new BoardTops(store, new LeaderboardOptions());

        await tops.TopAsync("main", SqlScoreRepository.AllTime, default);
        await tops.TopAsync("main", SqlScoreRepository.AllTime, default);
        // Taken before the pause: two reads close together cost one call, and the read after the
        // pause makes it two.
        var readsWithinTheSecond = answering.Calls(nameof(IScoreRepository.TopAsync));
        await Task.Delay(TimeSpan.FromSeconds(1.2));
        await tops.TopAsync("main", SqlScoreRepository.AllTime, default);

        Assert.Equal(1, readsWithinTheSecond);
        Assert.Equal(2, answering.Calls(nameof(IScoreRepository.TopAsync)));
    }

    [Fact]
    public async Task Another_servers_best_is_on_the_top_within_the_second()
    {
        // The stub's lambda captures the variable and not its value, so the later change to 20 is
        // what the next call to the store returns.
        var best = 10L;
        var (store, _) = AnsweringStore.Create(new()
        {
            [nameof(IScoreRepository.TopAsync)] = _ => Task.FromResult<IReadOnlyList<BoardEntry>>([new BoardEntry(1, 7, "Ana", best)]),
        });
        var tops = new BoardTops(store, new LeaderboardOptions());
        // Without this first read no top of 10 would be kept, and the test would pass even if a
        // kept top never ran out.
        await tops.TopAsync("main", SqlScoreRepository.AllTime, default);

        best = 20;
        await Task.Delay(TimeSpan.FromSeconds(1.2));

        Assert.Equal(20, Assert.Single(await tops.TopAsync("main", SqlScoreRepository.AllTime, default)).Score);
    }

    [Fact]
    public async Task Token_hashes_are_kept_up_to_a_bound_then_kept_again_from_empty()
    {
        var (store, answering) = AnsweringStore.Create(new()
        {
            [nameof(IScoreRepository.TokenHashAsync)] = _ => Task.FromResult<byte[]?>([1, 2, 3]),
        });
        var known = new KnownTokens(store);
        // Fills the cache exactly to its bound, asking the store once for each player.
        for (var player = 1; player <= KnownTokens.KeptAtMost; player++)
            await known.HashAsync(player, default);
        // Player 1 is still kept, so this adds no call and the count stays at the bound.
        await known.HashAsync(1, default);
        var askedUpToTheBound = answering.Calls(nameof(IScoreRepository.TokenHashAsync));

        // One player past the bound empties what was kept. That costs one call for the new player
        // and one more for player 1, hence the bound plus two.
        await known.HashAsync(KnownTokens.KeptAtMost + 1, default);
        await known.HashAsync(1, default);

        Assert.Equal(KnownTokens.KeptAtMost, askedUpToTheBound);
        Assert.Equal(KnownTokens.KeptAtMost + 2, answering.Calls(nameof(IScoreRepository.TokenHashAsync)));
    }
}
