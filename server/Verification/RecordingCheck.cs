using Loopmoji.Game;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Storage;

namespace Loopmoji.Server.Verification;

/// <summary>
/// What can be refused from the recording's header alone, before it waits in the queue and
/// before any frame is unpacked: another version, more frames than a run may have, somebody
/// else's run.
/// </summary>
public static class RecordingCheck
{
    public static StoredOutcome? Refusal(byte[] recording, long playerId, LeaderboardOptions options, out RecordingHeader header)
    {
        if (!InputRecording.TryReadHeader(recording, out header))
            return new StoredOutcome(false, RejectionReason.DamagedRecording, "not a readable Loopmoji recording");
        if (header.GameVersion != GameVersion.Current)
            return new StoredOutcome(false, RejectionReason.VersionMismatch, $"recorded by Loopmoji {header.GameVersion}; this server replays {GameVersion.Current}");
        if (header.FrameCount > options.MaxFrames)
            return new StoredOutcome(false, RejectionReason.RecordingTooLong, $"{header.FrameCount} frames; at most {options.MaxFrames} are replayed");
        if (header.PlayerId is { } owner && owner != playerId)
            return new StoredOutcome(false, RejectionReason.AnotherPlayersRun, $"the run was recorded for player {owner}");
        return null;
    }
}
