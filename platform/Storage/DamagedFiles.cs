using System.Globalization;

namespace Loopmoji.Platform;

/// <summary>A file the game cannot read is renamed, never deleted, so nothing is lost.</summary>
public static class DamagedFiles
{
    /// <summary>Moves <paramref name="path"/> to "name.damaged-UTC-timestamp" beside it and returns the new path.</summary>
    public static string KeepAside(string path)
    {
        var kept = TryKeepAside(path, DateTime.UtcNow, out var failure);
        if (kept is null)
            Log.Error($"Could not keep the damaged file {path} aside: {failure}");
        return kept ?? path;
    }

    /// <summary>Moves the file to a free "damaged" name; null, with the reason, when it cannot be moved.</summary>
    public static string? TryKeepAside(string path, DateTime utcNow, out string? failure)
    {
        failure = null;
        try
        {
            var target = FreeName(path, utcNow);
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message.ReplaceLineEndings(" ");
            return null;
        }
    }

    /// <summary>"player.darqu.damaged-20261223T101500Z", then "-2", "-3"… when that is taken.</summary>
    public static string FreeName(string path, DateTime utcNow)
    {
        var stem = $"{path}.damaged-{utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        var name = stem;
        for (var n = 2; File.Exists(name) || Directory.Exists(name); n++)
            name = $"{stem}-{n}";
        return name;
    }
}
