/*
 * Posts runs to a server started by the running test and checks the HTTP answer, the boards read
 * back and how many replays were done. ScriptedSimulator is given the scores its runs post, so
 * against a script of 42 a claim of 42 holds and one of 43 does not. A test first registers
 * players for their tokens, submits under a token and a key, then reads the top list or the
 * player's own standing. Tests that must cross a limit set it low through the Leaderboard
 * settings.
 */
using System.Net;
using System.Net.Http.Json;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Api;
using Loopmoji.Server.Tests.Support;

namespace Loopmoji.Server.Tests;

public class ScoreSubmissionTests
{
    [Fact]
    public async Task A_score_the_replay_posted_is_stored_and_ranked()
    {
        // Both claims, 42 and 12, have to be in the one script, since this simulator replays the
        // runs of both players.
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(12, 42));
        var ana = await server.RegisterAsync("Ana");
        var bo = await server.RegisterAsync("Bo");

        // Both players use the key run-1, which must not clash, as a key belongs to its player.
        // The seeds differ so that the recordings do: one recording sent by a second player would
        // be refused as a duplicate.
        using (var response = await server.SubmitAsync(ana, 42, "run-1", Recordings.Short(seed: 1)))
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(new SubmissionResponse(true, false, null, null), await response.Content.ReadFromJsonAsync<SubmissionResponse>());
        }
        (await server.SubmitAsync(bo, 12, "run-1", Recordings.Short(seed: 2))).Dispose();

        var top = await server.TopAsync();
        Assert.Equal([("Ana", 42L, 1L), ("Bo", 12L, 2L)], top.Entries.Select(e => (e.Name, e.Score, e.Rank)));
        var standing = await (await server.SendAsync(HttpMethod.Get, "/v1/boards/main/me", bo)).Content.ReadFromJsonAsync<PlayerStanding>();
        Assert.Equal(2, standing!.Me!.Rank);
        Assert.Equal("Ana", Assert.Single(standing.Above).Name);
        Assert.Empty(standing.Below);
    }

    /// <summary>Sizes about a bound of 2048 bytes, of each remainder by three, so the Base64 text ends with no padding, one or two.</summary>
    [Theory]
    [InlineData(171, false)]
    [InlineData(2046, false)]
    [InlineData(2047, false)]
    [InlineData(2048, false)]
    [InlineData(2049, true)]
    [InlineData(2050, true)]
    [InlineData(2051, true)]
    public async Task A_recording_is_too_large_only_past_the_bound(int bytes, bool tooLarge)
    {
        // Text length alone cannot tell the sizes apart: 2047, 2048 and 2049 bytes all become 2732
        // Base64 characters, with two, one and no padding signs. The bound therefore holds exactly
        // only if the padding is counted.
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(42), new Dictionary<string, string?> { ["Leaderboard:MaxRecordingBytes"] = "2048" });
        var token = await server.RegisterAsync();

        // Zero bytes are no valid recording, so sizes within the bound are refused too, only later
        // and as a refused run. That is why the problem type is compared and not just success or
        // failure.
        using var response = await server.SubmitAsync(token, 42, "k", new byte[bytes]);

        var problem = await ProblemBody.ReadAsync(response);
        Assert.Equal(tooLarge ? Problems.TypePrefix + Problems.RecordingTooLarge : Problems.TypePrefix + Problems.RunRefused, problem.Type);
    }

    /// <summary>
    /// The rows are a label, the bytes sent, the claimed score and the reason expected, for a
    /// simulator that posts 42 and a limit of 1000 frames. In the last row the final byte is
    /// missing as well; it must still count as too long, so the frame count has to be judged before
    /// the frames are read.
    /// </summary>
    public static TheoryData<string, byte[], long, string> Refusals() => new()
    {
        { "a score the replay never posted", Recordings.Short(), 43, RejectionReason.ScoreNotReached },
        { "another game version", Recordings.Short(version: "0.0.9"), 42, RejectionReason.VersionMismatch },
        { "not a recording", "hello, server"u8.ToArray(), 42, RejectionReason.DamagedRecording },
        { "a truncated recording", Recordings.Short()[..12], 42, RejectionReason.DamagedRecording },
        { "a byte flipped inside", Flipped(Recordings.Short(), 9), 42, RejectionReason.DamagedRecording },
        { "more frames than are replayed", Recordings.Short(frames: 1001), 42, RejectionReason.RecordingTooLong },
        { "more frames than are replayed, told by a header before frames cut short", Recordings.Short(frames: 1001)[..^1], 42, RejectionReason.RecordingTooLong },
    };

    /// <summary>
    /// The accepted side of the frame limit: 1000 frames pass where the 1001 of the refusal rows do
    /// not.
    /// </summary>
    [Fact]
    public async Task A_recording_of_as_many_frames_as_are_replayed_is_verified()
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(42), new Dictionary<string, string?> { ["Leaderboard:MaxFrames"] = "1000" });
        var token = await server.RegisterAsync();

        using var response = await server.SubmitAsync(token, 42, "k", Recordings.Short(frames: 1000));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_run_that_does_not_hold_up_is_refused_with_the_reason(string because, byte[] recording, long claimed, string reason)
    {
        var simulator = new ScriptedSimulator(42);
        await using var server = await ServerUnderTest.StartAsync(simulator, new Dictionary<string, string?> { ["Leaderboard:MaxFrames"] = "1000" });
        var token = await server.RegisterAsync();

        using var response = await server.SubmitAsync(token, claimed, "k", recording);

        // Assert.True is used for its message, so a failure shows the row's label.
        Assert.True(response.StatusCode == HttpStatusCode.UnprocessableEntity, because);
        var answer = await response.Content.ReadFromJsonAsync<SubmissionResponse>();
        Assert.Equal(reason, answer!.Reason);
        Assert.False(answer.Accepted);
        Assert.Empty((await server.TopAsync()).Entries);
        // Only a score that was not reached takes a replay to find out. The other reasons must be
        // settled before the simulator is started, which keeps bad input cheap.
        Assert.Equal(reason == RejectionReason.ScoreNotReached ? 1 : 0, simulator.Runs);
    }

    [Fact]
    public async Task A_resent_submission_is_counted_once()
    {
        var simulator = new ScriptedSimulator(42);
        await using var server = await ServerUnderTest.StartAsync(simulator);
        var token = await server.RegisterAsync();

        (await server.SubmitAsync(token, 42, "same-key", Recordings.Short(seed: 1))).Dispose();
        // The first answer was awaited, so this copy meets a stored outcome. The six sent together
        // below meet one another while the run may still be in progress, which is the harder case.
        using var again = await server.SubmitAsync(token, 42, "same-key", Recordings.Short(seed: 1));
        var together = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => server.SubmitAsync(token, 42, "other-key", Recordings.Short(seed: 2))));

        Assert.Equal(new SubmissionResponse(true, true, null, null), await again.Content.ReadFromJsonAsync<SubmissionResponse>());
        var answers = await Task.WhenAll(together.Select(r => r.Content.ReadFromJsonAsync<SubmissionResponse>()));
        Assert.All(answers, a => Assert.True(a!.Accepted));
        // Which of the six counts as the first is left open; exactly one may say it is not a
        // duplicate.
        Assert.Single(answers, a => !a!.Duplicate);
        Assert.Equal(2, server.StoredScores());
        // Eight submissions under two keys cost two replays, so copies arriving together must
        // share one instead of each starting its own.
        Assert.Equal(2, simulator.Runs);
    }

    /// <summary>
    /// Functions and not ready strings, because the real token exists only once the test has
    /// registered a player. The second row keeps the token up to and including its dot and swaps
    /// the rest; the third puts digits in front, so a token starting "1." would start "9991.".
    /// </summary>
    public static TheoryData<string, Func<string, string?>> Forgeries() => new()
    {
        { "no token", _ => null },
        { "another secret", token => token[..(token.IndexOf('.') + 1)] + "AAAA" },
        { "an unknown player", token => "999" + token },
        { "not a token", _ => "garbage" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task Only_a_registered_token_can_submit(string because, Func<string, string?> forge)
    {
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(42));
        var token = await server.RegisterAsync();

        using var response = await server.SubmitAsync(forge(token)!, 42, "k", Recordings.Short());
        // Reading one's own standing needs the token as much as submitting does.
        using var standing = await server.SendAsync(HttpMethod.Get, "/v1/boards/main/me", forge(token));

        Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, because);
        Assert.Equal(HttpStatusCode.Unauthorized, standing.StatusCode);
    }

    [Theory]
    [InlineData("bad board!", "k", "AAAA", HttpStatusCode.BadRequest)]
    [InlineData("main", "", "AAAA", HttpStatusCode.BadRequest)]
    [InlineData("main", "k", "not base64 at all", HttpStatusCode.BadRequest)]
    [InlineData("main", "k", null, HttpStatusCode.RequestEntityTooLarge)]
    public async Task Malformed_submissions_are_refused_before_any_replay(string board, string key, string? recording, HttpStatusCode expected)
    {
        var simulator = new ScriptedSimulator(42);
        await using var server = await ServerUnderTest.StartAsync(simulator, new Dictionary<string, string?> { ["Leaderboard:MaxRecordingBytes"] = "1024" });
        var token = await server.RegisterAsync();
        // Attribute arguments must be constants, so null in the row stands for this text: 2048
        // bytes against a bound of 1024.
        recording ??= Convert.ToBase64String(new byte[2048]);

        // Sent by hand because the board name and the raw recording text have to be malformed
        // here.
        using var response = await server.SendAsync(HttpMethod.Post, "/v1/scores", token, JsonContent.Create(new ScoreSubmission(board, 42, key, recording)));

        Assert.Equal(expected, response.StatusCode);
        Assert.Equal(0, simulator.Runs);
    }

    [Fact]
    public async Task The_daily_board_starts_afresh_each_utc_day()
    {
        // One minute before midnight UTC, so the two minutes added later give 00:01 of the next
        // day.
        var clock = new FakeClock(new DateTimeOffset(2026, 12, 23, 23, 59, 0, TimeSpan.Zero));
        await using var server = await ServerUnderTest.StartAsync(new ScriptedSimulator(30, 20), clock: clock);
        var token = await server.RegisterAsync();

        (await server.SubmitAsync(token, 30, "yesterday", Recordings.Short(seed: 1))).Dispose();
        clock.Now = clock.Now.AddMinutes(2);
        (await server.SubmitAsync(token, 20, "today", Recordings.Short(seed: 2))).Dispose();

        using var standing = await server.SendAsync(HttpMethod.Get, $"/v1/boards/main/me?period={BoardPeriod.Daily}", token);
        var me = (await standing.Content.ReadFromJsonAsync<PlayerStanding>())!;
        var daily = await server.TopAsync(period: BoardPeriod.Daily);

        // The second score is the lower one on purpose: all time must stay at 30 while the new day
        // shows 20. With a higher second score both boards would show the same and prove nothing.
        Assert.Equal(30, Assert.Single((await server.TopAsync(period: BoardPeriod.AllTime)).Entries).Score);
        Assert.Equal((BoardPeriod.Daily, 20L), (daily.Period, Assert.Single(daily.Entries).Score));
        // A missing own entry becomes 0 here and fails the comparison, not with a null reference.
        Assert.Equal((BoardPeriod.Daily, 20L), (me.Period, me.Me?.Score ?? 0));
    }

    private static byte[] Flipped(byte[] bytes, int index)
    {
        var copy = bytes.ToArray();
        // Flipping all eight bits guarantees a different byte whatever was there, for example 0x0F
        // becomes 0xF0. The work is done on a copy, so the caller's array stays whole.
        copy[index] ^= 0xFF;
        return copy;
    }
}
