/*
 * Checks that a run counts for the player whose ticket it began with, and that a daily run counts
 * when its ticket claimed the day. The theft tests record a run with the first player's ticket,
 * relabel copies of it for other players and submit them to a server that replays them. The
 * remaining ticket tests and the day claims use a scripted simulator, so that tickets alone decide
 * the outcome. Several tests depend on the order of registration, since the recorded run names the
 * first player's id.
 */
using System.Net;
using System.Net.Http.Json;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Tests.Support;
using Loopmoji.TestSupport;

namespace Loopmoji.Server.Tests;

/// <summary>Runs belong to the player whose ticket they began with, against the server verifying with the real game.</summary>
public class RunTicketTests
{
    /// <summary>Ana's first run with a score, begun with her tickets (she is the first player a fresh server registers).</summary>
    private static readonly Lazy<(long Score, InputRecording Run)> AnasRun = new(() =>
    {
        // The tickets are issued for player id 1 before any server exists, so a test using this
        // run has to register Ana first. A run without a score would leave nothing to steal, and
        // First throws if none has one.
        var run = RecordedRunFiles.Play(seed: 7, frames: 20_000, () => ServerUnderTest.TicketAt(1, DateTimeOffset.UtcNow))
            .First(r => InputRecording.ReadHeader(r, out _)!.Scores.Count > 0);
        return (InputRecording.ReadHeader(run, out _)!.Scores[0], InputRecording.FromBytes(run, out _)!);
    });

    /// <summary>
    /// Null stands for an accepted submission; any other status is read as a SubmissionResponse and
    /// gives its reason.
    /// </summary>
    private static async Task<string?> ReasonAsync(HttpResponseMessage response) =>
        response.StatusCode == HttpStatusCode.OK ? null : (await response.Content.ReadFromJsonAsync<SubmissionResponse>())!.Reason;

    /// <summary>The run as somebody else would send it: <paramref name="extraFrames"/> idle steps more, another player named, another ticket.</summary>
    private static byte[] Relabelled(InputRecording run, int extraFrames, long? player, byte[]? ticket)
    {
        // Everything but the player and the ticket is carried over, so a refusal comes from the
        // new labels or the added idle steps and not from lost data.
        var copy = new InputRecording(run.GameVersion, run.Seed) { Snapshot = run.Snapshot, PlayerId = player, Ticket = ticket, RecordedAtUtc = run.RecordedAtUtc };
        copy.Scores.AddRange(run.Scores);
        for (var i = 0; i < run.FrameCount; i++)
            copy.Add(run[i]);
        // Added at the end, these leave the steps that earned the score untouched while making the
        // recording's bytes differ from hers.
        for (var i = 0; i < extraFrames; i++)
            copy.Add(default);
        // Outside inputs carry their own step, so adding them after the frames does not move them.
        foreach (var input in run.Outside)
            copy.AddOutside(input);
        return copy.ToBytes();
    }

    /// <summary>
    /// The 2 is Bo's id as the second player registered. While Ana's ticket stays in the file the
    /// reason is AnotherPlayersRun, whoever the recording names, so renaming does not help. With
    /// Bo's own ticket the reason becomes ScoreNotReached: the score does not carry over to another
    /// ticket.
    /// </summary>
    public static TheoryData<string, Func<InputRecording, byte[], byte[]>, string> Thefts() => new()
    {
        { "her file as it is", (run, _) => run.ToBytes(), RejectionReason.AnotherPlayersRun },
        { "an idle step more, named for the thief", (run, _) => Relabelled(run, 1, 2, run.Ticket), RejectionReason.AnotherPlayersRun },
        { "an idle step more, naming nobody", (run, _) => Relabelled(run, 1, null, run.Ticket), RejectionReason.AnotherPlayersRun },
        { "naming nobody, without her ticket", (run, _) => Relabelled(run, 0, null, null), RejectionReason.NoTicket },
        { "with a ticket of the thief's own", (run, bosTicket) => Relabelled(run, 0, null, bosTicket), RejectionReason.ScoreNotReached },
        { "an idle step more and a ticket of the thief's own", (run, bosTicket) => Relabelled(run, 1, 2, bosTicket), RejectionReason.ScoreNotReached },
    };

    [Theory]
    [MemberData(nameof(Thefts))]
    public async Task A_run_taken_before_its_player_sends_it_is_refused_for_the_thief_and_accepted_for_her(
        string how, Func<InputRecording, byte[], byte[]> steal, string reason)
    {
        var (score, run) = AnasRun.Value;
        await using var server = await ServerUnderTest.StartAsync();
        // Ana first and Bo second, to get the ids 1 and 2 that the recorded run and the theft rows
        // use.
        var ana = await server.RegisterAsync("Ana");
        var bo = await server.RegisterAsync("Bo");

        // The thief sends first, so the owner's acceptance below shows that a refused theft does
        // not mark the run as taken. With ticketed set to false the file goes out as it was made,
        // which the row without a ticket needs.
        using var thief = await server.SubmitAsync(bo, score, "stolen", steal(run, server.Ticket(ServerUnderTest.PlayerId(bo))), ticketed: false);
        using var owner = await server.SubmitAsync(ana, score, "mine", run.ToBytes());

        Assert.True(reason == await ReasonAsync(thief), $"{how}: {await thief.Content.ReadAsStringAsync()}");
        Assert.True(owner.StatusCode == HttpStatusCode.OK, await owner.Content.ReadAsStringAsync());
        Assert.Equal([("Ana", score)], (await server.TopAsync()).Entries.Select(e => (e.Name, e.Score)));
    }

    [Fact]
    public async Task A_run_accepted_for_its_player_is_refused_for_anyone_else_however_relabelled()
    {
        var (score, run) = AnasRun.Value;
        await using var server = await ServerUnderTest.StartAsync();
        var ana = await server.RegisterAsync("Ana");
        var others = new[] { await server.RegisterAsync("Bo"), await server.RegisterAsync("Cy") };
        // Accepted before the others try, the reverse of the theft test: here the server already
        // holds the run when the copies arrive.
        using (var accepted = await server.SubmitAsync(ana, score, "mine", run.ToBytes()))
            Assert.Equal(HttpStatusCode.OK, accepted.StatusCode);

        foreach (var (other, i) in others.Select((o, i) => (o, i)))
        {
            var id = ServerUnderTest.PlayerId(other);
            // Four copies for each player: the file untouched, one with an idle step and the
            // sender's id, one naming nobody, and one with the sender's own ticket.
            foreach (var copy in new[] { run.ToBytes(), Relabelled(run, 1, id, run.Ticket), Relabelled(run, 1, null, run.Ticket), Relabelled(run, 1, id, server.Ticket(id)) })
            {
                // A new key for each copy, so that none is answered as a retry of an earlier
                // submission.
                using var refused = await server.SubmitAsync(other, score, $"copy-{i}-{Guid.NewGuid():N}", copy, ticketed: false);
                // Asks for some reason without saying which, as it can differ from copy to copy.
                Assert.NotNull(await ReasonAsync(refused));
            }
        }
        Assert.Equal([("Ana", score)], (await server.TopAsync()).Entries.Select(e => (e.Name, e.Score)));
    }

    [Fact]
    public async Task A_run_without_a_ticket_is_refused_with_a_reason_the_player_can_read()
    {
        // The claimed score matches the simulator's 42, which leaves the missing ticket as the
        // cause of the refusal.
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(42));
        var token = await server.RegisterAsync();

        using var refused = await server.SubmitAsync(token, 42, "offline", Recordings.Short(), ticketed: false);

        var answer = (await refused.Content.ReadFromJsonAsync<SubmissionResponse>())!;
        Assert.Equal((false, RejectionReason.NoTicket), (answer.Accepted, answer.Reason));
        Assert.Contains("without a ticket", answer.Message);
    }

    [Fact]
    public async Task A_ticket_goes_with_one_run_and_its_second_chances_and_still_verifies_after_a_restart()
    {
        // The test owns the folder, so the database outlives the first server and can be opened by
        // the second.
        var folder = Directory.CreateTempSubdirectory("loopmoji-server-").FullName;
        var database = Path.Combine(folder, "leaderboard.db");
        try
        {
            var simulator = new ScriptedSimulator(42);
            byte[] ticket;
            string token;
            // The block disposes this server before the next one starts on the same database,
            // which is what makes it a restart.
            await using (var before = await ServerUnderTest.StartAsync(simulator, databasePath: database))
            {
                token = await before.RegisterAsync();
                using var issued = await before.SendAsync(HttpMethod.Post, "/v1/tickets", token);
                var answer = (await issued.Content.ReadFromJsonAsync<TicketResponse>())!;
                ticket = System.Buffers.Text.Base64Url.DecodeFromChars(answer.Ticket);
                // Some time has passed since the ticket was issued, so slightly under 24 hours
                // remain; the lower bound leaves an hour of slack.
                Assert.InRange(answer.ExpiresAt - DateTimeOffset.UtcNow, TimeSpan.FromHours(23), TimeSpan.FromHours(24));
            }

            await using var after = await ServerUnderTest.StartAsync(simulator, databasePath: database);
            var run = Recordings.Short(frames: 120, seed: 5, ticket: ticket);
            // Sent below as another run, in spite of its name. It shares the seed, the ticket and
            // the length of 240 frames with the continued recording and is still refused, so those
            // alone do not make a second chance.
            var secondChance = Recordings.Short(frames: 240, seed: 5, ticket: ticket);
            using var first = await after.SubmitAsync(token, 42, "run", run);
            // Has the 120 frames of the first run followed by 120 idle ones, so it begins exactly
            // as the run already accepted with this ticket.
            using var continued = await after.SubmitAsync(token, 42, "second-chance", RecordingTickets.Stamp(ContinuedFrom(run, 120), ticket));
            using var another = await after.SubmitAsync(token, 42, "another-run", secondChance, ticketed: false);

            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
            Assert.Equal(HttpStatusCode.OK, continued.StatusCode);
            Assert.Equal(RejectionReason.TicketUsed, await ReasonAsync(another));
        }
        finally
        {
            // Pooled connections can keep the database file open, which would make deleting the
            // folder fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The run played on for <paramref name="more"/> idle steps, as a second chance's recording holds its first part.</summary>
    private static byte[] ContinuedFrom(byte[] run, int more)
    {
        var recording = InputRecording.FromBytes(run, out _)!;
        var longer = new InputRecording(recording.GameVersion, recording.Seed) { Ticket = recording.Ticket };
        for (var i = 0; i < recording.FrameCount; i++)
            longer.Add(recording[i]);
        for (var i = 0; i < more; i++)
            longer.Add(default);
        return longer.ToBytes();
    }

    [Fact]
    public async Task A_ticket_signed_with_another_key_or_expired_is_refused()
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(42));
        var token = await server.RegisterAsync();
        var id = ServerUnderTest.PlayerId(token);
        // Issued for the right player at the current time, so the signing key is the only thing
        // wrong with it.
        var forged = new Tickets.RunTickets(new byte[32], TimeSpan.FromHours(24)).Issue(id, DateTimeOffset.UtcNow);
        // Issued two days ago, so a lifetime of 24 hours ended a day before the test.
        var expired = ServerUnderTest.TicketAt(id, DateTimeOffset.UtcNow.AddDays(-2));

        using var withForged = await server.SubmitAsync(token, 42, "forged", Recordings.Short(ticket: forged));
        using var withExpired = await server.SubmitAsync(token, 42, "expired", Recordings.Short(seed: 2, ticket: expired));

        Assert.Equal(RejectionReason.InvalidTicket, await ReasonAsync(withForged));
        Assert.Equal(RejectionReason.InvalidTicket, await ReasonAsync(withExpired));
    }
}

/// <summary>A daily run claims its day with its ticket as it begins: the first ticket to claim the day is the run that counts.</summary>
public class DayClaimTests
{
    /// <summary>
    /// Gives three answers: true or false when the claim was accepted, telling whether this ticket
    /// holds the day, and null when it was refused.
    /// </summary>
    private static async Task<bool?> FirstAsync(HttpResponseMessage answer)
    {
        using (answer)
            return answer.StatusCode == HttpStatusCode.OK ? (await answer.Content.ReadFromJsonAsync<DayClaimResponse>())!.First : null;
    }

    [Fact]
    public async Task The_days_board_counts_the_run_whose_ticket_claimed_the_day_first_and_no_unclaimed_run()
    {
        // Fixes today as 2026-12-24, the day that the claims and the board below name.
        var clock = new FakeClock(new DateTimeOffset(2026, 12, 24, 15, 0, 0, TimeSpan.Zero));
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(42), clock: clock);
        var ana = await server.RegisterAsync("Ana");
        var bo = await server.RegisterAsync("Bo");
        // Ana's two tickets stand for two runs begun on the same day; the claims below rely on
        // their being different.
        var (first, second, bosOwn) = (server.Ticket(ServerUnderTest.PlayerId(ana)), server.Ticket(ServerUnderTest.PlayerId(ana)), server.Ticket(ServerUnderTest.PlayerId(bo)));

        // The first claim takes the day and a second ticket does not replace it. Repeating the
        // first ticket still answers true, so a client may ask again. Ana's ticket sent by Bo, and
        // a claim for two days earlier, are refused outright.
        Assert.True(await FirstAsync(await server.ClaimDayAsync(ana, "2026-12-24", first)));
        Assert.False(await FirstAsync(await server.ClaimDayAsync(ana, "2026-12-24", second)));
        Assert.True(await FirstAsync(await server.ClaimDayAsync(ana, "2026-12-24", first)));
        Assert.Null(await FirstAsync(await server.ClaimDayAsync(bo, "2026-12-24", first)));
        Assert.Null(await FirstAsync(await server.ClaimDayAsync(ana, "2026-12-22", first)));

        // Sent before the counted run, while the board is still empty, so it is refused because
        // its ticket lost the day and not because a score is already there.
        using var practice = await server.SubmitAsync(ana, 42, "practice", Recordings.Short(seed: 2, ticket: second), board: "main/2026-12-24", ticketed: false);
        using var unclaimed = await server.SubmitAsync(bo, 42, "unclaimed", Recordings.Short(seed: 3, ticket: bosOwn), board: "main/2026-12-24", ticketed: false);
        using var counted = await server.SubmitAsync(ana, 42, "counted", Recordings.Short(seed: 1, ticket: first), board: "main/2026-12-24", ticketed: false);

        Assert.Equal(RejectionReason.DailyAttemptUsed, (await practice.Content.ReadFromJsonAsync<SubmissionResponse>())!.Reason);
        // Bo's earlier attempt with Ana's ticket gave him no claim, so the message says that he
        // has none.
        Assert.Contains("no run of yours did", (await unclaimed.Content.ReadFromJsonAsync<SubmissionResponse>())!.Message);
        Assert.Equal(HttpStatusCode.OK, counted.StatusCode);
    }
}
