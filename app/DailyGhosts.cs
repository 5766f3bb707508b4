using System.Globalization;
using Loopmoji.Game;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.App;

/// <summary>
/// The day's best run played alongside as a ghost. A session started with --daily in the
/// window is kept in "replays/daily" when its daily run beats the one kept for that day;
/// when a daily run begins, the day's kept run plays beside it, unless the stored setting
/// "dailyGhost" is 0.
/// </summary>
public sealed class DailyGhosts(GameHost host, string dataFolder)
{
    public const string Setting = "dailyGhost";
    private const string Extension = ".lmr";

    private int started;
    private string? ghostFolder;

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, SessionRecordings.FolderName, "daily");

    /// <summary>Keeps a --daily session as the day's ghost when its daily run scored more than the one kept.</summary>
    public static void Keep(string dataFolder, InputRecording session, DateOnly day, int score)
    {
        var kept = Best(dataFolder, day);
        if (kept is { } best && best.Score >= score)
            return;
        Replays.Save(Path.Combine(Folder(dataFolder), $"{Day(day)}-best{score:D5}{Extension}"), session);
        if (kept is { } worse)
            Remove(worse.Path);
    }

    /// <summary>Called after every live step: starts the day's ghost as a daily run begins, drops it when the run is over.</summary>
    public void AfterStep()
    {
        var daily = host.World.State<DailyState>();
        if (!daily.on)
        {
            Stop();
            return;
        }
        if (daily.run == started)
            return;
        started = daily.run;
        Stop();
        if (Settings.GetInt(Setting, 1) == 0 || Best(dataFolder, daily.day) is not { } kept || !Replays.TryLoad(kept.Path, out var recording))
            return;
        ghostFolder = Directory.CreateTempSubdirectory("loopmoji-ghost-").FullName;
        host.Ghost = DailyGhost.Start(recording!, daily.day, ghostFolder);
        host.World.Enter();
        if (host.Ghost is null)
            Log.Error($"The daily run kept in {kept.Path} never reaches the day's run; no ghost is shown");
    }

    public void Stop()
    {
        host.Ghost = null;
        if (ghostFolder is null)
            return;
        try
        {
            Directory.Delete(ghostFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The ghost's folder {ghostFolder} could not be removed: {e.Message}");
        }
        ghostFolder = null;
    }

    private static (string Path, int Score)? Best(string dataFolder, DateOnly day)
    {
        var folder = Folder(dataFolder);
        if (!Directory.Exists(folder))
            return null;
        (string, int)? best = null;
        foreach (var path in Directory.GetFiles(folder, $"{Day(day)}-best*{Extension}"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (int.TryParse(name.AsSpan(name.IndexOf("-best", StringComparison.Ordinal) + 5), NumberStyles.None, CultureInfo.InvariantCulture, out var score) && (best is null || score > best.Value.Item2))
                best = (path, score);
        }
        return best;
    }

    private static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"An older daily run could not be removed: {e.Message}");
        }
    }
}
