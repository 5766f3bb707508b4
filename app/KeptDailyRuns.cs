using System.Globalization;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.App;

/// <summary>
/// The best daily run of each day, kept in "replays/daily" of the data folder as
/// "yyyy-MM-dd-bestNNNNN.lmr": the recording a later daily run of that day plays as its ghost.
/// </summary>
public static class KeptDailyRuns
{
    public static string Folder(string dataFolder) => Path.Combine(RunRecordings.Folder(dataFolder), "daily");

    /// <summary>A kept run: its file and the best score it posted.</summary>
    public sealed record Kept(string Path, int Score);

    /// <summary>Keeps a daily run of <paramref name="day"/> (its header and its bytes) when it posted a better score than the run kept for that day.</summary>
    public static void Keep(string dataFolder, RecordingHeader run, byte[] recording, DateOnly day)
    {
        if (run.Scores.Count == 0)
            return;
        var score = run.BestScore;
        var kept = Best(dataFolder, day);
        if (kept is not null && kept.Score >= score)
            return;
        Replays.Save(Path.Combine(Folder(dataFolder), $"{Day(day)}-best{score:D5}{RunRecordings.Extension}"), recording);
        if (kept is not null)
            Remove(kept.Path);
    }

    /// <summary>The run kept for <paramref name="day"/>, if there is one.</summary>
    public static Kept? Best(string dataFolder, DateOnly day)
    {
        var folder = Folder(dataFolder);
        if (!Directory.Exists(folder))
            return null;
        Kept? best = null;
        var prefix = $"{Day(day)}-best";
        foreach (var path in Directory.GetFiles(folder, $"{prefix}*{RunRecordings.Extension}"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            // A pipe or an empty file named like a kept run is no run: it would hang or fail the ghost.
            if (int.TryParse(name.AsSpan(prefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score) && (best is null || score > best.Score) && DataFiles.HasBytes(path))
                best = new Kept(path, score);
        }
        return best;
    }

    private static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"An older daily run could not be removed: {e.Message}");
        }
    }
}
