/*
 * Submits recordings swollen with save-file answers and expects a refusal as out of bounds. One
 * test uses made-up recordings and checks that the problem names the bound that was broken. The
 * other takes a genuine daily run, pads it at its last step or, through Spread, in each step, and
 * checks that the padded run does not become the day's best. The unpadded run is then accepted,
 * which shows that the padding was the reason for the refusal.
 */
using System.Net;
using Loopmoji.Game;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Api;
using Loopmoji.Server.Tests.Support;
using Loopmoji.TestSupport;

namespace Loopmoji.Server.Tests;

/// <summary>Recordings past the bounds of their outside inputs, against the real game's server: refused before they are held, never a day's best run.</summary>
public class RecordingBoundsTests
{
    /// <summary>
    /// This day, the board's name and the clock below have to agree, or the daily run would not
    /// belong to the board it is sent to.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 12, 24);
    private const string DayBoard = "main/2026-12-24";

    private static FakeClock OnTheDay() => new(new DateTimeOffset(2026, 12, 24, 15, 0, 0, TimeSpan.Zero));

    /// <summary>A save file's answer as large as the old reader took, and one as large as the game's bound.</summary>
    private static OutsideInput Ignorable(int bytes, int step) => new(step, OutsideChannel.SavedFile, "player.darqu", new byte[bytes]);

    /// <summary>
    /// The rows hold functions, so a recording is built when its case runs. The first would decode
    /// to 163,840 × 65,536 = 10,737,418,240 bytes. The last value is the part of the problem's
    /// detail that names the broken bound.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Hostile() => new()
    {
        { "one step and 163,840 save-file answers of 64 KB (10.7 GB decoded)", () => HostileRecordings.Bomb(GameVersion.Current, 163_840, 1 << 16), "1024 bytes" },
        { "one step and 100,000 save-file answers of 4 bytes", () => HostileRecordings.Bomb(GameVersion.Current, 100_000, 4), "in step 1" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task A_recording_that_would_decode_past_its_bounds_is_refused_with_the_bound_it_broke(string what, Func<byte[]> make, string bound)
    {
        await using var server = await ServerUnderTest.StartAsync();
        var token = await server.RegisterAsync();

        using var answer = await server.SubmitAsync(token, 1, "bomb", make());

        // The status is checked with the body as its message, so a failure shows what the server
        // said.
        Assert.True(answer.StatusCode == HttpStatusCode.UnprocessableEntity, $"{what}: {await answer.Content.ReadAsStringAsync()}");
        var problem = await ProblemBody.ReadAsync(answer);
        Assert.Equal(RejectionReason.OutOfBounds, problem.Reason);
        Assert.Contains(bound, problem.Detail);
    }

    public static TheoryData<string, int, bool> Appended() => new()
    {
        { "25,000 answers of 64 KB at its last step", 1 << 16, true },
        { "25,000 answers of 1 KB at its last step", 1 << 10, true },
        { "an answer of 1 KB in every step", 1 << 10, false },
    };

    [Theory]
    [MemberData(nameof(Appended))]
    public async Task A_real_daily_run_carrying_thousands_of_ignorable_answers_is_refused_and_never_the_days_best_run(string what, int bytes, bool atTheEnd)
    {
        // The claim is the score the run really reached, so the padded copy cannot be refused for
        // a wrong score.
        var (score, clean) = DailyRecordings.Play(Day, 3).Last;
        var real = InputRecording.FromBytes(clean, out _)!;
        var padded = atTheEnd
            ? HostileRecordings.WithCopies(real, Ignorable(bytes, real.FrameCount), 25_000)
            : Spread(real, bytes);
        await using var server = await ServerUnderTest.StartAsync(clock: OnTheDay());
        var token = await server.RegisterAsync();

        using (var refused = await server.SubmitAsync(token, score, "padded", padded, board: DayBoard))
        {
            Assert.True(refused.StatusCode == HttpStatusCode.UnprocessableEntity, $"{what}: {await refused.Content.ReadAsStringAsync()}");
            Assert.Equal(RejectionReason.OutOfBounds, (await ProblemBody.ReadAsync(refused)).Reason);
        }
        // Asked between the two submissions: after the clean run is accepted the board would have
        // a best run whatever became of the padded one.
        using (var none = await server.Client.GetAsync($"/v1/boards/{DayBoard}/best-run"))
            Assert.Equal(Problems.TypePrefix + Problems.NoRun, (await ProblemBody.ReadAsync(none)).Type);
        // The same run goes under another key, so it is a submission of its own and not a repeat
        // of the refused one.
        using var accepted = await server.SubmitAsync(token, score, "clean", clean, board: DayBoard);
        Assert.Equal(HttpStatusCode.OK, accepted.StatusCode);
    }

    /// <summary>The run with a save-file answer more in every step: within the bounds of a step, not of a recording.</summary>
    private static byte[] Spread(InputRecording real, int bytes)
    {
        // Builds a new recording with the real one's header, hash and scores, then interleaves the
        // inputs and answers step by step.
        var padded = new InputRecording(real.GameVersion, real.Seed) { Snapshot = real.Snapshot, RecordedAtUtc = real.RecordedAtUtc, EndHash = real.EndHash };
        padded.Scores.AddRange(real.Scores);
        var next = 0;
        for (var step = 0; step < real.FrameCount; step++)
        {
            padded.Add(real[step]);
            // Frames count from 0 and the steps of answers from 1: at frame 0 the real answers up
            // to step 1 are copied, then the extra one for step 1. The answers thus stay in
            // ascending order of step.
            while (next < real.Outside.Count && real.Outside[next].Step <= step + 1)
                padded.AddOutside(real.Outside[next++]);
            padded.AddOutside(Ignorable(bytes, step + 1));
        }
        // Copies any real answers that lie beyond the last frame, so that nothing of the run is
        // lost.
        while (next < real.Outside.Count)
            padded.AddOutside(real.Outside[next++]);
        return padded.ToBytes();
    }
}
