using Loopmoji.Game;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services;
using Loopmoji.Platform.Services.Local;

namespace Loopmoji.App;

/// <summary>
/// The kept runs' list and a chosen run played in the same window: the host swaps to a world
/// rebuilt from the run's file, with a throwaway data folder, so watching never touches the
/// player's world, saves or scores; going back puts the player's world back as it was.
/// </summary>
public sealed class Watching(GameHost host, string dataFolder, OverlayStyle style)
{
    /// <summary>What a watched run's log lines begin with: they are not the player's.</summary>
    public const string ReplayLogTag = "replay";

    private ReplaysView? view;
    private string? replayFolder;

    /// <summary>Opens the list over the player's world.</summary>
    public void OpenList()
    {
        view ??= new ReplaysView(style, run => Play(run.Path));
        view.Show(Listings(dataFolder));
    }

    /// <summary>The kept runs, the latest first, each with why it cannot be played, if it cannot.</summary>
    public static List<ReplayListing> Listings(string dataFolder)
    {
        var listings = new List<ReplayListing>();
        foreach (var kept in RunRecordings.List(dataFolder))
        {
            var recording = Replays.Read(kept.Path, out var problem);
            var other = recording is not null && recording.GameVersion != GameVersion.Current ? recording.GameVersion : null;
            if (other is not null)
                problem = $"This run was recorded by Loopmoji {other}; this is {GameVersion.Current}, which may play it differently.";
            // A file that cannot be read is still named as its name tells.
            var label = recording?.Label ?? new RunLabel(kept.Best, kept.StartedUtc, RunKind.Free);
            listings.Add(new ReplayListing(kept.Path, label, problem, other));
        }
        return listings;
    }

    /// <summary>The kept runs' labels, the latest first; with <paramref name="dayRuns"/>, the day's runs of <paramref name="today"/> only.</summary>
    public static List<RunLabel> RecentLabels(string dataFolder, bool dayRuns, DateOnly today)
    {
        var labels = new List<RunLabel>();
        foreach (var listing in Listings(dataFolder))
        {
            var label = listing.Label;
            if (!dayRuns || (label.Kind != RunKind.Free && DateOnly.FromDateTime(label.StartedUtc) == today))
                labels.Add(label);
        }
        return labels;
    }

    /// <summary>Starts playing a kept run; null, or what keeps it from playing.</summary>
    public string? Play(string path) => Play(Replays.Load(path, out var problem), path, problem);

    /// <summary>Starts playing a run that came as bytes (the world's best, from the leaderboard server), named <paramref name="source"/>.</summary>
    public string? Play(byte[] bytes, string source) => Play(Replays.FromBytes(bytes, source, out var problem), source, problem);

    private string? Play(InputRecording? recording, string path, string? problem)
    {
        if (recording is null)
        {
            Log.Error(problem!);
            return problem;
        }
        var player = host.World;
        replayFolder = SandboxFolders.Create(player.Services.DataFolder, "watch");
        WatchedReplay replay;
        try
        {
            // A seek back builds it again the same way.
            replay = new WatchedReplay(() => GameRecordings.ReplayWorld(recording, WatchedServices(player)), recording) { Ended = Stop };
        }
        catch (InvalidDataException e)
        {
            Stop();
            var message = $"cannot replay {path}: {e.Message}";
            Log.Error(message);
            return message;
        }
        // The controls are the replayed world's overlay: nothing of it is built in the player's.
        ReplayControls controls;
        using (replay.World.Enter())
        {
            controls = new ReplayControls(replay, style);
            controls.Open();
        }
        host.Watch(replay, controls);
        Log.Info($"Watching {(File.Exists(path) ? Path.GetFileName(path) : path)}");
        return null;
    }

    /// <summary>
    /// A throwaway data folder, the window's assets (their textures and sounds loaded once,
    /// not again for every run watched) and the player's volumes, where the recording brings
    /// no settings of its own; the sound device is handed over as watching begins. Its log
    /// lines carry the replay's tag.
    /// </summary>
    private WorldServices WatchedServices(World player)
    {
        var services = new WorldServices { DataFolder = replayFolder!, Resources = player.Services.Resources, LogTag = ReplayLogTag };
        services.Settings.SetInt(DeviceSettings.MusicVolumeKey, DeviceSettings.MusicVolume);
        services.Settings.SetInt(DeviceSettings.EffectsVolumeKey, DeviceSettings.EffectsVolume);
        return services;
    }

    /// <summary>Removes the watched run's folder.</summary>
    public void Stop()
    {
        if (replayFolder is null)
            return;
        try
        {
            Directory.Delete(replayFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The watched run's folder {replayFolder} could not be removed: {e.Message}");
        }
        replayFolder = null;
    }
}
