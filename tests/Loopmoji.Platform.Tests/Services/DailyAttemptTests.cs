/*
 * Checks that ClaimOnce answers true to a player's first claim of a day and false to a repeat, and
 * that a day's board stores its scores apart from the main one. Service opens a named player's
 * service on the fixture's database file and lists it for Dispose; Claims queues its claims and
 * settles them, so the outcomes come back in the order asked.
 */
using Loopmoji.Platform.Services;
using Loopmoji.Platform.Services.Local;

namespace Loopmoji.Platform.Tests.Services;

/// <summary>games.db remembers each player's claims (the game's: the days of which a daily run was begun): only the first counts.</summary>
[Collection(ServiceCollection.Name)]
public sealed class DailyAttemptTests : ServiceFixture
{
    private static readonly DateOnly Day = new(2026, 12, 24);

    private readonly List<LocalGamesService> services = [];

    private LocalGamesService Service(string player)
    {
        var service = new LocalGamesService(DatabasePath, TestCatalog.Games, Style, Time);
        service.Initialize(GamesServiceConfig.Default with { PlayerName = player });
        services.Add(service);
        return service;
    }

    private List<bool> Claims(LocalGamesService service, params DateOnly[] days)
    {
        var outcomes = new List<bool>();
        foreach (var day in days)
            service.ClaimOnce($"{day:yyyy-MM-dd}", outcomes.Add);
        Settle(service);
        return outcomes;
    }

    public override void Dispose()
    {
        // Dispose has to bear a second call, as the restart test has already closed its first
        // service.
        foreach (var service in services)
            service.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_first_daily_run_of_a_day_counts_and_later_ones_are_practice_also_after_a_restart()
    {
        var ana = Service("ana");
        Assert.Equal([true, false, true, false], Claims(ana, Day, Day, Day.AddDays(1), Day.AddDays(1)));
        Assert.Equal([true], Claims(Service("bo"), Day));
        ana.Dispose();

        // This is a new instance, so its false for Day has to come from games.db; the day before
        // was not claimed yet.
        Assert.Equal([false, true], Claims(Service("ana"), Day, Day.AddDays(-1)));
    }

    [Fact]
    public void A_days_board_keeps_its_own_scores_apart_from_the_leaderboard()
    {
        var ana = Service("ana");
        var outcomes = new List<bool>();
        ana.ReportScore(40, TestCatalog.Leaderboard, outcomes.Add);
        ana.ReportScore(12, TestCatalog.Days.Id(TestCatalog.Leaderboard, Day), outcomes.Add);
        Settle(ana);

        Assert.Equal([true, true], outcomes);
        ana.ShowLeaderboardView(TestCatalog.Days.Id(TestCatalog.Leaderboard, Day));
        // The 40 went to the main board, so 12 stands alone here.
        Assert.Equal(("12", ""), (TextOf(ana.LeaderboardView.Root, "Score1"), TextOf(ana.LeaderboardView.Root, "Score2")));
    }
}
