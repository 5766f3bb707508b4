/*
 * Plays sessions with a built-in player, then has HeadlessRunSimulator replay the recordings and
 * compares the scores they post. A session of seed 7 is shared by three of the tests, while the
 * split-run test plays its own list of run files. Two tests replay recordings read back from
 * bytes, one sends them to a running server, and one replays a recording with a frame blanked.
 */
using System.Net;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Tests.Support;
using Loopmoji.Server.Verification;

namespace Loopmoji.Server.Tests;

/// <summary>The real game re-simulating recorded sessions.</summary>
public class ReplayVerificationTests
{
    private const int Frames = 60 * 60 * 3;
    private const string NoPost = "the built-in player's session posted no score (the game posts one at each death)";

    /// <summary>
    /// Played on first use and then kept, so the tests that read it pay for its 10,800 frames once.
    /// </summary>
    private static readonly Lazy<RecordedSession> Session = new(() => RecordedSession.Play(seed: 7, Frames));

    [Fact]
    public void A_replay_posts_exactly_what_the_recorded_run_posted()
    {
        var session = Session.Value;
        var bytes = session.Recording.ToBytes();

        var replayed = new HeadlessRunSimulator().Replay(InputRecordingOf(bytes)).Posted;

        Assert.Equal(session.Posted, replayed);
    }

    [Fact]
    public void Every_score_of_a_session_split_into_runs_is_reached_again_second_chances_included()
    {
        var runs = RecordedRunFiles.Play(seed: 7, frames: 40_000);
        var simulator = new HeadlessRunSimulator();
        var secondChances = 0;
        foreach (var run in runs)
        {
            // The first score listed belongs to the run itself and each later one to a second
            // chance, so a header with three scores adds two.
            var recorded = InputRecording.ReadHeader(run, out _)!.Scores;
            secondChances += recorded.Count - 1;
            Assert.Equal(recorded.Select(static s => (long)s), simulator.Replay(InputRecordingOf(run)).Posted);
        }

        // Guards the loop above, which would pass without comparing anything if no runs came back.
        Assert.True(runs.Count >= 3 && secondChances >= 1, $"{runs.Count} runs, {secondChances} second chances");
    }

    [Fact]
    public async Task A_score_the_run_posted_is_accepted_and_an_edited_one_is_not()
    {
        var session = Session.Value;
        Assert.SkipWhen(session.Posted.Count == 0, NoPost);
        var bytes = session.Recording.ToBytes();
        await using var server = await ServerUnderTest.StartAsync();
        var token = await server.RegisterAsync();

        // One above the highest posted score is a score the run never posted. It goes first, so
        // accepting the real score afterwards also shows that a refused claim does not use up the
        // recording.
        using var edited = await server.SubmitAsync(token, session.Posted.Max() + 1, "edited", bytes);
        using var real = await server.SubmitAsync(token, session.Posted[^1], "real", bytes);

        Assert.Equal(RejectionReason.ScoreNotReached, (await ProblemBody.ReadAsync(edited)).Reason);
        Assert.Equal(HttpStatusCode.OK, real.StatusCode);
    }

    [Fact]
    public void One_changed_input_before_a_death_changes_what_the_run_posts()
    {
        var session = Session.Value;
        Assert.SkipWhen(session.Posted.Count == 0, NoPost);
        var simulator = new HeadlessRunSimulator();

        // The built-in player's last presses before the first death decide how it ends; undo them one at a time.
        var changed = false;
        var tried = 0;
        // Walks back from the first post. Idle frames are passed over without counting, so the
        // limit of five applies to replays made, not to frames visited.
        for (var frame = session.FirstPostFrame; frame >= 0 && tried < 5 && !changed; frame--)
        {
            var input = session.Recording[frame];
            if (input.KeysDown == 0 && !input.PointerDown)
                continue;
            tried++;
            var replayed = simulator.Replay(session.WithFrame(frame, default)).Posted;
            changed = !replayed.SequenceEqual(session.Posted);
        }

        Assert.True(changed, $"{tried} presses undone, the run posted the same scores each time");
    }

    /// <summary>
    /// Turns the reader's null result into an exception carrying its error, so an unreadable
    /// recording fails with the reason.
    /// </summary>
    private static InputRecording InputRecordingOf(byte[] bytes) =>
        InputRecording.FromBytes(bytes, out var error) ?? throw new InvalidDataException(error);
}
