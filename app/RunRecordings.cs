using System.Globalization;
using Loopmoji.Game;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.App;

/// <summary>
/// Every run played, in the window or headless, is kept as a recording in the data folder's
/// "replays" folder (and the day's best daily run in "replays/daily" as well), named by when
/// it ended, its place in the session and its best score; the best ten and the last ten
/// stay, the rest go.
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
    public sealed record Kept(string Path, string Name, DateTime EndedUtc, int Best);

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

    /// <summary>Saves a run that posted a score (one that ended in the game-over panel), then prunes the folder; gives the bytes saved.</summary>
    public static byte[]? Keep(string dataFolder, RecordingWriter run, int sequence)
    {
        if (run.Scores.Count == 0)
            return null;
        var header = run.Header;
        var name = $"{header.RecordedAtUtc.ToString(TimeFormat, CultureInfo.InvariantCulture)}-{sequence:D4}-best{header.BestScore:D5}{Extension}";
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
                && int.TryParse(name.AsSpan(at + 5), NumberStyles.None, CultureInfo.InvariantCulture, out var best)
                && DateTime.TryParseExact(name.AsSpan(0, Math.Min(name.Length, TimeFormatLength)), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var ended))
            {
                kept.Add(new Kept(path, name, ended, best));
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
