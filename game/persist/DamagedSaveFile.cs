using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>Keeps a save file that could not be read beside the original, with one log line about it.</summary>
internal static class DamagedSaveFile
{
    internal static void KeepAside(string path, string problem, DateTime utcNow)
    {
        var kept = DamagedFiles.TryKeepAside(path, utcNow, out var failure);
        if (kept is not null)
            Log.Error($"Save file {path} is damaged ({problem}); kept it as {Path.GetFileName(kept)} and went on with the default.");
        else
            Log.Error($"Save file {path} is damaged ({problem}) and could not be moved aside ({failure}); went on with the default.");
    }
}
