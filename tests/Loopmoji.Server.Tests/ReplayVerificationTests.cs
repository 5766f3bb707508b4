using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Tests.Support;
using Loopmoji.Server.Verification;
using Microsoft.Extensions.Logging.Abstractions;

namespace Loopmoji.Server.Tests;

/// <summary>The real game re-simulating recorded sessions.</summary>
public class ReplayVerificationTests
{
    private const int Frames = 60 * 60 * 3;
    private const string NoPost = "the built-in player's session posted no score (the game posts one at each death)";

    private static readonly Lazy<RecordedSession> Session = new(() => RecordedSession.Play(seed: 7, Frames));

    private static RunVerifier Verifier() => new(new HeadlessRunSimulator(), new LeaderboardOptions(), NullLogger<RunVerifier>.Instance);

    [Fact]
    public void A_replay_posts_exactly_what_the_recorded_run_posted()
    {
        var session = Session.Value;
        var bytes = session.Recording.ToBytes();

        var replayed = new HeadlessRunSimulator().PostedScores(InputRecordingOf(bytes));

        Assert.Equal(session.Posted, replayed);
    }

    [Fact]
    public async Task Every_score_of_a_session_split_into_runs_is_accepted_second_chances_included()
    {
        var runs = RecordedRunFiles.Play(seed: 7, frames: 40_000);
        var verifier = Verifier();
        var scores = 0;
        var secondChances = 0;
        foreach (var run in runs)
        {
            var posted = InputRecording.ReadHeader(run, out _)!.Scores;
            secondChances += posted.Count - 1;
            foreach (var score in posted)
            {
                Assert.True((await verifier.VerifyAsync(run, score, default)).Accepted, $"score {score}");
                scores++;
            }
        }

        Assert.True(runs.Count >= 3 && secondChances >= 1, $"{runs.Count} runs, {secondChances} second chances");
        Assert.True(scores >= 5, $"{scores} scores");
    }

    [SkippableFact]
    public async Task Every_score_the_run_posted_is_accepted_and_an_edited_one_is_not()
    {
        var session = Session.Value;
        Skip.If(session.Posted.Count == 0, NoPost);
        var bytes = session.Recording.ToBytes();
        var verifier = Verifier();

        foreach (var score in session.Posted.Distinct())
            Assert.True((await verifier.VerifyAsync(bytes, score, default)).Accepted, $"score {score}");
        var edited = await verifier.VerifyAsync(bytes, session.Posted.Max() + 1, default);

        Assert.Equal(RejectionReason.ScoreNotReached, edited.Reason);
    }

    [SkippableFact]
    public void One_changed_input_before_a_death_changes_what_the_run_posts()
    {
        var session = Session.Value;
        Skip.If(session.Posted.Count == 0, NoPost);
        var simulator = new HeadlessRunSimulator();

        // The built-in player's last presses before the first death decide how it ends; undo them one at a time.
        var changed = false;
        var tried = 0;
        for (var frame = session.FirstPostFrame; frame >= 0 && tried < 5 && !changed; frame--)
        {
            var input = session.Recording[frame];
            if (input.KeysDown == 0 && !input.PointerDown)
                continue;
            tried++;
            var replayed = simulator.PostedScores(session.WithFrame(frame, default));
            changed = !replayed.SequenceEqual(session.Posted);
        }

        Assert.True(changed, $"{tried} presses undone, the run posted the same scores each time");
    }

    private static InputRecording InputRecordingOf(byte[] bytes) =>
        InputRecording.FromBytes(bytes, out var error) ?? throw new InvalidDataException(error);
}
