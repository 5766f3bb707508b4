/*
 * Plays the game's client through lost servers, restarts, refusals and a broken database, and
 * checks both the server's board and the client's own outbox table. The clients of a test share
 * one games.db in a temporary folder, so a new client finds what an earlier one left. Answers wait
 * in the shared dispatcher until the test calls RunPending, so the usual order is to submit or
 * fetch, wait with WaitUntil, run the dispatcher and then assert. xUnit makes a new instance for
 * each test, which gives each its own folder and dispatcher.
 */
using Loopmoji.Game;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Loopmoji.Server.Tests;

/// <summary>The game's client against a real server on a loopback port that comes and goes.</summary>
public sealed class OutboxTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("loopmoji-client-").FullName;
    private string GamesDb => Path.Combine(folder, "games.db");
    private readonly MainThreadDispatcher dispatcher = new();

    /// <summary>
    /// The retry times are short so that a client notices a returned server well within the
    /// patience of WaitUntil.
    /// </summary>
    private OnlineLeaderboard Client(int port) => new(
        new OnlineLeaderboardOptions(new Uri($"http://127.0.0.1:{port}/"), GamesDb, "Ana")
        {
            FirstRetry = TimeSpan.FromMilliseconds(50),
            LongestRetry = TimeSpan.FromMilliseconds(200),
            RequestTimeout = TimeSpan.FromSeconds(5),
        },
        dispatcher);

    public void Dispose()
    {
        // Pooled connections keep database files open after they are disposed, and on Windows an
        // open file would make the delete fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A run begun online by the first player a fresh server registers (the client's), with a ticket as that server issues it.</summary>
    private static byte[] Ticketed(ulong seed = 1) => Recordings.Short(seed: seed, ticket: ServerUnderTest.TicketAt(1, DateTimeOffset.UtcNow));

    private static async Task WaitUntil(Func<bool> condition, string what)
    {
        // Up to 200 polls 50 ms apart, so about ten seconds before the test fails with the given
        // text.
        for (var i = 0; i < 200 && !condition(); i++)
            await Task.Delay(50);
        // The condition is evaluated once more here even after it has succeeded, so it must stay
        // true and bear being run repeatedly.
        Assert.True(condition(), what);
    }

    private long OutboxRows()
    {
        // A connection of its own, unpooled, reads what is really on disk rather than what the
        // client counts in memory. It throws if the table does not exist yet.
        using var connection = new SqliteConnection($"Data Source={GamesDb};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM online_outbox";
        return (long)command.ExecuteScalar()!;
    }

    [Fact]
    public async Task Scores_wait_through_a_restart_of_the_game_and_reach_the_server_when_it_returns()
    {
        // The port is chosen before a server exists, so the client can be pointed at it while
        // nothing listens; both later servers take the same one.
        var port = ServerUnderTest.FreePort();
        // Both servers open this file, so the stored scores add up across the restart: 2, then 3.
        var serverDb = Path.Combine(folder, "leaderboard.db");
        var results = new List<SubmissionResult>();

        using (var offline = Client(port))
        {
            offline.Submit("main", 42, Ticketed(seed: 1));
            offline.Submit("main", 7, Ticketed(seed: 2));
            await WaitUntil(() => offline.Pending == 2, "both scores queued");
            // Long enough for several retries at 50 to 200 ms; failed attempts must not drop a
            // score.
            await Task.Delay(300);
            Assert.Equal(2, offline.Pending);
        }
        // Counted after the client is disposed, so the rows can only have survived in the file.
        Assert.Equal(2, OutboxRows());

        await using (var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(7, 42, 99), kestrelPort: port, databasePath: serverDb))
        {
            using var restarted = Client(port);
            restarted.Submitted = results.Add;
            // Ready is asked for as well, so a Pending of zero counts only once the restarted
            // client has reported itself ready.
            await WaitUntil(() => restarted.Ready && restarted.Pending == 0, "the outbox drained");
            dispatcher.RunPending();
            // The board shows a player once with the best score, while the store keeps both: one
            // entry of 42, two stored scores.
            Assert.Equal(42, Assert.Single((await server.TopAsync()).Entries).Score);
            Assert.Equal(2, server.StoredScores());
        }

        using (var again = Client(port))
        {
            again.Submitted = results.Add;
            again.Submit("main", 99, Ticketed(seed: 3));
            await Task.Delay(300);
            Assert.Equal(1, again.Pending);
            await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(7, 42, 99), kestrelPort: port, databasePath: serverDb);
            await WaitUntil(() => again.Pending == 0, "the outbox drained after the server came back");
            dispatcher.RunPending();
            Assert.Equal(99, Assert.Single((await server.TopAsync()).Entries).Score);
            Assert.Equal(3, server.StoredScores());
        }

        // Both clients report into the same list. Sorting ignores the order of arrival, and a
        // result lost or reported twice would still fail.
        Assert.Equal([7L, 42, 99], results.Select(r => r.Score).Order());
        Assert.All(results, r => Assert.True(r.Accepted));
        Assert.Equal(0, OutboxRows());
    }

    [Fact]
    public async Task A_refused_score_leaves_the_outbox_with_its_reason()
    {
        var port = ServerUnderTest.FreePort();
        // The simulator is given 1 alone, so the 500 submitted below is not reached.
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(1), kestrelPort: port);
        using var client = Client(port);
        SubmissionResult? result = null;
        client.Submitted = r => result = r;

        client.Submit("main", 500, Ticketed());
        await WaitUntil(() => client.Ready && client.Pending == 0, "the refused score left the outbox");
        dispatcher.RunPending();

        Assert.Equal(new SubmissionResult("main", 500, false, RejectionReason.ScoreNotReached), result);
    }

    [Fact]
    public async Task Boards_are_fetched_for_the_view_and_come_back_empty_handed_without_a_server()
    {
        var port = ServerUnderTest.FreePort();
        // Starts as a page and not as null, so the null asserted later proves that the callback
        // ran.
        BoardPage? offlinePage = new("x", "x", []);
        using (var offline = Client(port))
        {
            offline.FetchTop("main", BoardPeriod.AllTime, page => offlinePage = page);
            await WaitUntil(() => dispatcher.PendingCount == 1, "the failed fetch answered");
        }
        // The client is already disposed here; its answer was queued before that and is still
        // delivered.
        dispatcher.RunPending();
        Assert.Null(offlinePage);

        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(42), kestrelPort: port);
        using var client = Client(port);
        client.Submit("main", 42, Ticketed());
        await WaitUntil(() => client.Ready && client.Pending == 0, "the score was sent");
        BoardPage? top = null;
        PlayerStanding? mine = null;
        client.FetchTop("main", BoardPeriod.Daily, page => top = page);
        client.FetchStanding("main", BoardPeriod.AllTime, standing => mine = standing);
        // Three, because RunPending has not been called since the submission: one item is left
        // from the sent score and two come from the fetches.
        await WaitUntil(() => dispatcher.PendingCount >= 3, "both fetches answered");
        dispatcher.RunPending();

        Assert.Equal(("Ana", 42L), (Assert.Single(top!.Entries).Name, top.Entries[0].Score));
        Assert.Equal(1, mine!.Me!.Rank);
    }

    [Fact]
    public async Task A_games_database_that_cannot_be_opened_turns_online_scores_off_and_nothing_else()
    {
        // A directory in the place of the database file makes SQLite fail to open it.
        Directory.CreateDirectory(GamesDb);
        var logs = new List<string>();
        var listener = new Listener(logs);
        Log.AddListener(listener, everyWorld: true);
        try
        {
            using var client = Client(ServerUnderTest.FreePort());
            client.Submit("main", 1, Recordings.Short());
            await WaitUntil(() => logs.Exists(l => l.Contains("Online scores are off")), "the failure was logged");
        }
        finally
        {
            // The log is static and outlives the test, so the listener has to go even when the
            // wait fails.
            Log.RemoveListener(listener);
        }
    }

    [Fact]
    public async Task The_decorator_forwards_every_call_and_queues_recorded_scores()
    {
        var inner = new RecordingGamesService();
        using var online = Client(ServerUnderTest.FreePort());
        InputRecording? recording = null;
        // The function reads the variable at each call, so the three scores below meet no
        // recording, one without a ticket and one with a ticket. Only the last is queued.
        var service = new OnlineGamesService(inner, online, () => recording?.ToBytes());

        // The active client is the world's: a world of the test's own, on this thread.
        var world = new World();
        using var entered = world.Enter();
        service.Initialize(GamesServiceConfig.Default);
        service.Activate();
        service.Authenticate(_ => { });
        service.ReportProgress("a", 100, _ => { });
        service.IncrementAchievement("b", 2, _ => { });
        service.ReportScore(5, "main", _ => { });
        recording = new InputRecording(GameVersion.Current, 2);
        recording.Add(default);
        // A run begun offline: it stays on the device.
        service.ReportScore(6, "main", _ => { });
        recording = new InputRecording(GameVersion.Current, 3) { Ticket = [1, 2, 3] };
        recording.Add(default);
        service.ReportScore(7, "main", _ => { });
        // Added after the report: the queued recording must still have one frame, which shows that
        // its bytes were taken when the score was reported.
        recording.Add(default);
        service.ShowAchievementsView();
        service.ShowLeaderboardView("main");
        // The inner service makes itself active in its Activate, so the decorator must take that
        // place afterwards.
        Assert.Same(service, world.Services.Games);

        Assert.Equal(["Initialize", "Activate", "Authenticate", "ReportProgress a", "IncrementAchievement b 2", "ReportScore 5 main", "ReportScore 6 main", "ReportScore 7 main", "ShowAchievementsView", "ShowLeaderboardView main"], inner.Calls);
        // Pending counts the score while it is still in memory: wait for its row.
        await WaitUntil(() => online.Ready && online.Pending == 1 && OutboxRows() == 1, "only the recorded score was queued");
        var queued = QueuedRecording();
        Assert.Equal((3UL, 1), (queued.Seed, queued.FrameCount));
    }

    [Fact]
    public async Task A_daily_run_begun_with_a_ticket_asks_the_server_whether_it_counts_and_a_second_one_is_practice()
    {
        var port = ServerUnderTest.FreePort();
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(1), kestrelPort: port);
        using var client = Client(port);
        var tickets = new List<byte[]>();
        // Two tickets are collected up front, since a second daily run needs a ticket different
        // from the first.
        for (var i = 0; i < 2; i++)
        {
            await WaitUntil(() => client.HasTicket, "a ticket is at hand");
            tickets.Add(client.TakeTicket()!);
        }
        byte[]? playing = null;
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        // The recording function gives null because this test is about claims and not scores.
        var service = new OnlineGamesService(new RecordingGamesService(), client, () => null)
        {
            RunTicket = () => playing,
            DayOfClaim = claim => claim == DailyRun.Claim(today) ? today : null,
        };

        var answers = new List<bool>();
        // The first ticket counts, the second on the same day is practice, and asking again with
        // the first still gives true: the answer belongs to the ticket, not to the number of times
        // it is asked.
        foreach (var ticket in new[] { tickets[0], tickets[1], tickets[0] })
        {
            playing = ticket;
            var before = answers.Count;
            service.ClaimOnce(DailyRun.Claim(today), answers.Add);
            // The condition runs the dispatcher itself, since the answer reaches the list only
            // through it.
            await WaitUntil(() =>
            {
                dispatcher.RunPending();
                return answers.Count > before;
            }, "the server answered");
        }

        Assert.Equal([true, false, true], answers);
    }

    private InputRecording QueuedRecording()
    {
        using var connection = new SqliteConnection($"Data Source={GamesDb};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // ExecuteScalar takes the first row, so the caller first waits until there is exactly one.
        command.CommandText = "SELECT recording FROM online_outbox";
        return InputRecording.FromBytes((byte[])command.ExecuteScalar()!, out _)!;
    }

    private sealed class Listener(List<string> lines) : ILogListener
    {
        public void OnLine(LogLevel level, string line)
        {
            lock (lines)
                lines.Add(line);
        }
    }

    /// <summary>
    /// Notes calls in order and does not invoke the callbacks it is given, so a test can compare
    /// the whole list of what was forwarded.
    /// </summary>
    private sealed class RecordingGamesService : IGamesService
    {
        public List<string> Calls { get; } = [];

        /// <summary>games.db's claim: noted, its answer never needed while the server answers.</summary>
        public void ClaimOnce(string claim, Action<bool> first) => Calls.Add($"ClaimOnce {claim}");

        public void Initialize(GamesServiceConfig config) => Calls.Add("Initialize");

        public void Activate()
        {
            Calls.Add("Activate");
            GamesService.Active = this;
        }

        public void Authenticate(Action<bool> completed) => Calls.Add("Authenticate");

        public void ReportProgress(string achievementId, double percent, Action<bool> completed) => Calls.Add($"ReportProgress {achievementId}");

        public void IncrementAchievement(string achievementId, int steps, Action<bool> completed) => Calls.Add($"IncrementAchievement {achievementId} {steps}");

        public void ReportScore(long score, string leaderboardId, Action<bool> completed) => Calls.Add($"ReportScore {score} {leaderboardId}");

        public void ShowAchievementsView() => Calls.Add("ShowAchievementsView");

        public void ShowLeaderboardView(string leaderboardId) => Calls.Add($"ShowLeaderboardView {leaderboardId}");
    }
}
