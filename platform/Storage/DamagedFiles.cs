namespace Loopmoji.Platform;

/// <summary>A file the game cannot read is renamed, never deleted, so nothing is lost.</summary>
public static class DamagedFiles
{
    /// <summary>Moves <paramref name="path"/> to "name.damaged-UTC-timestamp" beside it and returns the new path.</summary>
    public static string KeepAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(target); n++)
            target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep the damaged file {path} aside: {e.Message}");
            return path;
        }
        return target;
    }
}
