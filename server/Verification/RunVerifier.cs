/*
 * Runs a submission through store lookups first and the replay after them, so a known key, an
 * unreadable or taken recording, or a used day attempt ends before any simulation. What survives
 * is replayed, compared with its day and claimed score, and handed to the repository, whose result
 * decides the final answer. Refusals go through one helper that counts and stores them, and an
 * accepted score also notifies the tops and standings. Store calls block the simulator thread and
 * are retried; a failure that outlasts the retries leaves as an exception, which the pool passes
 * to whoever awaits the submission.
 */
using System.Data.Common;
using System.Globalization;
using Loopmoji.Game;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Api;
using Loopmoji.Server.Storage;
using Loopmoji.Server.Telemetry;

namespace Loopmoji.Server.Verification;

/// <summary>
/// Verifies one submission on the calling simulator thread and stores the outcome: a claimed
/// score stands only if replaying its recording with this server's game posts it, and only
/// if that recording was not accepted on the board before, nor anywhere from another player.
/// A day's board takes only that day's daily run, one attempt per player.
/// </summary>
public sealed class RunVerifier(IRunSimulator simulator, IScoreRepository repository, BoardTops tops, BoardStandings standings, ServerMetrics metrics, ILogger<RunVerifier> log)
{
    /// <summary>
    /// Counts the first try too: a call that keeps failing runs three times, with waits of 500 and
    /// 1000 ms between.
    /// </summary>
    private const int StoreAttempts = 3;

    public Verified Verify(Submission submission)
    {
        // A retry of this key that was queued after the first had finished: the first's outcome stands.
        if (Store(() => repository.OutcomeAsync(submission.PlayerId, submission.Key)) is { } earlier)
            return new Verified(earlier, Earlier: true);
        var recording = InputRecording.FromBytes(submission.Recording, out var error);
        if (recording is null)
        {
            var refused = RecordingCheck.Refused(error);
            return Refuse(submission, refused.Reason!, refused.Message!);
        }
        var fingerprint = RunFingerprint.Of(recording);
        if (Store(() => repository.IsRecordingTakenAsync(submission.Board, submission.PlayerId, fingerprint)))
            return Refuse(submission, RejectionReason.DuplicateRecording, "this recording was accepted before");
        // A stored attempt does not end the matter by itself: a recording that continues it goes
        // on to the replay, and only one that does not is refused.
        if (submission.Day is not null
            && Store(() => repository.DayAttemptAsync(submission.Board, submission.PlayerId)) is { } attempt
            && !RunFingerprint.Continues(recording, attempt))
            return AttemptUsed(submission);

        ReplayedRun replayed;
        try
        {
            // Any exception from the replay becomes a stored refusal instead of reaching the pool,
            // so the same key gets an answer rather than a failure.
            replayed = simulator.Replay(recording, submission.Day);
        }
        catch (Exception e)
        {
            log.LogError(e, "A recording of {Frames} frames could not be replayed", recording.FrameCount);
            return Refuse(submission, RejectionReason.DamagedRecording, "the recording could not be replayed");
        }
        if (submission.Day is { } day && replayed.Day != day)
        {
            return Refuse(submission, RejectionReason.WrongDay, replayed.Day is { } other
                ? string.Create(CultureInfo.InvariantCulture, $"the recording is the daily run of {other:yyyy-MM-dd}; {submission.Board} takes the daily run of its day only")
                : $"the recording is not a daily run; {submission.Board} takes the daily run of its day only");
        }
        // The claim must equal one of the posted scores, not merely lie below the highest: with 10
        // and 25 posted, 10 stands and 20 is refused.
        if (!replayed.Posted.Contains(submission.ClaimedScore))
            return Refuse(submission, RejectionReason.ScoreNotReached, $"the replayed run never posted {submission.ClaimedScore}");

        var at = submission.ReceivedAt;
        var print = RunFingerprint.Attempt(recording);
        bool Continues(DayAttempt stored) => RunFingerprint.Continues(recording, stored);
        // The recording travels in one place only: inside the day run for a day's board, otherwise
        // in the score's own last argument.
        var dayRun = submission.Day is null ? null : new DayRun(submission.Recording, print, Continues);
        var score = new NewScore(submission.PlayerId, submission.Board, submission.ClaimedScore, submission.Key, GameVersion.Current,
            submission.Day is null ? BoardDays.Key(at) : null, at.ToUnixTimeMilliseconds(), fingerprint, dayRun, dayRun is null ? submission.Recording : null)
        {
            Ticket = new TicketRun(submission.Ticket.Nonce, print, Continues),
        };
        // The repository can still report a duplicate or a used attempt that passed above, because
        // other simulator threads may store between those lookups and this write. The last arm
        // returns the outcome found under this key, or an acceptance if none is found, marked
        // Earlier so that the pool does not count it as a verification.
        return Store(() => repository.AddScoreAsync(score)) switch
        {
            StoreResult.Stored => Accepted(submission.Board),
            StoreResult.DuplicateRecording => Refuse(submission, RejectionReason.DuplicateRecording, "this recording was accepted before"),
            StoreResult.DailyAttemptUsed => AttemptUsed(submission),
            StoreResult.TicketUsed => Refuse(submission, RejectionReason.TicketUsed, "the run's ticket went with another run before; each run needs a ticket of its own"),
            _ => new Verified(Store(() => repository.OutcomeAsync(submission.PlayerId, submission.Key)) ?? new StoredOutcome(true), Earlier: true),
        };
    }

    private Verified Accepted(string board)
    {
        // Reached only after the score is stored.
        tops.Changed(board);
        standings.Changed(board);
        return new Verified(new StoredOutcome(true));
    }

    private Verified AttemptUsed(Submission submission) =>
        Refuse(submission, RejectionReason.DailyAttemptUsed, $"{submission.Board} counts one run per player, and another of yours is on it");

    private Verified Refuse(Submission submission, string reason, string message)
    {
        metrics.Refused(reason);
        Store(async () =>
        {
            // Kept under the player and key, where the lookup at the start of Verify searches. The
            // counter has already risen by then, even if this write fails.
            await repository.AddRefusalAsync(submission.PlayerId, submission.Key, reason, message, submission.ReceivedAt.ToUnixTimeMilliseconds());
            return true;
        });
        return new Verified(new StoredOutcome(false, reason, message));
    }

    /// <summary>
    /// The simulator thread waits for the store: it has nothing else to do, and the verified
    /// result is worth a second try when the store hiccups.
    /// </summary>
    private static T Store<T>(Func<Task<T>> write)
    {
        // Has no end condition: it leaves by the return, or by an exception the filter lets
        // through, such as any on the third try.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                // Calls the delegate anew on each try, since a failed task cannot be rerun.
                // GetResult rethrows the original exception, not an AggregateException, which the
                // type filter below relies on.
                return write().GetAwaiter().GetResult();
            }
            catch (Exception e) when (attempt < StoreAttempts && e is DbException or TimeoutException)
            {
                Thread.Sleep(500 * attempt);
            }
        }
    }
}
