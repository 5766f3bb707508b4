/*
 * Tests the board that ranks one day's daily runs: which runs it takes, when it is open, how it
 * ranks them and what it keeps. The tests over HTTP start a server with a FakeClock set to the
 * board's day; some let the real game replay the recordings, others use a ScriptedSimulator where
 * only the board's rules matter. Three rules recur: a player has one run a day, a later recording
 * may continue that run, and a repeated key gets the earlier answer. Two tests call the
 * verification code directly, without a server.
 */
using System.Net;
using System.Net.Http.Json;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Api;
using Loopmoji.Server.Tests.Support;
using Loopmoji.TestSupport;

namespace Loopmoji.Server.Tests;

/// <summary>The board of one day's daily runs, verified by the real game unless a test says otherwise.</summary>
public class DayBoardTests
{
    /// <summary>
    /// Day, DayBoard, the clock in OnTheDay and the board of the day before in NotTheDaysRun all
    /// spell out the same date, so they have to change together.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 12, 24);
    private const string DayBoard = "main/2026-12-24";

    /// <summary>
    /// Gives a new clock on each call, so a test can move its own. At 15:00 UTC there is room to
    /// add minutes without leaving the day.
    /// </summary>
    private static FakeClock OnTheDay() => new(new DateTimeOffset(2026, 12, 24, 15, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// Checks the status first, because the reason is read from the body of a 422.
    /// </summary>
    private static async Task<string> ReasonAsync(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.UnprocessableEntity, response.StatusCode);
        return (await ProblemBody.ReadAsync(response)).Reason!;
    }

    [Fact]
    public async Task The_days_verified_runs_are_ranked_with_neighbours_and_its_best_run_is_kept()
    {
        await using var server = await ServerUnderTest.StartAsync(clock: OnTheDay());
        // Before the first post the board exists but has no best run to give.
        using (var before = await server.Client.GetAsync($"/v1/boards/{DayBoard}/best-run"))
            Assert.Equal(Problems.TypePrefix + Problems.NoRun, (await ProblemBody.ReadAsync(before)).Type);
        var players = new List<(string Name, string Token, long Score, byte[] Recording)>();
        foreach (var (name, seed) in new[] { ("Ana", 3UL), ("Bo", 5UL), ("Cy", 7UL) })
        {
            var (score, recording) = DailyRecordings.Play(Day, seed).Last;
            players.Add((name, await server.RegisterAsync(name), score, recording));
        }
        // The expected order below sorts by score alone, so two equal scores would leave it
        // undecided. This guards the choice of seeds.
        Assert.Equal(3, players.Select(p => p.Score).Distinct().Count());

        foreach (var (name, token, score, recording) in players)
        {
            // The client posts a daily run's score to the leaderboard and to the day's board, with the one recording.
            using var toLeaderboard = await server.SubmitAsync(token, score, "all", recording);
            using var toDay = await server.SubmitAsync(token, score, "day", recording, board: DayBoard);
            Assert.True(toLeaderboard.StatusCode == HttpStatusCode.OK, $"{name} on the leaderboard: {await toLeaderboard.Content.ReadAsStringAsync()}");
            Assert.True(toDay.StatusCode == HttpStatusCode.OK, $"{name} on the day's board: {await toDay.Content.ReadAsStringAsync()}");
        }

        var ranked = players.OrderByDescending(p => p.Score).ToList();
        var top = (await server.Client.GetFromJsonAsync<BoardPage>($"/v1/boards/{DayBoard}"))!;
        // Compared position by position, with ranks counted from 1, so order, scores and ranks are
        // checked together.
        Assert.Equal(ranked.Select((p, i) => (p.Name, p.Score, i + 1L)), top.Entries.Select(e => (e.Name, e.Score, e.Rank)));
        Assert.Equal((DayBoard, BoardPeriod.AllTime), (top.Board, top.Period));
        Assert.Equal(3, (await server.TopAsync()).Entries.Count);
        // The second of three players has exactly one neighbour on each side, so both lists can be
        // checked in full.
        var middle = await (await server.SendAsync(HttpMethod.Get, $"/v1/boards/{DayBoard}/me", ranked[1].Token)).Content.ReadFromJsonAsync<PlayerStanding>();
        Assert.Equal((ranked[1].Name, 2L), (middle!.Me!.Name, middle.Me.Rank));
        Assert.Equal([(ranked[0].Name, 1L)], middle.Above.Select(e => (e.Name, e.Rank)));
        Assert.Equal([(ranked[2].Name, 3L)], middle.Below.Select(e => (e.Name, e.Rank)));

        // Stamping with null takes the ticket out of the returned recording. What remains has to
        // equal the played recording byte for byte, so the server cannot store a re-encoded run.
        var best = (await server.Client.GetFromJsonAsync<DayBestRun>($"/v1/boards/{DayBoard}/best-run"))!;
        Assert.Equal((DayBoard, ranked[0].Name, ranked[0].Score, 1L), (best.Board, best.Entry.Name, best.Entry.Score, best.Entry.Rank));
        // As it was sent: with the ticket the run began with.
        Assert.Equal(ranked[0].Recording, RecordingTickets.Stamp(Convert.FromBase64String(best.Recording), null));
        // The whole board keeps its best run too, as it was sent.
        var boardBest = (await server.Client.GetFromJsonAsync<DayBestRun>("/v1/boards/main/best-run"))!;
        Assert.Equal(("main", ranked[0].Name, ranked[0].Score), (boardBest.Board, boardBest.Entry.Name, boardBest.Entry.Score));
        Assert.Equal(ranked[0].Recording, RecordingTickets.Stamp(Convert.FromBase64String(boardBest.Recording), null));
    }

    /// <summary>
    /// The rows hold functions, so a run is played inside its test and not while the table is
    /// built. The last value is the board where the same run is accepted.
    /// </summary>
    public static TheoryData<string, Func<(long Score, byte[] Recording)>, string> NotTheDaysRun() => new()
    {
        { "the daily run of the day before", () => DailyRecordings.Play(Day.AddDays(-1), 3).Last, "main/2026-12-23" },
        { "a normal run", NormalRun, "main" },
    };

    [Theory]
    [MemberData(nameof(NotTheDaysRun))]
    public async Task A_run_that_is_not_the_days_daily_run_is_refused_as_wrong_day_and_counts_where_it_belongs(
        string because, Func<(long Score, byte[] Recording)> run, string itsBoard)
    {
        var (score, recording) = run();
        await using var server = await ServerUnderTest.StartAsync(clock: OnTheDay());
        var token = await server.RegisterAsync();

        // The refused post comes first on purpose: the same recording must still count on its own
        // board afterwards, so a refusal may not mark it as used. The board of the 23rd is still
        // open on the 24th.
        using var toDay = await server.SubmitAsync(token, score, "day", recording, board: DayBoard);
        using var toItsBoard = await server.SubmitAsync(token, score, "its", recording, board: itsBoard);

        Assert.True(RejectionReason.WrongDay == await ReasonAsync(toDay), because);
        Assert.True(toItsBoard.StatusCode == HttpStatusCode.OK, $"{because} on {itsBoard}: {await toItsBoard.Content.ReadAsStringAsync()}");
    }

    [Fact]
    public async Task A_players_other_daily_run_is_refused_and_a_second_chance_continues_the_first()
    {
        // Each post is a score with the recording up to that point. The test needs two of them, so
        // the next line fails plainly if seed 1 no longer takes a second chance.
        var firstRun = DailyRecordings.Play(Day, 1).Posts;
        Assert.True(firstRun.Count >= 2, "the run of seed 1 takes a second chance");
        var otherRun = DailyRecordings.Play(Day, 3).Last;
        await using var server = await ServerUnderTest.StartAsync(clock: OnTheDay());
        var ana = await server.RegisterAsync("Ana");
        var bo = await server.RegisterAsync("Bo");

        // The order of these posts matters. The first death claims Ana's attempt, a different run
        // is then refused, the repeated key gets its earlier answer, and the longer recording of
        // the first run is taken as its continuation.
        using var firstDeath = await server.SubmitAsync(ana, firstRun[0].Score, "death-1", firstRun[0].Recording, board: DayBoard);
        using var another = await server.SubmitAsync(ana, otherRun.Score, "another", otherRun.Recording, board: DayBoard);
        using var retry = await server.SubmitAsync(ana, firstRun[0].Score, "death-1", firstRun[0].Recording, board: DayBoard);
        using var secondDeath = await server.SubmitAsync(ana, firstRun[1].Score, "death-2", firstRun[1].Recording, board: DayBoard);
        // Bo sends the very recording that was refused for Ana. It is accepted, so a refused
        // recording is not held against the next player.
        using var bosOwn = await server.SubmitAsync(bo, otherRun.Score, "own", otherRun.Recording, board: DayBoard);

        Assert.Equal(HttpStatusCode.OK, firstDeath.StatusCode);
        Assert.Equal(RejectionReason.DailyAttemptUsed, await ReasonAsync(another));
        Assert.Equal(new SubmissionResponse(true, true, null, null), await retry.Content.ReadFromJsonAsync<SubmissionResponse>());
        Assert.True(secondDeath.StatusCode == HttpStatusCode.OK, await secondDeath.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, bosOwn.StatusCode);
        var top = (await server.Client.GetFromJsonAsync<BoardPage>($"/v1/boards/{DayBoard}"))!;
        Assert.Contains(top.Entries, e => (e.Name, e.Score) == ("Ana", firstRun[1].Score));
        // Ana's two accepted posts make one entry, with the score of the second; Bo's is the
        // other.
        Assert.Equal(2, top.Entries.Count);
    }

    [Fact]
    public void A_days_replay_counts_the_daily_run_alone_not_the_runs_played_after_it_in_the_same_recording()
    {
        // The recording goes on past the end of the daily run, so it holds scores that do not
        // belong to the day.
        var recording = DailyRecordings.WithTheRunsAfter(Day, seed: 2, frames: 15_000);
        var simulator = new Verification.HeadlessRunSimulator();

        var everything = simulator.Replay(recording).Posted;
        var theDays = simulator.Replay(recording, Day);

        Assert.Equal(Day, theDays.Day);
        Assert.NotEmpty(theDays.Posted);
        // Without scores after the daily run the comparison below would hold trivially, so the
        // recording has to contain some.
        Assert.True(everything.Count > theDays.Posted.Count, $"{everything.Count} scores in the recording, {theDays.Posted.Count} by its daily run");
        // The day's scores have to be the first ones of the whole replay, in the same order.
        Assert.Equal(everything.Take(theDays.Posted.Count), theDays.Posted);
    }

    /// <summary>
    /// Each function gets the recordings up to the first and second death and returns the one to
    /// judge. A row that expects false changes a single thing through Copy, so the refusal can only
    /// come from that change.
    /// </summary>
    public static TheoryData<string, Func<InputRecording, InputRecording, InputRecording>, bool> Continuations() => new()
    {
        { "the same run, longer", (_, longer) => longer, true },
        { "the same recording", (shorter, _) => shorter, true },
        { "a frame changed before the first death", (_, longer) => Copy(longer, frameChanged: 10), false },
        { "another snapshot", (_, longer) => Copy(longer, snapshotChanged: true), false },
        { "an outside input left out", (_, longer) => Copy(longer, outsideLeftOut: 0), false },
        { "shorter than the attempt", (shorter, _) => Copy(shorter, frames: shorter.FrameCount - 1), false },
    };

    [Theory]
    [MemberData(nameof(Continuations))]
    public void A_later_recording_continues_an_attempt_only_as_the_same_run_played_on(
        string because, Func<InputRecording, InputRecording, InputRecording> later, bool continues)
    {
        var posts = DailyRecordings.Play(Day, 1).Posts;
        var shorter = InputRecording.FromBytes(posts[0].Recording, out _)!;
        var longer = InputRecording.FromBytes(posts[1].Recording, out _)!;
        // The row that leaves out outside input 0 would change nothing if there were none.
        Assert.NotEmpty(shorter.Outside);

        // The fingerprint is taken of the shorter recording, the attempt already made, and the
        // later one is held against it.
        Assert.True(continues == Verification.RunFingerprint.Continues(later(shorter, longer), Verification.RunFingerprint.Attempt(shorter)), because);
    }

    /// <summary>How many days after the board's day the server's clock is, and whether the board is open then.</summary>
    public static TheoryData<int, bool> DaysFromTheBoards() => new()
    {
        { -1, false },
        { 0, true },
        { 1, true },
        { 2, false },
    };

    /// <summary>
    /// With the board's day the 24th, the clock stands on the 23rd, 24th, 25th or 26th. Only the
    /// middle two are accepted.
    /// </summary>
    [Theory]
    [MemberData(nameof(DaysFromTheBoards))]
    public async Task A_days_board_takes_runs_on_its_day_and_the_next_and_refuses_others_without_a_replay(int daysAfter, bool open)
    {
        var clock = OnTheDay();
        clock.Now = clock.Now.AddDays(daysAfter);
        var simulator = new ScriptedSimulator(42);
        await using var server = await ServerUnderTest.StartAsync(simulator, clock: clock);
        var token = await server.RegisterAsync();

        // The short recording is no daily run, but the scripted simulator posts 42 for it, so the
        // clock alone decides.
        using var response = await server.SubmitAsync(token, 42, "k", Recordings.Short(), board: DayBoard);

        if (open)
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        else
            Assert.Equal(RejectionReason.DayClosed, await ReasonAsync(response));
        // A closed day has to be refused before the replay, which is the costly step: no run is
        // simulated then, and exactly one when the board is open.
        Assert.Equal(open ? 1 : 0, simulator.Runs);
    }

    [Fact]
    public async Task A_retry_after_the_day_closed_hears_what_became_of_its_run()
    {
        var clock = OnTheDay();
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(42), clock: clock);
        var token = await server.RegisterAsync();
        (await server.SubmitAsync(token, 42, "k", Recordings.Short(), board: DayBoard)).Dispose();

        // Three days later a new submission would be refused as DayClosed. The same key has to be
        // looked up before the day is checked, so that a client which missed the first answer
        // still learns that its run counted.
        clock.Now = clock.Now.AddDays(3);
        using var retry = await server.SubmitAsync(token, 42, "k", Recordings.Short(), board: DayBoard);

        Assert.Equal(new SubmissionResponse(true, true, null, null), await retry.Content.ReadFromJsonAsync<SubmissionResponse>());
    }

    [Fact]
    public async Task Equal_scores_on_a_days_board_rank_by_who_reached_them_first()
    {
        var clock = OnTheDay();
        // Each run posts 10, 30 and 50, so the score each player claims is among them. The
        // different seeds keep the recordings from being duplicates.
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(10, 30, 50), clock: clock);
        var tokens = new Dictionary<string, string>();
        foreach (var (name, score, seed) in new[] { ("Ana", 30L, 1UL), ("Bo", 50L, 2UL), ("Cy", 30L, 3UL), ("Di", 10L, 4UL) })
        {
            tokens[name] = await server.RegisterAsync(name);
            (await server.SubmitAsync(tokens[name], score, "day", Recordings.Short(seed: seed), board: DayBoard)).Dispose();
            // Separates the equal scores in time: Ana reaches 30 at 15:00 and Cy at 15:02.
            clock.Now = clock.Now.AddMinutes(1);
        }

        var top = (await server.Client.GetFromJsonAsync<BoardPage>($"/v1/boards/{DayBoard}?period=all"))!;
        var cy = (await (await server.SendAsync(HttpMethod.Get, $"/v1/boards/{DayBoard}/me", tokens["Cy"])).Content.ReadFromJsonAsync<PlayerStanding>())!;
        using var plainMe = await server.SendAsync(HttpMethod.Get, "/v1/boards/main/me", tokens["Cy"]);

        // Equal scores do not share a rank: Ana is second and Cy third, and Di follows as fourth.
        Assert.Equal(["Bo1", "Ana2", "Cy3", "Di4"], top.Entries.Select(e => $"{e.Name}{e.Rank}"));
        Assert.Equal(3, cy.Me!.Rank);
        Assert.Equal(["Bo1", "Ana2"], cy.Above.Select(e => $"{e.Name}{e.Rank}"));
        Assert.Equal(["Di4"], cy.Below.Select(e => $"{e.Name}{e.Rank}"));
        Assert.Equal(HttpStatusCode.OK, plainMe.StatusCode);
        // Cy posted to the day's board only, so the main board answers 200 but has no standing for
        // Cy.
        Assert.Null((await plainMe.Content.ReadFromJsonAsync<PlayerStanding>())!.Me);
    }

    /// <summary>
    /// Returns the first recording whose header holds a score, with that score as the claim. First
    /// throws if 20,000 frames of seed 7 yield none. The tickets are for player 1, so the test must
    /// register its player before any other.
    /// </summary>
    private static (long Score, byte[] Recording) NormalRun()
    {
        // Begun with tickets of the first player the server will register.
        var run = RecordedRunFiles.Play(seed: 7, frames: 20_000, () => ServerUnderTest.TicketAt(1, OnTheDay().GetUtcNow()))
            .First(r => InputRecording.ReadHeader(r, out _)!.Scores.Count > 0);
        return (InputRecording.ReadHeader(run, out _)!.Scores[0], run);
    }

    /// <summary>
    /// Rebuilds a recording with the requested change; arguments left out keep their part as it
    /// was. With i compared to a null index, no outside input is skipped and no frame is altered.
    /// </summary>
    private static InputRecording Copy(InputRecording recording, int? frameChanged = null, bool snapshotChanged = false, int? outsideLeftOut = null, int? frames = null)
    {
        // Copied to a new array, so flipping a bit below leaves the source recording as it was.
        var snapshot = recording.Snapshot!.ToArray();
        if (snapshotChanged)
            snapshot[^1] ^= 1;
        var copy = new InputRecording(recording.GameVersion, recording.Seed) { Snapshot = snapshot, PlayerId = recording.PlayerId };
        for (var i = 0; i < recording.Outside.Count; i++)
        {
            if (i != outsideLeftOut)
                copy.AddOutside(recording.Outside[i]);
        }
        for (var i = 0; i < (frames ?? recording.FrameCount); i++)
        {
            var input = recording[i];
            // The frame has to differ whatever it held: if keys are down the input is cleared,
            // otherwise Space is pressed. Clearing alone would leave an empty frame unchanged.
            if (i == frameChanged && input.KeysDown != 0)
                input = default;
            else if (i == frameChanged)
                input.PressKey(Platform.Key.Space);
            copy.Add(input);
        }
        return copy;
    }
}
