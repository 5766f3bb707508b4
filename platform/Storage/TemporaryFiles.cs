using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Loopmoji.Platform;

/// <summary>
/// The temporary files of atomic writes, ".NAME.PID.GUID.tmp". One left by a copy of the
/// game that was killed mid-write is stale: its process is gone, or it is over an hour old.
/// </summary>
public static partial class TemporaryFiles
{
    private static readonly TimeSpan oldAge = TimeSpan.FromHours(1);

    public static string NameFor(string path, int processId, Guid id) =>
        $".{Path.GetFileName(path)}.{processId}.{id:N}.tmp";

    /// <summary>Removes the stale temporary files in <paramref name="folder"/>; returns how many went.</summary>
    public static int RemoveStale(string folder, DateTime utcNow)
    {
        if (!Directory.Exists(folder))
            return 0;
        string[] candidates;
        try
        {
            candidates = Directory.GetFiles(folder, ".*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The folder {folder} could not be searched for stale temporary files: {e.Message}");
            return 0;
        }
        var removed = 0;
        foreach (var path in candidates)
        {
            var match = Pattern().Match(Path.GetFileName(path));
            if (!match.Success || !IsStale(path, int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), utcNow))
                continue;
            try
            {
                File.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The stale temporary file {path} could not be removed: {e.Message}");
            }
        }
        return removed;
    }

    private static bool IsStale(string path, int processId, DateTime utcNow)
    {
        if (utcNow - File.GetLastWriteTimeUtc(path) > oldAge)
            return true;
        if (processId == Environment.ProcessId)
            return false;
        try
        {
            using var process = Process.GetProcessById(processId);
            return process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return true;
        }
    }

    [GeneratedRegex(@"^\..+\.(\d{1,9})\.[0-9a-f]{32}\.tmp$")]
    private static partial Regex Pattern();
}
