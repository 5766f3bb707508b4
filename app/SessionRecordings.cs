using System.Globalization;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.App;

/// <summary>
/// Every session played in the window is kept as a recording in the data folder's
/// "replays" folder, named by when it ended and the best score it posted; the best ten
/// and the last ten stay, the rest go.
/// </summary>
public static class SessionRecordings
{
    public const int KeepBest = 10;
    public const int KeepLast = 10;
    private const string Extension = ".lmr";

    public const string FolderName = "replays";

    public static string Folder => Path.Combine(DataFolder.Path, FolderName);

    /// <summary>Saves a session in which a run was played, then prunes the folder.</summary>
    public static void Keep(InputRecording recording, IReadOnlyList<int> scores, int runsBegun, DateTime endedUtc)
    {
        if (runsBegun == 0)
            return;
        var best = scores.Count == 0 ? 0 : Math.Max(0, scores.Max());
        var name = $"{endedUtc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}-best{best:D5}{Extension}";
        Replays.Save(Path.Combine(Folder, name), recording);
        Prune();
    }

    /// <summary>The recording of the best session kept, if any.</summary>
    public static string? BestFile() => Kept().OrderByDescending(k => k.Best).ThenByDescending(k => k.Name, StringComparer.Ordinal).Select(k => k.Path).FirstOrDefault();

    private static void Prune()
    {
        var kept = Kept();
        var stay = kept.OrderByDescending(k => k.Name, StringComparer.Ordinal).Take(KeepLast)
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

    private static List<(string Path, string Name, int Best)> Kept()
    {
        if (!Directory.Exists(Folder))
            return [];
        var kept = new List<(string, string, int)>();
        foreach (var path in Directory.GetFiles(Folder, "*" + Extension))
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            var at = name.LastIndexOf("-best", StringComparison.Ordinal);
            if (at > 0 && int.TryParse(name.AsSpan(at + 5), NumberStyles.None, CultureInfo.InvariantCulture, out var best))
                kept.Add((path, name, best));
        }
        return kept;
    }
}
