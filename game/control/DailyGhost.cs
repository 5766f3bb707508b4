using Loopmoji.Platform;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services;

namespace Loopmoji.Game;

/// <summary>
/// The ghost of a day's run: a daily run's recording played again from its snapshot in a
/// world of its own with services of its own (a data folder of its own, no sound, a games
/// service that keeps nothing, its log lines tagged), so it touches nothing of the live game.
/// </summary>
public static class DailyGhost
{
    /// <summary>What the ghost's log lines begin with: they are not the player's.</summary>
    public const string LogTag = "ghost";

    public const string SettingKey = "dailyGhost";

    /// <summary>A daily run shows the day's best run beside it (the settings screen's switch); it is only drawn, so it is the player's choice, not part of play.</summary>
    public static bool Shown
    {
        get => Settings.GetInt(SettingKey, 1) != 0;
        set => Settings.SetInt(SettingKey, value ? 1 : 0);
    }

    /// <summary>
    /// A ghost at the first step of its run, ready to be stepped beside a live run of
    /// <paramref name="day"/> that has just begun; null, with the reason, when the recording
    /// is not a daily run of that day. It shares the live game's <paramref name="resources"/>,
    /// so it loads no picture again.
    /// </summary>
    public static GhostRun? Start(InputRecording recording, DateOnly day, string dataFolder, ResourceIndex resources, out string? problem)
    {
        problem = null;
        if (recording.GameVersion != GameVersion.Current)
        {
            problem = $"it was recorded by Loopmoji {recording.GameVersion}, which may play it differently";
            return null;
        }
        if (recording.Snapshot is null)
        {
            problem = "it is a whole session, not a run";
            return null;
        }
        World world;
        try
        {
            world = GameRecordings.ReplayWorld(recording, new WorldServices { DataFolder = dataFolder, Resources = resources, GamesFactory = static () => new SilentGamesService(), LogTag = LogTag });
        }
        catch (InvalidDataException e)
        {
            problem = $"its snapshot does not fit this game ({e.Message})";
            return null;
        }
        if (world.State<DailyState>() is not { on: true } daily || daily.day != day)
        {
            problem = $"it is not a daily run of {day:yyyy-MM-dd}";
            return null;
        }
        return new GhostRun(world, recording, Tags.Player);
    }

    /// <summary>Signs in and takes every report without an answer: a ghost's death posts nowhere and logs no failure.</summary>
    private sealed class SilentGamesService : IGamesService
    {
        public void Initialize(GamesServiceConfig config)
        {
        }

        public void Activate() => GamesService.Active = this;

        public void Authenticate(Action<bool> completed) => MainThreadDispatcher.Shared.Post(() => completed(true));

        public void ReportProgress(string achievementId, double percent, Action<bool> completed)
        {
        }

        public void IncrementAchievement(string achievementId, int steps, Action<bool> completed)
        {
        }

        public void ReportScore(long score, string leaderboardId, Action<bool> completed)
        {
        }

        public void ShowAchievementsView()
        {
        }

        public void ShowLeaderboardView(string leaderboardId)
        {
        }
    }
}
