using System.Globalization;
using Loopmoji.Game;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.App;

/// <summary>
/// Every run played (its Play pressed), in the window or headless, however it was left, is
/// kept as a recording in the data folder's "replays" folder (and the day's best daily run in
/// "replays/daily" as well), named by when it began, its place in the session and its best
/// score (the score it ended at when it posted none, below zero too); the best ten and the
/// last ten stay, the rest go.
/// </summary>
public static class RunRecordings
{
    public const int KeepBest = 10;
    public const int KeepLast = 10;
    public const string Extension = ".lmr";
    private const string TimeFormat = "yyyyMMdd'T'HHmmss'.'fff'Z'";
    private const int TimeFormatLength = 20;

    public const string FolderName = "replays";

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>A kept run, as its name tells it.</summary>
    public sealed record Kept(string Path, string Name, DateTime StartedUtc, int Best);

    /// <summary>Records <paramref name="world"/> run by run, keeping each run as it ends; a daily run may become its day's ghost.</summary>
    public static RunRecorder Recorder(World world, string dataFolder)
    {
        var sequence = 0;
        return new RunRecorder(world, GameRecordings.Options, run =>
        {
            // The run's own state still holds while its recording finishes: the next scene is not built yet.
            if (Keep(dataFolder, run, ++sequence) is { } saved && world.State<DailyState>() is { on: true } daily)
                KeptDailyRuns.Keep(dataFolder, run.Header, saved, daily.day);
        });
    }

    /// <summary>Saves a run that was played (a scene left before its Play is no run), then prunes the folder; gives the bytes saved.</summary>
    public static byte[]? Keep(string dataFolder, RecordingWriter run, int sequence)
    {
        var header = run.Header;
        if (header.Label is not { } label)
            return null;
        var name = $"{label.StartedUtc.ToString(TimeFormat, CultureInfo.InvariantCulture)}-{sequence:D4}-best{header.BestScore:D5}{Extension}";
        var bytes = run.ToBytes();
        Replays.Save(Path.Combine(Folder(dataFolder), name), bytes);
        Prune(dataFolder);
        return bytes;
    }

    /// <summary>The kept runs, the latest first.</summary>
    public static List<Kept> List(string dataFolder)
    {
        var folder = Folder(dataFolder);
        if (!Directory.Exists(folder))
            return [];
        var kept = new List<Kept>();
        foreach (var path in Directory.GetFiles(folder, "*" + Extension))
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            var at = name.LastIndexOf("-best", StringComparison.Ordinal);
            if (at > 0
                && DataFiles.HasBytes(path)
                && int.TryParse(name.AsSpan(at + 5), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var best)
                && DateTime.TryParseExact(name.AsSpan(0, Math.Min(name.Length, TimeFormatLength)), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var started))
            {
                kept.Add(new Kept(path, name, started, best));
            }
        }
        kept.Sort(static (a, b) => string.CompareOrdinal(b.Name, a.Name));
        return kept;
    }

    private static void Prune(string dataFolder)
    {
        var kept = List(dataFolder);
        var stay = kept.Take(KeepLast)
            .Concat(kept.OrderByDescending(k => k.Best).ThenByDescending(k => k.Name, StringComparer.Ordinal).Take(KeepBest))
            .Select(k => k.Path)
            .ToHashSet();
        foreach (var file in kept)
        {
            if (stay.Contains(file.Path))
                continue;
            try
            {
                File.Delete(file.Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"An old recording could not be removed: {e.Message}");
            }
        }
    }
}
