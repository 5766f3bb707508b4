using Loopmoji.Game;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Storage;

namespace Loopmoji.Server.Verification;

/// <summary>
/// What can be refused from the recording's header alone, before it waits in the queue and
/// before it is held: another version, more frames than a run may have, somebody else's run,
/// then an outside input past its bound, found by decoding it once without keeping anything.
/// </summary>
public static class RecordingCheck
{
    public static StoredOutcome? Refusal(byte[] recording, long playerId, LeaderboardOptions options, out RecordingHeader header)
    {
        // Nobody reads the header of a refused recording.
        header = null!;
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
        return null;
    }

    /// <summary>The refusal for a recording that would not read, with the reader's own message.</summary>
    public static StoredOutcome Refused(string? problem) => InputRecording.IsOutOfBounds(problem)
        ? new StoredOutcome(false, RejectionReason.OutOfBounds, problem)
        : new StoredOutcome(false, RejectionReason.DamagedRecording, problem ?? "not a readable Loopmoji recording");
}
