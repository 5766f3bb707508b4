using Loopmoji.Server.Storage;

namespace Loopmoji.Server.Verification;

/// <summary>
/// An API node's side of the durable queue: a submission is written to it, and the request
/// waits for the outcome a worker stores under the player's key. A client that hangs up, or a
/// node that dies, leaves the row to be verified; the retry finds the outcome or the row.
/// </summary>
public sealed class QueuedVerifiers(PostgresVerificationQueue queue, IScoreRepository repository, LeaderboardOptions options) : IVerifiers, IVerifierStatus
{
    private static readonly TimeSpan retryAfter = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan workersSeenWithin = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan firstPause = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan longestPause = TimeSpan.FromMilliseconds(250);

    /// <summary>Every so many polls without an outcome, the row is looked for too.</summary>
    private const int PollsPerRowCheck = 16;

    public async Task<Admission> OfferAsync(Submission submission, CancellationToken ct) =>
        await queue.AddAsync(submission, options.QueueLength, NewcomerPlaces, options.WaitingPerAddress, ct) switch
        {
            Queued.Full => new Admission.QueueFull(retryAfter),
            Queued.TooManyFromAddress => new Admission.TooManyWaiting(retryAfter),
            var queued => new Admission.Taken(OutcomeAsync(submission, ct), Retry: queued == Queued.AlreadyThere),
        };

    private int NewcomerPlaces => options.QueueLength - options.QueueLength * options.QueuePercentKeptForKnownPlayers / 100;

    public async Task<string?> NotReadyAsync(CancellationToken ct) =>
        await queue.WorkersSeenAsync(workersSeenWithin, ct) > 0 ? null : $"no verifier worker was seen in the last {workersSeenWithin.TotalSeconds} s";

    private async Task<Verified> OutcomeAsync(Submission submission, CancellationToken ct)
    {
        var pause = firstPause;
        for (var polls = 1; ; polls++)
        {
            if (await repository.OutcomeAsync(submission.PlayerId, submission.Key, ct) is { } outcome)
                return new Verified(outcome);
            if (polls % PollsPerRowCheck == 0 && !await queue.HoldsAsync(submission.PlayerId, submission.Key, ct)
                && await repository.OutcomeAsync(submission.PlayerId, submission.Key, ct) is null)
                throw new InvalidOperationException($"the submission {submission.Key} of player {submission.PlayerId} left the queue without an outcome");
            await Task.Delay(pause, ct);
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, longestPause.Ticks));
        }
    }
}
