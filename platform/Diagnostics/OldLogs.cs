using System.Globalization;

namespace Loopmoji.Platform;

/// <summary>A log file a day would fill the disk in time: logs of runs begun more than 30 days ago are removed.</summary>
public static class OldLogs
{
    public const int KeptDays = 30;

    private const string Stamp = "yyyyMMdd'T'HHmmss'Z'";

    /// <summary>The name of the log begun at <paramref name="begun"/> by process <paramref name="processId"/>.</summary>
    public static string FileName(DateTime begun, int processId) =>
        $"loopmoji-{begun.ToString(Stamp, CultureInfo.InvariantCulture)}-{processId}.log";

    /// <summary>
    /// Removes the logs begun before the last <see cref="KeptDays"/> days, going by the time in
    /// their names; files of other names are the player's and stay.
    /// </summary>
    public static void Prune(string folder, DateTime now)
    {
        var oldest = now.AddDays(-KeptDays);
        foreach (var file in Directory.EnumerateFiles(folder, "loopmoji-*.log"))
        {
            var name = Path.GetFileName(file);
            if (name.Length < 26 || !DateTime.TryParseExact(name[9..25], Stamp, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var begun) || begun >= oldest)
                continue;
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Still open by another copy of the game, or not ours to delete: the next start tries again.
            }
        }
    }
}
