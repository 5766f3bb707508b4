namespace Loopmoji.Server.Verification;

/// <summary>
/// A score waiting for verification. It holds the recording as it came, compressed (tens of
/// bytes to a few kilobytes); the frames are unpacked only by the simulator that plays them.
/// </summary>
public sealed class Submission(
    long playerId, string address, string board, DateOnly? day, string key, long claimedScore, byte[] recording, int frames, DateTimeOffset receivedAt)
{
    private readonly TaskCompletionSource<Verified> outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public long PlayerId => playerId;

    public string Address => address;

    public string Board => board;

    /// <summary>The day of a day's board; null for any other board.</summary>
    public DateOnly? Day => day;

    public string Key => key;

    public long ClaimedScore => claimedScore;

    public byte[] Recording => recording;

    public int Frames => frames;

    public DateTimeOffset ReceivedAt => receivedAt;

    /// <summary>Whether the player has had a score accepted before: such a player's runs have places of their own in the queue.</summary>
    public bool Known { get; init; }

    /// <summary>The valid ticket of the submitting player the run began with.</summary>
    public required Tickets.RunTicket Ticket { get; init; }

    /// <summary>Completes once the outcome is stored, whether or not anybody still waits for it.</summary>
    public Task<Verified> Outcome => outcome.Task;

    public void Complete(Verified done) => outcome.TrySetResult(done);

    public void Fail(Exception error) => outcome.TrySetException(error);
}

/// <summary>A submission's stored outcome; Earlier when it was stored before, under the same key by a retry that got there first.</summary>
public sealed record Verified(Storage.StoredOutcome Outcome, bool Earlier = false);
