/*
 * Checks how LocalGamesService stores scores, achievements and claims in games.db, above all when
 * another program holds, damages or shares the file. Calls return at once, a writer works through
 * them in the background, and their callbacks run later through the Dispatcher; Settle brings both
 * to an end before a test looks at outcomes. Service creates instances and lists them for Dispose,
 * SignedIn gives one whose database is already open, and HoldingTheLock blocks writes from a
 * second connection. Stored and Scalar read the file directly, so that what the service reports
 * can be compared with what was really written.
 */
using Loopmoji.Platform.Services;
using Loopmoji.Platform.Services.Local;
using Microsoft.Data.Sqlite;

namespace Loopmoji.Platform.Tests.Services;

[Collection(ServiceCollection.Name)]
public sealed class LocalGamesServiceTests : ServiceFixture
{
    private const string Score10 = "Tq4Hv2-na7PDKBMSAg";
    private const string Score25 = "Tq4Hv2-na7PDKBMSAw";
    private const string Beers = "Tq4Hv2-na7PDKBMSCw";
    private const string Board = TestCatalog.Leaderboard;

    private static readonly Action<bool> ignore = static _ => { };

    private readonly List<LocalGamesService> services = [];

    /// <summary>
    /// Without a player name Initialize is not called, which leaves the service with its default
    /// player. A null timeout leaves the choice to the service.
    /// </summary>
    private LocalGamesService Service(string? player = null, TimeSpan? busyTimeout = null)
    {
        var service = new LocalGamesService(DatabasePath, TestCatalog.Games, Style, Time, busyTimeout);
        if (player is not null)
            service.Initialize(GamesServiceConfig.Default with { PlayerName = player });
        services.Add(service);
        return service;
    }

    public override void Dispose()
    {
        // Several tests close a service themselves to play a restart, so Dispose is called on it
        // again here and must allow that.
        foreach (var service in services)
            service.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_repeated_unlock_costs_no_database_write()
    {
        var service = Service();
        // Signing in first opens the database, so writes made by opening it are already in the
        // count taken next.
        service.Authenticate(ignore);
        var before = service.DatabaseWrites;

        for (var frame = 0; frame < 300; frame++)
            service.ReportProgress(Score10, 100, ignore);
        Settle(service);

        // Of 300 equal reports only the first changes anything, hence one write more.
        Assert.Equal(before + 1, service.DatabaseWrites);
        Assert.Equal(1, service.AchievementsUnlocked);
        service.Dispose();

        var nextStart = Service();
        nextStart.Authenticate(ignore);
        var reopened = nextStart.DatabaseWrites;
        nextStart.ReportProgress(Score10, 100, ignore);
        // The unlock was read from the file when signing in, so reporting it again writes nothing.
        Assert.Equal(reopened, nextStart.DatabaseWrites);
        Assert.True(nextStart.IsUnlocked(Score10));
        // AchievementsUnlocked counts new unlocks of this instance only; one loaded from the file
        // is unlocked but not counted.
        Assert.Equal(0, nextStart.AchievementsUnlocked);
    }

    /// <summary>
    /// The goal is 10 steps: 3 and 4 make 7 and stay locked, while 9 and 5 would make 14 but stop
    /// at 10. The row with int.MaxValue makes sure that neither a huge step nor the one after it
    /// overflows.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 1, false)]
    [InlineData(new[] { 3, 4 }, 7, false)]
    [InlineData(new[] { 10 }, 10, true)]
    [InlineData(new[] { 9, 5 }, 10, true)]
    [InlineData(new[] { int.MaxValue, 1 }, 10, true)]
    public void Increments_stop_at_the_goal(int[] increments, int steps, bool unlocked)
    {
        var service = Service();
        foreach (var increment in increments)
            service.IncrementAchievement(Beers, increment, ignore);

        // Progress is up to date as soon as the call returns, so nothing is settled before reading
        // it.
        Assert.Equal(steps, service.StepsOf(Beers));
        Assert.Equal(unlocked, service.IsUnlocked(Beers));
        service.Dispose();
        // Closing has to store the steps still queued, since this new instance knows only what the
        // file holds.
        var reopened = Service();
        reopened.Authenticate(ignore);
        Assert.Equal(steps, reopened.StepsOf(Beers));
    }

    [Fact]
    public void Increments_past_the_goal_write_nothing()
    {
        var service = Service();
        service.IncrementAchievement(Beers, 10, ignore);
        var writes = service.DatabaseWrites;

        // The achievement is complete after the first call, so neither one more step nor a full
        // progress report changes anything that would need storing.
        service.IncrementAchievement(Beers, 1, ignore);
        service.ReportProgress(Beers, 100, ignore);

        Assert.Equal(writes, service.DatabaseWrites);
    }

    /// <summary>
    /// Each row holds a label for failure messages, the call to make and the answer expected.
    /// Refused calls are listed too, because their false must also come by the callback. An
    /// achievement without steps cannot be incremented, and a day's board needs a real date: 30
    /// February is refused, while 24 December is accepted although the clock stands on the 23rd.
    /// </summary>
    public static TheoryData<string, Action<LocalGamesService, Action<bool>>, bool> Calls => new()
    {
        { "sign-in", static (s, done) => s.Authenticate(done), true },
        { "unlock", static (s, done) => s.ReportProgress(Score25, 100, done), true },
        { "increment", static (s, done) => s.IncrementAchievement(Beers, 1, done), true },
        { "score", static (s, done) => s.ReportScore(17, Board, done), true },
        { "unknown achievement", static (s, done) => s.ReportProgress("Tq4Hv2-na7PDKBMSZZ", 100, done), false },
        { "increment of a plain achievement", static (s, done) => s.IncrementAchievement(Score25, 1, done), false },
        { "unknown leaderboard", static (s, done) => s.ReportScore(17, "Tq4Hv2-na7PDKBMSZZ", done), false },
        { "score on a day's board", static (s, done) => s.ReportScore(17, TestCatalog.Days.Id(Board, new DateOnly(2026, 12, 24)), done), true },
        { "board of no day", static (s, done) => s.ReportScore(17, Board + "/2026-02-30", done), false },
        { "daily attempt", static (s, done) => s.ClaimOnce("2026-12-24", done), true },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Callbacks_run_at_the_next_dispatch_never_inside_the_call(string call, Action<LocalGamesService, Action<bool>> invoke, bool expected)
    {
        var service = Service();
        var outcomes = new List<bool>();

        // No sign-in comes first, so each call must also work as the first one made to the
        // service.
        invoke(service, outcomes.Add);

        // A callback run inside the call would have added its outcome by now.
        Assert.True(outcomes.Count == 0, $"{call} completed inside the call");
        Settle(service);
        Assert.Equal([expected], outcomes);
    }

    /// <summary>
    /// Signs in and settles before a lock is taken, so a test that holds the lock afterwards meets
    /// it when writing and not when opening the database.
    /// </summary>
    private LocalGamesService SignedIn(TimeSpan busyTimeout)
    {
        var service = Service(busyTimeout: busyTimeout);
        service.Authenticate(ignore);
        Settle(service);
        return service;
    }

    /// <summary>
    /// The lock lasts as long as the returned connection is open: disposing it rolls the
    /// transaction back, so a using block marks the time the database is held.
    /// </summary>
    private SqliteConnection HoldingTheLock()
    {
        var other = OpenOther();
        Execute(other, "BEGIN IMMEDIATE");
        return other;
    }

    /// <summary>A death's score and unlock, a daily run's start and the unlock reported again the next frame.</summary>
    private static void PlayADeathAndADailyStart(LocalGamesService service, List<string> outcomes)
    {
        service.ReportScore(5, Board, ok => outcomes.Add($"score {ok}"));
        service.ReportProgress(Score10, 100, ok => outcomes.Add($"unlock {ok}"));
        service.ClaimOnce("2026-12-23", ok => outcomes.Add($"daily {ok}"));
        service.ReportProgress(Score10, 100, ok => outcomes.Add($"unlocked {ok}"));
    }

    /// <summary>The scores in games.db in order, its unlocked achievements and its noted days.</summary>
    private (object? Scores, object? Unlocked, object? Days) Stored()
    {
        // SQLite integers come back as long, hence 1L in the comparisons, and group_concat over no
        // rows gives NULL, which arrives as DBNull.
        using var reader = OpenOther();
        return (
            Scalar(reader, "SELECT group_concat(score) FROM (SELECT score FROM scores ORDER BY id)"),
            Scalar(reader, "SELECT COUNT(*) FROM achievements WHERE unlocked_at IS NOT NULL"),
            Scalar(reader, "SELECT COUNT(*) FROM daily_attempts"));
    }

    [Fact]
    public void A_database_locked_during_play_is_waited_for_on_the_writer_and_every_call_returns_at_once()
    {
        // The writer would wait far longer than the test holds the lock: its answers can only come after the release.
        var service = SignedIn(TimeSpan.FromSeconds(60));
        var outcomes = new List<string>();
        using (HoldingTheLock())
        {
            PlayADeathAndADailyStart(service, outcomes);
            service.ReportScore(6, Board, ok => outcomes.Add($"score {ok}"));
            // Runs the callbacks that are ready; there are none, because the writer is still
            // waiting for the lock.
            Dispatcher.RunPending();

            Assert.Empty(outcomes);
            // The unlock counts in memory at once, whereas a post is counted only when the score
            // has been stored.
            Assert.True(service.IsUnlocked(Score10));
            Assert.Equal(0, service.LeaderboardPosts);
        }
        Settle(service);

        // The answers keep the order of the calls, including the repeated unlock, which has
        // nothing of its own to write.
        Assert.Equal(["score True", "unlock True", "daily True", "unlocked True", "score True"], outcomes);
        Assert.Equal(2, service.LeaderboardPosts);
        Assert.Empty(Errors);
        Assert.Equal(("5,6", 1L, 1L), Stored());
    }

    [Fact]
    public void A_lock_held_past_the_timeout_fails_the_calls_with_a_log_line_and_keeps_the_score_and_progress_for_later()
    {
        // 50 milliseconds is far shorter than the time the lock is held, so the writes fail while
        // the test is inside the block.
        var service = SignedIn(TimeSpan.FromMilliseconds(50));
        var outcomes = new List<string>();
        using (HoldingTheLock())
        {
            PlayADeathAndADailyStart(service, outcomes);
            Settle(service);

            // The first unlock reports false because it could not be stored. The repeat reports
            // true, since the achievement is already unlocked in memory and asks for no write.
            Assert.Equal(["score False", "unlock False", "daily False", "unlocked True"], outcomes);
            Assert.Equal(0, service.LeaderboardPosts);
        }
        // The next score takes the kept work with it: 5 is stored before 6, both count as posts,
        // and the unlock is written as well.
        service.ReportScore(6, Board, ok => outcomes.Add($"score {ok}"));
        Settle(service);

        Assert.Equal("score True", outcomes[^1]);
        Assert.Equal(2, service.LeaderboardPosts);
        Assert.Contains(Errors, e => e.Contains("score 5 was not stored yet"));
        Assert.Contains(Errors, e => e.Contains($"achievement {Score10} was not stored yet"));
        Assert.Contains(Errors, e => e.Contains("claim 2026-12-23 could not be noted"));
        // The claim is not kept for later, as it was already answered with false; hence no noted
        // day.
        Assert.Equal(("5,6", 1L, 0L), Stored());
    }

    [Fact]
    public void Reports_of_every_frame_while_a_score_waits_for_the_lock_are_each_answered_after_it_in_order()
    {
        var service = SignedIn(TimeSpan.FromSeconds(60));
        // Unlocked and stored beforehand, so the thousand reports below need no write and could be
        // answered at once; they still have to wait behind the score.
        service.ReportProgress(Score10, 100, ignore);
        Settle(service);
        var outcomes = new List<string>();
        Action<bool> milestone = ok => outcomes.Add($"milestone {ok}");
        using (HoldingTheLock())
        {
            service.ReportScore(5, Board, ok => outcomes.Add($"score {ok}"));
            for (var frame = 0; frame < 1000; frame++)
                service.ReportProgress(Score10, 100, milestone);
            // An unknown id is refused without the database, yet its false must keep its place
            // between the answers around it.
            service.ReportProgress("Tq4Hv2-na7PDKBMSZZ", 100, milestone);
            service.ReportProgress(Score10, 100, milestone);
            service.ReportScore(6, Board, ok => outcomes.Add($"score {ok}"));
        }
        Settle(service);

        Assert.Equal(["score True", .. Enumerable.Repeat("milestone True", 1000), "milestone False", "milestone True", "score True"], outcomes);
    }

    [Fact]
    public void Two_daily_runs_queued_behind_a_held_lock_get_one_counted_attempt()
    {
        var service = SignedIn(TimeSpan.FromSeconds(60));
        var outcomes = new List<bool>();
        using (HoldingTheLock())
        {
            // Both claims are queued before either is stored, so which one counts can be settled
            // only when they are written: the first wins and the second finds the day taken.
            service.ClaimOnce("2026-12-23", outcomes.Add);
            service.ClaimOnce("2026-12-23", outcomes.Add);
        }
        Settle(service);

        Assert.Equal([true, false], outcomes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Closing_waits_for_a_held_database_to_store_what_is_kept_and_logs_what_it_could_not(bool released)
    {
        var service = SignedIn(TimeSpan.FromMilliseconds(50));
        using var other = HoldingTheLock();
        service.ReportScore(5, Board, ignore);
        service.ReportProgress(Score10, 100, ignore);
        // Both writes time out here, which leaves the score and the progress kept in memory for
        // Dispose to store.
        Settle(service);
        // One second is longer than the writer's timeout but well within the 10 seconds Dispose
        // waits, so the released case is stored while closing. In the other case the lock outlasts
        // the wait.
        var release = released ? Task.Delay(TimeSpan.FromSeconds(1)).ContinueWith(_ => Execute(other, "ROLLBACK"), TaskScheduler.Default) : Task.CompletedTask;

        service.Dispose();
        await release;
        // The transaction must be rolled back once only, as SQLite reports an error for a ROLLBACK
        // with none active.
        if (!released)
            Execute(other, "ROLLBACK");

        Assert.Contains(Lines, l => l.Line.Contains("waiting up to 10 s"));
        // When released, the file holds the score and the unlock; otherwise the scores are DBNull
        // and both counts are 0. No day was claimed in either case.
        Assert.Equal(released ? ("5", 1L, 0L) : (DBNull.Value, 0L, 0L), Stored());
        Assert.Equal(!released, Errors.Any(e => e.Contains($"score 5, progress of achievement {Score10} could not be stored before the game closed")));
    }

    /// <summary>
    /// The two holds differ in what they block. BEGIN IMMEDIATE stops other writers but lets them
    /// read; an exclusive transaction outside write-ahead mode stops readers as well, so not even
    /// the contents can be looked at.
    /// </summary>
    [Theory]
    [InlineData("BEGIN IMMEDIATE")]
    [InlineData("PRAGMA journal_mode = DELETE; BEGIN EXCLUSIVE")]
    public void A_database_held_at_start_is_waited_for_off_the_main_thread_and_nothing_asked_meanwhile_is_lost(string hold)
    {
        Service().Dispose();
        var outcomes = new List<string>();
        var service = Service(busyTimeout: TimeSpan.FromMilliseconds(50));
        using (var other = OpenOther())
        {
            using (var command = other.CreateCommand())
            {
                command.CommandText = hold;
                command.ExecuteNonQuery();
            }

            service.Authenticate(ok => outcomes.Add($"sign-in {ok}"));
            service.ReportScore(31, Board, ok => outcomes.Add($"score {ok}"));
            service.ReportProgress(Score10, 100, ignore);
            service.IncrementAchievement(Beers, 2, ignore);
            service.ReportScore(12, Board, ok => outcomes.Add($"score {ok}"));
            Dispatcher.RunPending();

            // The timeout passes without any call being answered with false: a database held at
            // start is logged, and the calls stay queued.
            Assert.Empty(outcomes);
            Assert.Contains(Errors, e => e.Contains("in use by another program"));
        }
        // Opening is tried again in the background, so the test polls for up to 400 times 25 ms,
        // or 10 seconds. It stops at three outcomes, the sign-in and two scores, as the other
        // calls ignore theirs.
        for (var tries = 0; tries < 400 && outcomes.Count < 3; tries++)
        {
            Thread.Sleep(25);
            Dispatcher.RunPending();
        }

        Assert.Equal(["sign-in True", "score True", "score True"], outcomes);
        Assert.True(service.IsUnlocked(Score10));
        Assert.Equal(2, service.StepsOf(Beers));
        using var reader = OpenOther();
        // The scores asked for while the file was held are stored in the order of the calls.
        Assert.Equal("31,12", Scalar(reader, "SELECT group_concat(score) FROM (SELECT score FROM scores ORDER BY id)"));
    }

    [Fact]
    public void An_empty_database_another_program_is_making_is_waited_for_not_kept_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        // SQLite takes a file of zero length for an empty database, so this one is not damaged,
        // only unfinished.
        File.WriteAllBytes(DatabasePath, []);
        var outcomes = new List<bool>();
        var service = Service(busyTimeout: TimeSpan.FromMilliseconds(50));
        using (var other = OpenOther())
        {
            using (var command = other.CreateCommand())
            {
                // The table is created but not committed, so the other program holds the write
                // lock while its work cannot be seen yet.
                command.CommandText = "BEGIN IMMEDIATE; CREATE TABLE theirs (x);";
                command.ExecuteNonQuery();
            }
            service.Authenticate(outcomes.Add);
            Dispatcher.RunPending();
            Assert.Empty(outcomes);
            using (var commit = other.CreateCommand())
            {
                commit.CommandText = "COMMIT";
                commit.ExecuteNonQuery();
            }
        }
        // Only after the commit can the sign-in finish; polling gives it up to 10 seconds.
        for (var tries = 0; tries < 400 && outcomes.Count == 0; tries++)
        {
            Thread.Sleep(25);
            Dispatcher.RunPending();
        }

        Assert.Equal([true], outcomes);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(DatabasePath)!, "*.damaged-*"));
        using var reader = OpenOther();
        // The other program's table is still there, so the service went on with the same file and
        // did not replace it.
        Assert.Equal(1L, Scalar(reader, "SELECT COUNT(*) FROM sqlite_master WHERE name = 'theirs'"));
    }

    [Fact]
    public void A_database_that_cannot_be_opened_is_logged_once_and_every_call_reports_false()
    {
        // A directory stands where the file should be, so SQLite cannot open it.
        Directory.CreateDirectory(DatabasePath);
        var service = Service();
        var outcomes = new List<bool>();

        service.Authenticate(outcomes.Add);
        service.ReportScore(3, Board, outcomes.Add);
        for (var frame = 0; frame < 10; frame++)
            service.ReportProgress(Score10, 100, outcomes.Add);
        Dispatcher.RunPending();

        Assert.All(outcomes, Assert.False);
        // Twelve calls fail but log a single line, so reports made each frame do not flood the
        // log.
        Assert.Single(Errors);
    }

    [Fact]
    public void Two_copies_of_the_game_share_the_database_in_write_ahead_mode()
    {
        var first = Service("Ana");
        var second = Service("Bo");
        first.Authenticate(ignore);
        second.Authenticate(ignore);
        var outcomes = new List<bool>();

        first.ReportScore(12, Board, outcomes.Add);
        second.ReportScore(40, Board, outcomes.Add);
        first.ReportProgress(Score10, 100, outcomes.Add);
        second.ReportProgress(Score10, 100, outcomes.Add);
        Settle(first, second);

        Assert.Equal([true, true, true, true], outcomes);
        using var reader = OpenOther();
        Assert.Equal("wal", Scalar(reader, "PRAGMA journal_mode"));
        // Each name has its own row in players, and the same achievement is unlocked once for each
        // of them.
        Assert.Equal(2L, Scalar(reader, "SELECT COUNT(*) FROM players"));
        Assert.Equal(2L, Scalar(reader, "SELECT COUNT(*) FROM scores"));
        Assert.Equal(2L, Scalar(reader, "SELECT COUNT(*) FROM achievements WHERE unlocked_at IS NOT NULL"));
    }

    [Fact]
    public void A_damaged_database_is_kept_aside_and_a_fresh_one_made()
    {
        var junk = new byte[8192];
        // The fixed seed gives the same bytes in each run; they do not form a SQLite database.
        new Random(7).NextBytes(junk);
        File.WriteAllBytes(DatabasePath, junk);
        var service = Service("Ana");
        var outcomes = new List<bool>();

        service.Authenticate(outcomes.Add);
        service.ReportScore(9, Board, outcomes.Add);
        Settle(service);

        Assert.Equal([true, true], outcomes);
        var kept = Assert.Single(Directory.GetFiles(Folder, "games.db.damaged-*"));
        // The damaged file is renamed with its bytes unchanged, so its contents can still be
        // examined.
        Assert.Equal(junk, File.ReadAllBytes(kept));
        Assert.Contains(Errors, e => e.Contains("damaged") && e.Contains(Path.GetFileName(kept)));
        using var reader = OpenOther();
        Assert.Equal("Ana", Scalar(reader, "SELECT name FROM players"));
    }

    [Fact]
    public void The_player_is_the_os_user_unless_configured()
    {
        var service = Service();
        service.Authenticate(ignore);

        Assert.Equal(Environment.UserName, service.PlayerName);
        using var reader = OpenOther();
        Assert.Equal(Environment.UserName, Scalar(reader, "SELECT name FROM players"));
    }

    [Fact]
    public void A_renamed_player_keeps_its_achievements_and_scores_and_a_name_taken_here_is_refused()
    {
        // Bo has to be in the database before the rename, or the name would not be taken.
        var other = Service("Bo");
        other.Authenticate(ignore);
        other.Dispose();
        var service = Service("Ana");
        service.ReportProgress(Score10, 100, ignore);
        service.ReportScore(12, Board, ignore);

        service.Rename("Ann");
        // This one is refused, and the player stays Ann, the name from the rename before it.
        service.Rename("Bo");
        Settle(service);

        Assert.Equal("Ann", service.PlayerName);
        Assert.Contains(Errors, e => e.Contains("\"Bo\" belongs to another player"));
        using var reader = OpenOther();
        Assert.Equal("Ann,Bo", Scalar(reader, "SELECT group_concat(name) FROM (SELECT name FROM players ORDER BY name)"));
        // Scores point to the player by id, so the score reported as Ana now belongs to Ann.
        Assert.Equal("Ann", Scalar(reader, "SELECT p.name FROM scores s JOIN players p ON p.id = s.player_id"));
        service.Dispose();
        // The next start has to find the same player under the new name, with the unlock made
        // under the old one.
        var nextStart = Service("Ann");
        nextStart.Authenticate(ignore);
        Assert.True(nextStart.IsUnlocked(Score10));
    }

    [Fact]
    public void Every_posted_score_is_kept_with_its_time()
    {
        var service = Service();
        service.ReportScore(4, Board, ignore);
        Time.Advance(TimeSpan.FromMinutes(3));
        service.ReportScore(4, Board, ignore);
        Settle(service);

        Assert.Equal(2, service.LeaderboardPosts);
        using var reader = OpenOther();
        // Two equal scores stay two rows, told apart by their times in UTC, three minutes from
        // each other.
        Assert.Equal("2026-12-23T09:00:00.0000000Z,2026-12-23T09:03:00.0000000Z", Scalar(reader, "SELECT group_concat(posted_at) FROM (SELECT posted_at FROM scores ORDER BY id)"));
    }

    private SqliteConnection OpenOther()
    {
        // Without pooling, disposing the connection really closes it, which frees its lock and the
        // file.
        var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives the first column of the first row: null when there is no row, DBNull when the value is
    /// NULL.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
