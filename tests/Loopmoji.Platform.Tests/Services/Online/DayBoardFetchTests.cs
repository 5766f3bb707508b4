using Loopmoji.Platform.Services.Local;
using Loopmoji.Platform.Services.Online;

namespace Loopmoji.Platform.Tests.Services.Online;

/// <summary>The client reads a day's board, its best run and the player's place on it at the day's address.</summary>
[Collection(ServiceCollection.Name)]
public sealed class DayBoardFetchTests : ServiceFixture
{
    private async Task<T?> Answer<T>(Action<Action<T?>> fetch)
        where T : class
    {
        var answered = false;
        T? result = null;
        fetch(value => (answered, result) = (true, value));
        for (var i = 0; i < 200 && !answered; i++)
        {
            await Task.Delay(25);
            Dispatcher.RunPending();
        }
        Assert.True(answered, "the fetch was answered");
        return result;
    }

    private OnlineLeaderboard Client(BoardServer server) => new(new OnlineLeaderboardOptions(server.Address, DatabasePath, "Ana"), Dispatcher);

    [Fact]
    public async Task The_days_best_run_comes_from_its_day_and_a_day_without_one_or_a_damaged_answer_gives_none()
    {
        const string best = """{"board":"B/2026-12-24","entry":{"rank":1,"playerId":9,"name":"Zoe","score":77},"recording":"AQID"}""";
        using var server = new BoardServer(new()
        {
            ["/v1/boards/B/2026-12-24/best-run"] = (200, best),
            ["/v1/boards/B/2026-12-25/best-run"] = (404, """{"type":"no-run","title":"No run on this day's board yet"}"""),
            ["/v1/boards/B/2026-12-26/best-run"] = (200, """{"board":"B/2026-12-26","entry":"""),
        });
        using var client = Client(server);

        var run = await Answer<DayBestRun>(done => client.FetchBestRun("B/2026-12-24", done));
        Assert.Equal(("Zoe", 77L, "AQID"), (run?.Entry.Name, run?.Entry.Score ?? 0, run?.Recording));
        Assert.Null(await Answer<DayBestRun>(done => client.FetchBestRun("B/2026-12-25", done)));
        Assert.Null(await Answer<DayBestRun>(done => client.FetchBestRun("B/2026-12-26", done)));
        // The client also signs in and fetches a run ticket beside these.
        Assert.Equal(["/v1/boards/B/2026-12-24/best-run", "/v1/boards/B/2026-12-25/best-run", "/v1/boards/B/2026-12-26/best-run"],
            server.Asked.Select(a => a.Path).Where(p => p.StartsWith("/v1/boards/", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_leaderboard_view_shows_the_worlds_top_of_the_day_while_it_holds_the_game()
    {
        const string page = """{"board":"B/2026-12-23","period":"all","entries":[{"rank":1,"playerId":9,"name":"Zoe","score":77}]}""";
        using var server = new BoardServer(new() { [$"/v1/boards/{TestCatalog.Leaderboard}/2026-12-23"] = (200, page) });
        using var client = Client(server);
        using var games = new LocalGamesService(DatabasePath, TestCatalog.Games, Style, Time);
        var view = games.LeaderboardView;
        view.FetchWorldTop = (board, done) => client.FetchTop(board, BoardPeriod.AllTime, done, view.Answers);
        games.ShowLeaderboardView(TestCatalog.Leaderboard);
        Click(view, Find(view.Root, "TodayTab"));
        Click(view, Find(view.Root, "World"));

        // Only the view runs while it is open: the world's steps, and its dispatcher, wait. The test keeps
        // to its own thread, as the game's main thread does: the world current there is this test's.
        for (var i = 0; i < 200 && TextOf(view.Root, "Name1") == ""; i++)
        {
            Thread.Sleep(25);
            view.Update(default, 1 / 60f);
        }
        // The world's dispatcher never ran: the answer came through the view's own. (The world's queue is not
        // counted: what the games service answers meanwhile reaches it in its writer thread's time.)
        Assert.Equal(("Zoe", "77", ""), (TextOf(view.Root, "Name1"), TextOf(view.Root, "Score1"), TextOf(view.Root, "Notice")));
    }

    [Fact]
    public async Task Without_a_server_the_best_run_is_none()
    {
        var closed = new BoardServer([]);
        var address = closed.Address;
        closed.Dispose();
        using var client = new OnlineLeaderboard(new OnlineLeaderboardOptions(address, DatabasePath, "Ana") { RequestTimeout = TimeSpan.FromSeconds(2) }, Dispatcher);

        Assert.Null(await Answer<DayBestRun>(done => client.FetchBestRun("B/2026-12-24", done)));
    }
}
