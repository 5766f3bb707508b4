using Loopmoji.App.Reporting;
using Loopmoji.Game;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.App;

/// <summary>
/// Whether a replay came to what its recording says: the same scores, achievements and the
/// same world hash at the end (taken, as when recording, when the run's scene is left, or
/// after the last step when it never is).
/// </summary>
public sealed class ReplayCheck
{
    private readonly World world;
    private readonly InputRecording recording;
    private ulong? hashAtUnload;

    public ReplayCheck(World world, InputRecording recording)
    {
        this.world = world;
        this.recording = recording;
        if (recording.Snapshot is not null)
            world.SceneUnloading += _ => hashAtUnload ??= GameRecordings.Hash(world);
    }

    /// <summary>Puts the comparison in the report and logs a mismatch; true when everything matches.</summary>
    public bool Matches(RunReport report)
    {
        var hash = hashAtUnload ?? GameRecordings.Hash(world);
        report.ReplayEndHash = hash.ToString("x16");
        report.RecordedEndHash = recording.EndHash.ToString("x16");
        var scores = GameRecordings.PostedScores(world);
        var achievements = world.Inputs.AchievementsReported;
        var matches = hash == recording.EndHash
            && scores.SequenceEqual(recording.Scores)
            && achievements.SequenceEqual(recording.Achievements, StringComparer.Ordinal)
            && world.Inputs.Divergence is null;
        report.ReplayMatches = matches;
        if (!matches)
            Log.Error($"The replay did not come to what was recorded: scores [{string.Join(", ", scores)}] against [{string.Join(", ", recording.Scores)}], {achievements.Count} achievements against {recording.Achievements.Count}, hash {report.ReplayEndHash} against {report.RecordedEndHash}");
        else
            Log.Info($"The replay came to what was recorded: scores [{string.Join(", ", scores)}], hash {report.ReplayEndHash}");
        return matches;
    }
}
