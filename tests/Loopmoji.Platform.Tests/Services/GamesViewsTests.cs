/*
 * Drives the leaderboard, achievements and toast views of a LocalGamesService the way a player
 * would, and reads the results back from the text, colour and active state of named UI elements.
 * The constructor signs up Ana on the fixture's database; tests that need a rival open a second
 * service on the same file. Scores are written in the background, so a test settles the service
 * before it opens a view that should show them. The server is played by delegates set on
 * LeaderboardView, whose callbacks the tests often keep so as to choose when an answer arrives.
 */
using Loopmoji.Platform.Services;
using Loopmoji.Platform.Services.Local;
using Loopmoji.Platform.Services.Online;

namespace Loopmoji.Platform.Tests.Services;

[Collection(ServiceCollection.Name)]
public sealed class GamesViewsTests : ServiceFixture
{
    private const string Board = TestCatalog.Leaderboard;
    private static readonly Action<bool> ignore = static _ => { };

    private readonly LocalGamesService service;

    public GamesViewsTests()
    {
        service = new LocalGamesService(DatabasePath, TestCatalog.Games, Style, Time);
        service.Initialize(GamesServiceConfig.Default with { PlayerName = "Ana" });
    }

    public override void Dispose()
    {
        // The service lets go of the database before the fixture's own clean-up runs.
        service.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_leaderboard_shows_the_top_with_ranks_the_players_best_and_last_runs()
    {
        using (var other = new LocalGamesService(DatabasePath, TestCatalog.Games, Style, Time))
        {
            other.Initialize(GamesServiceConfig.Default with { PlayerName = "Bo" });
            // Nothing settles Bo's service: its Dispose at the end of the block has to store the
            // queued 40.
            other.ReportScore(40, Board, ignore);
        }
        foreach (var score in new long[] { 5, 30, 12 })
            service.ReportScore(score, Board, ignore);
        Settle(service);

        service.ShowLeaderboardView(Board);

        var view = service.LeaderboardView;
        Assert.True(view.IsOpen);
        Assert.True(view.SuspendsGame);
        Assert.Contains(view, Overlays.All);
        // The ranks run across both players. A row with no score has empty rank, name and score,
        // which leaves just the two joining spaces.
        string[] expected = ["1. Bo 40", "2. Ana 30", "3. Ana 12", "4. Ana 5", "  "];
        var rows = Enumerable.Range(1, 5).Select(i => $"{TextOf(view.Root, $"Rank{i}")} {TextOf(view.Root, $"Name{i}")} {TextOf(view.Root, $"Score{i}")}");
        Assert.Equal(expected, rows);
        // Ana's best is 30, and Bo's 40 puts it in second place.
        Assert.Equal("30   (rank 2)", TextOf(view.Root, "Best"));
        // The last runs are Ana's alone, newest first: reported as 5, 30, 12, they read 12, 30, 5.
        Assert.Equal(["12", "30", "5", ""], Enumerable.Range(1, 4).Select(i => TextOf(view.Root, $"RecentScore{i}")));
    }

    [Fact]
    public async Task While_a_score_waits_for_a_held_games_db_the_leaderboard_opens_with_what_was_last_read()
    {
        // With a timeout of 60 seconds the writer is still waiting when the lock goes after one
        // second, so the score of 31 is delayed and not failed.
        using var patient = new LocalGamesService(DatabasePath, TestCatalog.Games, Style, Time, busyTimeout: TimeSpan.FromSeconds(60));
        patient.ReportScore(30, Board, ignore);
        Settle(patient);
        // Opening the view once makes it read the 30, which is what it can show later while the
        // new score is still waiting.
        patient.ShowLeaderboardView(Board);
        patient.LeaderboardView.Close();
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        other.Open();
        // BEGIN IMMEDIATE takes SQLite's write lock at once, so the service's writer cannot store
        // anything until the ROLLBACK.
        Execute(other, "BEGIN IMMEDIATE");
        patient.ReportScore(31, Board, ignore);
        // A view that waited for the writer would show 31, stored once the lock goes.
        var release = Task.Delay(TimeSpan.FromSeconds(1)).ContinueWith(_ => Execute(other, "ROLLBACK"), TaskScheduler.Default);

        patient.ShowLeaderboardView(Board);

        Assert.True(patient.LeaderboardView.IsOpen);
        Assert.Equal(("30", ""), (TextOf(patient.LeaderboardView.Root, "Score1"), TextOf(patient.LeaderboardView.Root, "Score2")));
        // Settling lets the writer finish after the release, so the next opening finds 31 above
        // 30.
        Settle(patient);
        patient.ShowLeaderboardView(Board);
        Assert.Equal(("31", "30"), (TextOf(patient.LeaderboardView.Root, "Score1"), TextOf(patient.LeaderboardView.Root, "Score2")));
        // The release runs on the other connection, which must not be disposed before its ROLLBACK
        // is done; awaiting also brings up a failure there.
        await release;
    }

    private static void Execute(Microsoft.Data.Sqlite.SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void With_a_server_the_view_switches_between_this_device_and_the_world()
    {
        service.ReportScore(30, Board, ignore);
        Settle(service);
        Action<BoardPage?>? answer = null;
        // The stub keeps the callback without calling it, so the test can look at the view both
        // before and after the server's answer.
        service.LeaderboardView.FetchWorldTop = (_, done) => answer = done;
        service.ShowLeaderboardView(Board);
        var view = service.LeaderboardView;
        var world = view.Root.FindChild("World")!;
        Assert.True(world.ActiveSelf);

        Click(view, world);
        Assert.Equal("World top 10", TextOf(view.Root, "TopHeading"));
        // The heading changes with the click, but the rows are emptied until the answer comes, so
        // local scores do not stand under the world's heading.
        Assert.Equal("", TextOf(view.Root, "Name1"));
        answer!(new BoardPage(Board, "all", [new BoardEntry(1, 7, "Zoe", 99), new BoardEntry(2, 1, "Ana", 30)]));
        Assert.Equal(["1. Zoe 99", "2. Ana 30"], Enumerable.Range(1, 2).Select(i => $"{TextOf(view.Root, $"Rank{i}")} {TextOf(view.Root, $"Name{i}")} {TextOf(view.Root, $"Score{i}")}"));

        // The same button leads back, and the local 30 is on show again without a new answer.
        Click(view, world);
        Assert.Equal("Top 10", TextOf(view.Root, "TopHeading"));
        Assert.Equal("30", TextOf(view.Root, "Score1"));
    }

    /// <summary>
    /// Reads the first rows as "rank name score"; a row without a score gives two spaces, which
    /// lets a test check where the list ends.
    /// </summary>
    private static string[] TopRows(LeaderboardView view, int count) =>
        [.. Enumerable.Range(1, count).Select(i => $"{TextOf(view.Root, $"Rank{i}")} {TextOf(view.Root, $"Name{i}")} {TextOf(view.Root, $"Score{i}")}")];

    /// <summary>
    /// Has to be the day on the fixture's clock, which starts on 23 December 2026, or the Today tab
    /// would ask for another board.
    /// </summary>
    private static readonly string Today = TestCatalog.Days.Id(Board, new DateOnly(2026, 12, 23));

    [Fact]
    public void The_today_tab_lists_todays_board_and_the_keys_or_a_click_switch_between_the_tabs()
    {
        using (var other = new LocalGamesService(DatabasePath, TestCatalog.Games, Style, Time))
        {
            other.Initialize(GamesServiceConfig.Default with { PlayerName = "Bo" });
            other.ReportScore(30, Today, ignore);
        }
        service.ReportScore(40, Board, ignore);
        // Yesterday's 99 is higher than the other scores, so it would come first in either tab if
        // the boards were mixed.
        service.ReportScore(99, TestCatalog.Days.Id(Board, new DateOnly(2026, 12, 22)), ignore);
        foreach (var score in new long[] { 12, 25 })
            service.ReportScore(score, Today, ignore);
        Settle(service);
        service.ShowLeaderboardView(Board);
        var view = service.LeaderboardView;
        Assert.Equal(["1. Ana 40", "  "], TopRows(view, 2));
        Assert.Equal("Today", TextOf(Find(view.Root, "TodayTab"), "Label"));

        // The first key shows the focus (on Close), the next two reach the Today tab.
        foreach (var key in new[] { Key.Tab, Key.Tab, Key.Tab, Key.Enter })
            Press(view, key);
        Assert.Equal(["1. Bo 30", "2. Ana 25", "3. Ana 12", "  "], TopRows(view, 4));
        Assert.Equal("25   (rank 2)", TextOf(view.Root, "Best"));
        // Only today's runs are listed, so the 40 from the main board is missing here.
        Assert.Equal(["25", "12", ""], Enumerable.Range(1, 3).Select(i => TextOf(view.Root, $"RecentScore{i}")));
        // The tab on show is marked by the primary colour.
        Assert.Equal(Style.Primary, Find(view.Root, "TodayTab").GetComponent<UiImage>()!.Color);

        Click(view, Find(view.Root, "AllTimeTab"));
        Assert.Equal(["1. Ana 40", "  "], TopRows(view, 2));
        Assert.Equal("40   (rank 1)", TextOf(view.Root, "Best"));
    }

    [Fact]
    public void The_today_tab_with_a_server_shows_the_worlds_top_of_the_day_and_the_players_place_on_it()
    {
        var asked = new List<string>();
        Action<BoardPage?>? top = null;
        Action<PlayerStanding?>? standing = null;
        // Each stub adds the board it was asked for to one shared list and keeps the callback for
        // later.
        service.LeaderboardView.FetchWorldTop = (board, done) => (asked, top) = ([.. asked, board], done);
        service.LeaderboardView.FetchWorldStanding = (board, done) => (asked, standing) = ([.. asked, board], done);
        service.ShowLeaderboardView(Board);
        var view = service.LeaderboardView;

        Click(view, Find(view.Root, "TodayTab"));
        Click(view, Find(view.Root, "World"));
        // The click on Today asks the server for nothing while this device is on show; the click
        // on World then asks for the top and the standing, one request each, both for today's
        // board.
        Assert.Equal([Today, Today], asked);
        top!(new BoardPage(Today, "all", [new BoardEntry(1, 7, "Zoe", 99), new BoardEntry(2, 8, "Bo", 50)]));
        standing!(new PlayerStanding(Today, "all", new BoardEntry(4, 1, "Ana", 20), [], []));
        Assert.Equal(["1. Zoe 99", "2. Bo 50"], TopRows(view, 2));
        // Rank 4 comes from the standing, as the page of the top holds only two entries and Ana is
        // not among them.
        Assert.Equal("20   (rank 4)", TextOf(view.Root, "Best"));

        // An answer for a tab no longer on show changes nothing.
        Click(view, Find(view.Root, "World"));
        Click(view, Find(view.Root, "AllTimeTab"));
        // This late answer is for today's world board, while the view now shows this device's
        // scores of all time; taking it would put Zoe in the first row.
        top(new BoardPage(Today, "all", [new BoardEntry(1, 7, "Zoe", 99)]));
        Assert.Equal("Top 10", TextOf(view.Root, "TopHeading"));
        Assert.Equal("No runs yet", TextOf(view.Root, "Best"));
        Assert.Equal("  ", TopRows(view, 1)[0]);
    }

    /// <summary>
    /// Each row gives a label, the recording the server returns, the refusal WatchRun returns and
    /// the notice expected in the view. An empty notice stands for a run that is accepted, after
    /// which the view closes.
    /// </summary>
    public static TheoryData<string, string?, string?, string> BestRuns() => new()
    {
        { "a run that plays", "AQID", null, "" },
        { "none yet", null, null, "No verified run on this board yet, or the server cannot be reached" },
        { "Base64 that is not", "not base64!", null, "damaged" },
        { "a run of another version", "AQID", "was recorded by Loopmoji 0.0.1", "was recorded by Loopmoji 0.0.1" },
    };

    [Theory]
    [MemberData(nameof(BestRuns))]
    public void The_worlds_best_run_of_the_board_on_show_is_watched_or_the_view_says_why_not(string what, string? recording, string? refusal, string notice)
    {
        var asked = new List<string>();
        var watched = new List<(byte[] Bytes, string Source)>();
        var view = service.LeaderboardView;
        // Setting FetchWorldTop gives the view its World button; the stub gives no answer because
        // watching a run does not depend on the list.
        view.FetchWorldTop = (_, _) => { };
        view.FetchWorldBestRun = (board, done) =>
        {
            asked.Add(board);
            done(recording is null ? null : new DayBestRun(board, new BoardEntry(1, 7, "Zoe", 99), recording));
        };
        view.WatchRun = (bytes, source) =>
        {
            watched.Add((bytes, source));
            return refusal;
        };
        service.ShowLeaderboardView(Board);
        // The button to watch the best run is hidden for this device's scores and can be clicked
        // once the world board is on show.
        Assert.False(Find(view.Root, "WatchBest").ActiveSelf);

        Click(view, Find(view.Root, "TodayTab"));
        Click(view, Find(view.Root, "World"));
        Click(view, Find(view.Root, "WatchBest"));

        Assert.Equal([Today], asked);
        // WatchRun is reached in two rows, the accepted run and the refused one. A missing run or
        // one that fails to decode stops before it, so nothing is recorded.
        Assert.Equal(recording is "AQID" ? [([1, 2, 3], $"the world's best run of {Today} (Zoe, 99)")] : [], watched.Select(w => (w.Bytes, w.Source)));
        // Reads as (notice is empty) == (view is closed): the view must close when the run plays
        // and stay open when there is a reason to show.
        Assert.True(notice.Length == 0 == !view.IsOpen, $"{what}: the view closes for the watch only");
        Assert.Contains(notice, TextOf(view.Root, "Notice"));
    }

    [Fact]
    public void Without_a_server_the_view_has_no_world_board()
    {
        service.ShowLeaderboardView(Board);
        // FetchWorldTop was not set, which is what hides the button.
        Assert.False(service.LeaderboardView.Root.FindChild("World")!.ActiveSelf);
    }

    [Fact]
    public void Before_any_run_the_leaderboard_says_so()
    {
        service.ShowLeaderboardView(Board);

        Assert.Equal("No runs yet", TextOf(service.LeaderboardView.Root, "Best"));
        Assert.Equal("", TextOf(service.LeaderboardView.Root, "Rank1"));
    }

    [Fact]
    public void The_achievements_view_shows_dates_progress_and_locks()
    {
        service.ReportProgress("Tq4Hv2-na7PDKBMSAg", 100, ignore);
        // Three steps of a goal of ten leave the achievement in progress, so its status shows a
        // count and not a date.
        service.IncrementAchievement("Tq4Hv2-na7PDKBMSCw", 3, ignore);

        service.ShowAchievementsView();

        var root = service.AchievementsView.Root;
        // The date is that of the test clock at the unlock.
        Assert.Equal("Unlocked 23 Dec 2026", TextOf(Find(root, "Tq4Hv2-na7PDKBMSAg"), "Status"));
        Assert.Equal("3 / 10", TextOf(Find(root, "Tq4Hv2-na7PDKBMSCw"), "Status"));
        Assert.Equal("Locked", TextOf(Find(root, "Tq4Hv2-na7PDKBMSAw"), "Status"));
        // The title's colour tells the state too: Ink when unlocked, DimText when locked.
        Assert.Equal(Style.Ink, Find(Find(root, "Tq4Hv2-na7PDKBMSAg"), "Title").GetComponent<UiText>()!.Color);
        Assert.Equal(Style.DimText, Find(Find(root, "Tq4Hv2-na7PDKBMSAw"), "Title").GetComponent<UiText>()!.Color);
    }

    /// <summary>
    /// The first two must be names of the Key enum, as the test parses them; "CloseButton" is no
    /// key but picks the click.
    /// </summary>
    public static TheoryData<string> Closings => ["Escape", "GamepadEast", "CloseButton"];

    [Theory]
    [MemberData(nameof(Closings))]
    public void A_view_closes_with_escape_the_east_button_or_its_close_button(string how)
    {
        service.ShowAchievementsView();
        var view = service.AchievementsView;

        if (how == "CloseButton")
            Click(view, Find(view.Root, "Close"));
        else
            Press(view, Enum.Parse<Key>(how));

        Assert.False(view.IsOpen);
    }

    [Fact]
    public void A_click_elsewhere_keeps_the_view_open()
    {
        service.ShowAchievementsView();

        Click(service.AchievementsView, Find(service.AchievementsView.Root, "Heading"));

        Assert.True(service.AchievementsView.IsOpen);
    }

    [Fact]
    public void A_new_unlock_shows_a_toast_for_a_moment_without_stopping_the_game()
    {
        var toast = service.Toast;
        // The toast opens within the call, so no settling is needed. The two unlocks queue up, and
        // the repeat of the first adds nothing: one duration shows "Warming Up", the next "Getting
        // There", then the toast closes.
        service.ReportProgress("Tq4Hv2-na7PDKBMSAg", 100, ignore);
        service.ReportProgress("Tq4Hv2-na7PDKBMSAw", 100, ignore);
        service.ReportProgress("Tq4Hv2-na7PDKBMSAg", 100, ignore);

        Assert.True(toast.IsOpen);
        Assert.False(toast.SuspendsGame);
        Assert.Equal("Warming Up", toast.Showing);
        Time.Advance(UnlockToast.Duration);
        // Gives null when the toast has closed too early, so a stale title cannot pass for the
        // second one.
        Assert.Equal("Getting There", toast.IsOpen ? toast.Showing : null);
        Time.Advance(UnlockToast.Duration);
        Assert.False(toast.IsOpen);
    }
}
