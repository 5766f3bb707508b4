using Loopmoji.Game;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Storage;
using Loopmoji.Server.Tickets;

namespace Loopmoji.Server.Verification;

/// <summary>
/// What can be refused from the recording's header alone, before it waits in the queue and
/// before it is held: another version, more frames than a run may have, somebody else's run
/// (by the player it names), damage or an outside input past its bound (found by decoding it
/// once without keeping anything), then a run begun without a valid ticket of the player.
/// </summary>
public static class RecordingCheck
{
    public static StoredOutcome? Refusal(
        byte[] recording, long playerId, LeaderboardOptions options, RunTickets tickets, DateTimeOffset now, out RecordingHeader header, out RunTicket ticket)
    {
        // Nobody reads the header or the ticket of a refused recording.
        header = null!;
        ticket = null!;
        if (InputRecording.ReadHeader(recording, out var unreadable) is not { } read)
            return Refused(unreadable);
        header = read;
        if (header.GameVersion != GameVersion.Current)
            return new StoredOutcome(false, RejectionReason.VersionMismatch, $"recorded by Loopmoji {header.GameVersion}; this server replays {GameVersion.Current}");
        if (header.FrameCount > options.MaxFrames)
            return new StoredOutcome(false, RejectionReason.RecordingTooLong, $"{header.FrameCount} frames; at most {options.MaxFrames} are replayed");
        if (header.PlayerId is { } owner && owner != playerId)
            return new StoredOutcome(false, RejectionReason.AnotherPlayersRun, $"the run was recorded for player {owner}");
        if (InputRecording.Check(recording, out var problem) is null)
            return Refused(problem);
        if (header.Ticket is not { } ticketBytes)
            return new StoredOutcome(false, RejectionReason.NoTicket, "the run began without a ticket from this server (offline), so it counts on the device's own board only");
        if (tickets.Read(ticketBytes, now, out var invalid) is not { } valid)
            return new StoredOutcome(false, RejectionReason.InvalidTicket, $"the run is refused: {invalid}");
        if (valid.PlayerId != playerId)
            return new StoredOutcome(false, RejectionReason.AnotherPlayersRun, $"the run began with a ticket of player {valid.PlayerId}");
        ticket = valid;
        return null;
    }

    /// <summary>The refusal for a recording that would not read, with the reader's own message.</summary>
    public static StoredOutcome Refused(string? problem) => InputRecording.IsOutOfBounds(problem)
        ? new StoredOutcome(false, RejectionReason.OutOfBounds, problem)
        : new StoredOutcome(false, RejectionReason.DamagedRecording, problem ?? "not a readable Loopmoji recording");
}
