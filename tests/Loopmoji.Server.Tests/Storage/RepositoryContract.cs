/*
 * Defines the behaviour a score store must show, as tests that a subclass inherits and runs on its
 * own database. A test gets an empty, migrated store from FreshAsync, adds players and scores
 * through IScoreRepository and reads ranks, outcomes and recordings back. The helpers build scores
 * whose key, time and recording fingerprint are fixed by their arguments, so a test changes just
 * the part it is about. Several tests send calls at the same moment, where the store itself must
 * let one win.
 */
using System.Security.Cryptography;
using System.Text;
using Loopmoji.Server.Storage;

namespace Loopmoji.Server.Tests.Storage;

/// <summary>What every store must do the same way; each database runs these over a fresh schema.</summary>
public abstract class RepositoryContract
{
    private const string Day = "2026-12-23";

    /// <summary>
    /// Gives a migrated store with no players or scores; tests count entries and compare ranks, so
    /// leftovers would break them.
    /// </summary>
    protected abstract Task<IScoreRepository> FreshAsync();

    /// <summary>Runs SQL on the database of the last fresh repository, to put it back to an earlier schema.</summary>
    protected abstract Task ExecuteAsync(string sql);

    /// <summary>
    /// A day's board is a board of its own, named by the date. Its scores carry no separate day,
    /// and their recording is made of two bytes, the attempt and the score, so a stored run can be
    /// recognised by its content.
    /// </summary>
    private const string DayBoard = "main/2026-12-24";

    /// <summary>A score on the day's board of an attempt named by <paramref name="attempt"/>, continuing the stored one when it names the same.</summary>
    private static NewScore DayScore(long player, long score, string key, long atMs, byte attempt) =>
        Score(player, score, key, atMs) with
        {
            Board = DayBoard,
            Day = null,
            DayRun = new DayRun([attempt, (byte)score], new DayAttempt([attempt], (int)score, 0), stored => stored.Print[0] == attempt),
        };

    /// <summary>
    /// The fingerprint is hashed from player and key, so scores with different keys count as
    /// different recordings. A test about duplicates replaces it using a with expression.
    /// </summary>
    private static NewScore Score(long player, long score, string key, long atMs, string day = Day) =>
        new(player, "main", score, key, "test", day, atMs, SHA256.HashData(Encoding.UTF8.GetBytes($"{player} {key}")));

    /// <summary>
    /// Name and time go into the key, so two calls for one player name do not collide unless the
    /// time is the same too.
    /// </summary>
    private static async Task<long> PlayerWithScoreAsync(IScoreRepository repository, string name, long score, long atMs, string day = Day)
    {
        var id = await repository.AddPlayerAsync(name, new byte[32]);
        Assert.Equal(StoreResult.Stored, await repository.AddScoreAsync(Score(id, score, $"k-{name}-{atMs}", atMs, day)));
        return id;
    }

    [Fact]
    public async Task Migrating_again_keeps_the_data()
    {
        var repository = await FreshAsync();
        var id = await repository.AddPlayerAsync("Ana", [1, 2, 3]);

        // The store already has its schema here, so this run must find nothing to do and leave the
        // rows alone.
        await repository.MigrateAsync();

        Assert.Equal([1, 2, 3], await repository.TokenHashAsync(id));
        // Only one player exists, so the next id is unknown and must give null, not an error or an
        // empty hash.
        Assert.Null(await repository.TokenHashAsync(id + 1));
    }

    [Fact]
    public async Task A_rank_read_before_a_player_passes_counts_the_pass_at_once()
    {
        var repository = await FreshAsync();
        var ana = await repository.AddPlayerAsync("Ana", new byte[32]);
        var bo = await repository.AddPlayerAsync("Bo", new byte[32]);
        await repository.AddScoreAsync(Score(bo, 20, "b", 1));
        await repository.AddScoreAsync(Score(ana, 10, "a", 2));
        // The rank is read before the change on purpose: a store that keeps counts or cached ranks
        // now has something that could go stale.
        var before = (await repository.StandingAsync("main", SqlScoreRepository.AllTime, bo, 5)).Me!.Rank;

        await repository.AddScoreAsync(Score(ana, 30, "a again", 3) with { Fingerprint = [9] });

        // Bo leads with 20 to 10 and is first; once Ana has 30 he must be second on the very next
        // read.
        Assert.Equal((1, 2), (before, (await repository.StandingAsync("main", SqlScoreRepository.AllTime, bo, 5)).Me!.Rank));
    }

    [Fact]
    public async Task Ranks_go_by_score_then_by_who_reached_it_first()
    {
        var repository = await FreshAsync();
        await PlayerWithScoreAsync(repository, "A", 50, 1);
        await PlayerWithScoreAsync(repository, "C", 40, 3);
        // B is added after C but reached 40 earlier, at 2 against 3. Ordering ties by player id or
        // by insertion would put C first and fail.
        await PlayerWithScoreAsync(repository, "B", 40, 2);
        var d = await PlayerWithScoreAsync(repository, "D", 30, 4);
        await PlayerWithScoreAsync(repository, "E", 30, 9);
        await PlayerWithScoreAsync(repository, "F", 10, 5);
        await PlayerWithScoreAsync(repository, "G", 5, 6);

        var top = await repository.TopAsync("main", SqlScoreRepository.AllTime, 5);
        // D is fourth, so two neighbours a side are ranks 2 and 3 above and 5 and 6 below. Both
        // lists run from better to worse, so the nearest above comes last, and F is found although
        // the top five left it out.
        var (me, above, below) = await repository.StandingAsync("main", SqlScoreRepository.AllTime, d, neighbours: 2);

        Assert.Equal(["A1", "B2", "C3", "D4", "E5"], top.Select(e => $"{e.Name}{e.Rank}"));
        Assert.Equal(4, me!.Rank);
        Assert.Equal(["B2", "C3"], above.Select(e => $"{e.Name}{e.Rank}"));
        Assert.Equal(["E5", "F6"], below.Select(e => $"{e.Name}{e.Rank}"));
    }

    [Fact]
    public async Task The_first_and_last_have_neighbours_on_one_side_only()
    {
        var repository = await FreshAsync();
        var first = await PlayerWithScoreAsync(repository, "A", 9, 1);
        var last = await PlayerWithScoreAsync(repository, "B", 1, 2);
        // Registered but without a score: the standing has no own entry, and asking for it must
        // not fail.
        var none = await repository.AddPlayerAsync("C", new byte[32]);

        var top = await repository.StandingAsync("main", SqlScoreRepository.AllTime, first, 3);
        var bottom = await repository.StandingAsync("main", SqlScoreRepository.AllTime, last, 3);
        var unranked = await repository.StandingAsync("main", SqlScoreRepository.AllTime, none, 3);

        Assert.Equal((1, 0, 1), (top.Me!.Rank, top.Above.Count, top.Below.Count));
        Assert.Equal((2, 1, 0), (bottom.Me!.Rank, bottom.Above.Count, bottom.Below.Count));
        Assert.Null(unranked.Me);
        Assert.Empty(await repository.TopAsync("other", SqlScoreRepository.AllTime, 10));
    }

    [Fact]
    public async Task Only_a_higher_score_raises_a_best_and_each_day_has_its_own()
    {
        var repository = await FreshAsync();
        // The highest score lies on the day before, so the all-time best and the later day's best
        // have to differ.
        var id = await PlayerWithScoreAsync(repository, "A", 100, 1, "2026-12-22");
        Assert.Equal(StoreResult.Stored, await repository.AddScoreAsync(Score(id, 60, "second", 2)));
        Assert.Equal(StoreResult.Stored, await repository.AddScoreAsync(Score(id, 70, "third", 3)));
        // 65 raises neither best, yet it is a valid run and is stored; the result says the score
        // was kept, not that it was an improvement.
        Assert.Equal(StoreResult.Stored, await repository.AddScoreAsync(Score(id, 65, "fourth", 4)));

        Assert.Equal(100, Assert.Single(await repository.TopAsync("main", SqlScoreRepository.AllTime, 10)).Score);
        Assert.Equal(70, Assert.Single(await repository.TopAsync("main", Day, 10)).Score);
        Assert.Equal(100, Assert.Single(await repository.TopAsync("main", "2026-12-22", 10)).Score);
    }

    [Fact]
    public async Task A_key_is_used_once_even_when_sent_at_the_same_time()
    {
        var repository = await FreshAsync();
        var ana = await repository.AddPlayerAsync("Ana", new byte[32]);
        var bo = await repository.AddPlayerAsync("Bo", new byte[32]);

        // The fingerprints differ, so the shared key is the only thing that can clash. Task.Run
        // puts the calls on pool threads, so they overlap even if a store does its work
        // synchronously.
        var stored = await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            Task.Run(() => repository.AddScoreAsync(Score(ana, 10 + i, "same", i) with { Fingerprint = [(byte)i] }))));
        // The same key from another player is free, since keys are counted per player.
        var otherPlayer = await repository.AddScoreAsync(Score(bo, 5, "same", 9));

        Assert.Single(stored, s => s == StoreResult.Stored);
        // The seven losers must be told that the key was used. Calling them duplicate recordings
        // would blame runs that were never seen before.
        Assert.All(stored, s => Assert.NotEqual(StoreResult.DuplicateRecording, s));
        Assert.Equal(StoreResult.Stored, otherPlayer);
        Assert.Equal(new StoredOutcome(true), await repository.OutcomeAsync(ana, "same"));
        Assert.Null(await repository.OutcomeAsync(ana, "other"));
        Assert.Equal(2, (await repository.TopAsync("main", SqlScoreRepository.AllTime, 10)).Count);
    }

    [Fact]
    public async Task A_recording_counts_once_whoever_sends_it_and_a_refusal_keeps_its_key()
    {
        var repository = await FreshAsync();
        var ana = await repository.AddPlayerAsync("Ana", new byte[32]);
        var bo = await repository.AddPlayerAsync("Bo", new byte[32]);
        byte[] run = [1, 2, 3];

        Assert.False(await repository.IsRecordingTakenAsync("main", ana, run));
        Assert.Equal(StoreResult.Stored, await repository.AddScoreAsync(Score(ana, 10, "a", 1) with { Fingerprint = run }));
        Assert.True(await repository.IsRecordingTakenAsync("main", ana, run));
        Assert.Equal(StoreResult.DuplicateRecording, await repository.AddScoreAsync(Score(bo, 99, "b", 2) with { Fingerprint = run }));
        // A new key and a higher score do not help: the recording is already counted on this
        // board, for its own player as well.
        Assert.Equal(StoreResult.DuplicateRecording, await repository.AddScoreAsync(Score(ana, 99, "c", 3) with { Fingerprint = run }));
        // The rejected score above used this same key. The refusal can still be recorded under it,
        // so a duplicate recording must not use up the key by itself.
        await repository.AddRefusalAsync(bo, "b", "duplicate-recording", "seen before", 2);
        // This key already has an accepted score, so the refusal must change nothing; the outcome
        // read below is still the accepted one.
        await repository.AddRefusalAsync(ana, "a", "score-not-reached", "a key already used keeps what it had", 4);

        Assert.Equal(new StoredOutcome(false, "duplicate-recording", "seen before"), await repository.OutcomeAsync(bo, "b"));
        Assert.Equal(new StoredOutcome(true), await repository.OutcomeAsync(ana, "a"));
        Assert.Null(await repository.OutcomeAsync(bo, "c"));
        Assert.Equal([("Ana", 10L)], (await repository.TopAsync("main", SqlScoreRepository.AllTime, 10)).Select(e => (e.Name, e.Score)));
    }

    /// <summary>
    /// Ranks read from the per-score, per-day and per-hour counts agree with a plain sort, after
    /// bests were raised (moving players between scores, days and hours) and with ties inside one hour.
    /// </summary>
    [Fact]
    public async Task Counted_ranks_agree_with_sorting_the_board()
    {
        var repository = await FreshAsync();
        // A fixed seed gives the same series on each run, so a failure can be repeated.
        var random = new Random(11);
        var bests = new Dictionary<long, (long Score, long At)>();
        const long Hour = 3_600_000;
        var players = new List<long>();
        for (var i = 0; i < 40; i++)
            players.Add(await repository.AddPlayerAsync($"P{i}", new byte[32]));
        for (var n = 0; n < 120; n++)
        {
            var player = players[random.Next(players.Count)];
            // The upper bound is excluded, so scores run from -2 to 7. Ten values for 40 players
            // force many ties, and zero and negative scores are covered.
            var score = random.Next(-2, 8);
            // Integer division puts ten scores in a row into one hour, and the next ten seven
            // hours later: n = 25 gives 2 * 7 = 14 hours plus 0, 1 or 2 seconds. The series thus
            // crosses several days while times inside an hour often coincide.
            var at = n / 10 * 7 * Hour + random.Next(3) * 1000;
            Assert.Equal(StoreResult.Stored, await repository.AddScoreAsync(Score(player, score, $"k{n}", at)));
            // Strictly greater, because an equal score reached later must keep the earlier time;
            // with >= the expected order of ties would be wrong.
            if (!bests.TryGetValue(player, out var best) || score > best.Score)
                bests[player] = (score, at);
        }

        // The reference order: higher score, then earlier time, then lower player id, which
        // settles scores reached in the same millisecond.
        var expected = bests
            .OrderByDescending(b => b.Value.Score).ThenBy(b => b.Value.At).ThenBy(b => b.Key)
            .Select((b, i) => (b.Key, Rank: i + 1L)).ToList();
        foreach (var (player, rank) in expected)
        {
            var (me, above, below) = await repository.StandingAsync("main", SqlScoreRepository.AllTime, player, 2);
            Assert.Equal((player, rank), (me!.PlayerId, me.Rank));
            // Up to two ranks just before the player, best first: rank 5 expects ranks 3 and 4,
            // rank 1 expects none.
            Assert.Equal(expected.Where(e => e.Rank is var r && r < rank && r >= rank - 2).Select(e => e.Key), above.Select(e => e.PlayerId));
            Assert.Equal(expected.Where(e => e.Rank is var r && r > rank && r <= rank + 2).Select(e => e.Key), below.Select(e => e.PlayerId));
        }
    }

    [Fact]
    public async Task A_days_board_counts_one_attempt_per_player_and_keeps_the_recording_of_its_best_run()
    {
        var repository = await FreshAsync();
        var ana = await repository.AddPlayerAsync("Ana", new byte[32]);
        var bo = await repository.AddPlayerAsync("Bo", new byte[32]);
        // A day's board without scores has no best run and gives null.
        Assert.Null(await repository.DayBestAsync(DayBoard));

        Assert.Equal(StoreResult.Stored, await repository.AddScoreAsync(DayScore(ana, 20, "first", 1, attempt: 1)));
        // A different attempt is refused even with the highest score, so a player cannot pick the
        // best of several tries. The next line names the stored attempt again and may therefore
        // raise the score.
        Assert.Equal(StoreResult.DailyAttemptUsed, await repository.AddScoreAsync(DayScore(ana, 90, "other", 2, attempt: 2)));
        Assert.Equal(StoreResult.Stored, await repository.AddScoreAsync(DayScore(ana, 30, "second-chance", 3, attempt: 1)));
        Assert.Equal(StoreResult.Stored, await repository.AddScoreAsync(DayScore(bo, 30, "tie", 4, attempt: 1)));

        // A refused attempt leaves no outcome under its key; recording a refusal is a separate
        // call.
        Assert.Null(await repository.OutcomeAsync(ana, "other"));
        var attempt = (await repository.DayAttemptAsync(DayBoard, ana))!;
        Assert.Equal([1], attempt.Print);
        // The helper sets the frame count to the score, so 30 shows that the continued run
        // replaced the 20 stored first.
        Assert.Equal(30, attempt.Frames);
        Assert.Equal([("Ana", 30L, 1L), ("Bo", 30L, 2L)], (await repository.TopAsync(DayBoard, SqlScoreRepository.AllTime, 10)).Select(e => (e.Name, e.Score, e.Rank)));
        // These scores have no day, so they appear under all time only.
        Assert.Empty(await repository.TopAsync(DayBoard, Day, 10));
        var best = (await repository.DayBestAsync(DayBoard))!;
        // Bo's tied run has the same two bytes as Ana's, so the recording alone would not tell
        // whose was kept. The player is checked too: Ana reached 30 first and stays the best.
        Assert.Equal((ana, "Ana", 30L, 1L), (best.Entry.PlayerId, best.Entry.Name, best.Entry.Score, best.Entry.Rank));
        Assert.Equal([1, 30], best.Recording);

        // Beating the best must replace its recording together with the score; otherwise the board
        // would offer a run that does not match its top entry.
        Assert.Equal(StoreResult.Stored, await repository.AddScoreAsync(DayScore(bo, 40, "beaten", 5, attempt: 1)));
        Assert.Equal(new byte[] { 1, 40 }, (await repository.DayBestAsync(DayBoard))!.Recording);
        Assert.Null(await repository.DayBestAsync("main/2026-12-25"));
    }

    [Fact]
    public async Task Attempts_of_one_player_sent_at_the_same_time_leave_one_on_the_day()
    {
        var repository = await FreshAsync();
        var ana = await repository.AddPlayerAsync("Ana", new byte[32]);

        // Each call names its own attempt, 0 to 5, so none can continue another and only one may
        // be stored. Which one wins is left open.
        var stored = await Task.WhenAll(Enumerable.Range(0, 6).Select(i =>
            Task.Run(() => repository.AddScoreAsync(DayScore(ana, 10 + i, $"k{i}", i, attempt: (byte)i)))));

        Assert.Single(stored, s => s == StoreResult.Stored);
        // The losers must get a proper refusal, not an exception from a constraint or a lock in
        // the database.
        Assert.All(stored, s => Assert.Contains(s, new[] { StoreResult.Stored, StoreResult.DailyAttemptUsed }));
        Assert.Single(await repository.TopAsync(DayBoard, SqlScoreRepository.AllTime, 10));
    }

    /// <summary>Databases in the field hold recordings accepted under the older schema, when a recording counted once on any board.</summary>
    [Fact]
    public async Task After_the_upgrade_a_recording_accepted_before_still_counts_once_on_its_board()
    {
        var repository = await FreshAsync();
        var ana = await repository.AddPlayerAsync("Ana", new byte[32]);
        var bo = await repository.AddPlayerAsync("Bo", new byte[32]);
        byte[] run = [7, 7, 7];
        // Stored before the schema is taken back, so it plays the part of an older accepted score;
        // the SQL below leaves the score rows in place.
        Assert.Equal(StoreResult.Stored, await repository.AddScoreAsync(Score(ana, 10, "before", 1) with { Fingerprint = run }));
        // Back to the schema before step 3: its tables and those of any later step go.
        await ExecuteAsync("""
            DROP TABLE board_recordings; DROP TABLE day_attempts; DROP TABLE day_best_runs; DROP TABLE run_tickets; DROP TABLE registration_counts; DROP TABLE day_claims;
            DROP TABLE IF EXISTS verification_queue; DROP TABLE IF EXISTS verifier_workers; DELETE FROM schema_version WHERE version >= 3
            """);

        // With their version rows deleted, step 3 and those after it run again, this time over a
        // database that already holds a score, and must carry its recording over.
        await repository.MigrateAsync();

        Assert.True(await repository.IsRecordingTakenAsync("main", ana, run));
        Assert.Equal(StoreResult.DuplicateRecording, await repository.AddScoreAsync(Score(ana, 10, "again", 2) with { Fingerprint = run }));
        // Another player may not use the recording even on another board, whereas the next line
        // lets Ana use her own there. So a recording belongs to one player and counts once per
        // board for that player.
        Assert.Equal(StoreResult.DuplicateRecording, await repository.AddScoreAsync(Score(bo, 10, "bo", 3) with { Fingerprint = run, Board = "other" }));
        Assert.Equal(StoreResult.Stored, await repository.AddScoreAsync(Score(ana, 10, "day", 4) with { Fingerprint = run, Board = "other" }));
    }
}
