using Loopmoji.Game;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Online;

namespace Loopmoji.Server.Verification;

public sealed record Verdict(bool Accepted, string? Reason = null, string? Message = null);

/// <summary>
/// A claimed score stands only if replaying its recording with this server's game posts it.
/// Submissions queue for the one simulator without holding a thread while they wait.
/// </summary>
public sealed class RunVerifier(IRunSimulator simulator, LeaderboardOptions options, ILogger<RunVerifier> log)
{
    private readonly SemaphoreSlim turn = new(1, 1);

    public async Task<Verdict> VerifyAsync(byte[] recordingBytes, long claimedScore, CancellationToken ct)
    {
        if (InputRecording.ReadHeader(recordingBytes, out var unreadable) is not { } header)
            return new(false, RejectionReason.DamagedRecording, unreadable);
        var (version, frames) = (header.GameVersion, header.Steps);
        if (version != GameVersion.Current)
            return new(false, RejectionReason.VersionMismatch, $"recorded by Loopmoji {version}; this server replays {GameVersion.Current}");
        if (frames > options.MaxFrames)
            return new(false, RejectionReason.RecordingTooLong, $"{frames} frames; at most {options.MaxFrames} are replayed");
        var recording = InputRecording.FromBytes(recordingBytes, out var error);
        if (recording is null)
            return new(false, RejectionReason.DamagedRecording, error);

        IReadOnlyList<long> posted;
        await turn.WaitAsync(ct);
        try
        {
            posted = await Task.Run(() => simulator.PostedScores(recording), ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogError(e, "A recording of {Frames} frames could not be replayed", frames);
            return new(false, RejectionReason.DamagedRecording, "the recording could not be replayed");
        }
        finally
        {
            turn.Release();
        }
        return posted.Contains(claimedScore)
            ? new(true)
            : new(false, RejectionReason.ScoreNotReached, $"the replayed run never posted {claimedScore}");
    }
}
