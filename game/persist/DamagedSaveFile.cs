using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>Keeps a save file that could not be read beside the original, under a name of its own.</summary>
internal static class DamagedSaveFile
{
    /// <summary>Moves the file away and logs one error line about it.</summary>
    internal static void KeepAside(string path, string problem, DateTime utcNow)
    {
        try
        {
            var kept = FreeName(path, utcNow);
            File.Move(path, kept);
            Log.Error($"Save file {path} is damaged ({problem}); kept it as {Path.GetFileName(kept)} and went on with the default.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file {path} is damaged ({problem}) and could not be moved aside ({e.Message.ReplaceLineEndings(" ")}); went on with the default.");
        }
    }

    /// <summary>"player.darqu.damaged-20261223T101500Z", then "-2", "-3"… when that is taken.</summary>
    internal static string FreeName(string path, DateTime utcNow)
    {
        var stem = $"{path}.damaged-{utcNow:yyyyMMdd'T'HHmmss'Z'}";
        var name = stem;
        for (var n = 2; File.Exists(name) || Directory.Exists(name); n++)
            name = $"{stem}-{n}";
        return name;
    }
}
