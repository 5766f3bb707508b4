using System.Diagnostics;
using Loopmoji.Platform;

namespace Loopmoji.App;

/// <summary>
/// Where replayed worlds (the daily ghost, a watched run, --replay) keep what they write: a
/// folder each under "sandboxes" in the data folder, named after the process that made it,
/// so none is left outside the data folder and the next start removes those of a copy of
/// the game that was killed.
/// </summary>
public static class SandboxFolders
{
    public const string Name = "sandboxes";

    public static string Create(string dataFolder, string kind)
    {
        var folder = Path.Combine(dataFolder, Name, $"{kind}-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Removes the sandboxes of processes that are gone; how many it removed.</summary>
    public static int RemoveStale(string dataFolder)
    {
        var root = Path.Combine(dataFolder, Name);
        if (!Directory.Exists(root))
            return 0;
        var removed = 0;
        foreach (var folder in Directory.EnumerateDirectories(root))
        {
            if (OwnerRuns(Path.GetFileName(folder)))
                continue;
            try
            {
                Directory.Delete(folder, recursive: true);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The stale sandbox {folder} could not be removed: {e.Message}");
            }
        }
        return removed;
    }

    /// <summary>Whether the process named in "kind-pid-id" still runs; a name not of that shape is nobody's.</summary>
    private static bool OwnerRuns(string name)
    {
        var parts = name.Split('-');
        if (parts.Length != 3 || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid))
            return false;
        if (pid == Environment.ProcessId)
            return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
