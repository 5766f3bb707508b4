using Loopmoji.Game;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Online;

namespace Loopmoji.App;

/// <summary>
/// The day's best run played alongside a daily run as a ghost: the player's own kept run of
/// that day, or the world's best from the leaderboard server when it scored more. The ghost
/// starts as the daily run begins (the world's best when its answer arrives, stepped up to
/// the live run first) and goes when the run is over; the settings screen's "Daily ghost"
/// switch (stored as "dailyGhost") turns it off.
/// </summary>
public sealed class DailyGhosts(GameHost host)
{
    private int started;
    private int liveSteps;
    private int shownScore;
    private string? ghostFolder;
    private volatile Arrival? arrived;

    /// <summary>The decoding of the world's best run last fetched, on a background task; it is taken after the next live step once done.</summary>
    public Task? Decoding { get; private set; }

    /// <summary>Asks the leaderboard server for a day's best run; null without a server. The answer comes on the main thread.</summary>
    public Action<DateOnly, Action<DayBestRun?>>? FetchWorldBest { get; init; }

    /// <summary>Called after every live step: starts the day's ghost as a daily run begins, drops it when the run is over.</summary>
    public void AfterStep()
    {
        var daily = host.World.State<DailyState>();
        if (!daily.on)
        {
            Stop();
            return;
        }
        if (daily.run != started)
            Begin(daily);
        else
            liveSteps++;
        if (Interlocked.Exchange(ref arrived, null) is { } answer && answer.Run == started)
            TakeWorldBest(answer, daily.day);
    }

    private void Begin(DailyState daily)
    {
        started = daily.run;
        liveSteps = 0;
        shownScore = 0;
        arrived = null;
        Stop();
        if (!DailyGhost.Shown)
            return;
        var dataFolder = host.World.Services.DataFolder;
        if (KeptDailyRuns.Best(dataFolder, daily.day) is { } kept)
        {
            if (Replays.Load(kept.Path, out var problem) is not { } recording)
                Log.Error($"The daily run kept for the ghost is not shown: {problem}");
            else if (Show(recording, daily.day, kept.Path))
                shownScore = kept.Score;
        }
        var run = daily.run;
        // The answer only waits here: the ghost starts after a live step, never inside one.
        // Its recording is decoded on a background task: a long run takes a while, and the main thread draws.
        FetchWorldBest?.Invoke(daily.day, best =>
        {
            if (best is not null && best.Entry.Score > shownScore)
                Decoding = Task.Run(() => arrived = Decode(run, best));
        });
    }

    /// <summary>A day's best run as the server sent it, decoded (or what is wrong with it).</summary>
    private sealed record Arrival(int Run, DayBestRun Best, InputRecording? Recording, string? Error);

    private static Arrival Decode(int run, DayBestRun best)
    {
        try
        {
            var recording = InputRecording.FromBytes(Convert.FromBase64String(best.Recording), out var error);
            return new Arrival(run, best, recording, error);
        }
        catch (FormatException e)
        {
            return new Arrival(run, best, null, e.Message);
        }
    }

    private void TakeWorldBest(Arrival arrival, DateOnly day)
    {
        var (best, recording, error) = (arrival.Best, arrival.Recording, arrival.Error);
        if (best.Entry.Score <= shownScore)
            return;
        var source = $"the world's best run of {day:yyyy-MM-dd} ({best.Entry.Name}, {best.Entry.Score})";
        if (recording is null)
        {
            Log.Error($"The leaderboard server sent {source} damaged ({error}); the ghost stays as it was");
            return;
        }
        var previous = (host.Ghost, ghostFolder);
        (host.Ghost, ghostFolder) = (null, null);
        if (!Show(recording, day, source))
        {
            (host.Ghost, ghostFolder) = previous;
            return;
        }
        Discard(previous.ghostFolder);
        host.Ghost!.StepTo(liveSteps);
        shownScore = (int)Math.Min(best.Entry.Score, int.MaxValue);
        Log.Info($"The ghost is {source}");
    }

    private bool Show(InputRecording recording, DateOnly day, string source)
    {
        var folder = SandboxFolders.Create(host.World.Services.DataFolder, "ghost");
        var ghost = DailyGhost.Start(recording, day, folder, host.World.Services.Resources, out var problem);
        if (ghost is null)
        {
            Log.Error($"No ghost from {source}: {problem}");
            Discard(folder);
            return false;
        }
        host.Ghost = ghost;
        ghostFolder = folder;
        return true;
    }

    public void Stop()
    {
        host.Ghost = null;
        Discard(ghostFolder);
        ghostFolder = null;
    }

    private static void Discard(string? folder)
    {
        if (folder is null)
            return;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The ghost's folder {folder} could not be removed: {e.Message}");
        }
    }
}
