using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services;

namespace Loopmoji.Game;

/// <summary>
/// The ghost of a day's run: a session recorded from a start straight into that day's run,
/// played again in a world of its own with services of its own (a data folder of its own,
/// no sound, a games service that keeps nothing), so it touches nothing of the live game.
/// </summary>
public static class DailyGhost
{
    /// <summary>Enough for the launch scene to hand over to the game scene.</summary>
    private const int MaxLaunchSteps = 600;

    /// <summary>
    /// A ghost at the first step of its day's run, ready to be stepped beside a live run that
    /// has just begun; null when its recording never reaches the day's run. Leaves no world
    /// entered: the caller enters its own again.
    /// </summary>
    public static GhostRun? Start(InputRecording recording, DateOnly day, string dataFolder)
    {
        var world = GameScenes.NewWorld(recording.Seed, new WorldServices { DataFolder = dataFolder, GamesFactory = static () => new SilentGamesService() });
        DailyRun.Begin(world, day);
        GameScenes.Start(world);
        var ghost = new GhostRun(world, recording, "Player");
        return ghost.StepUntil(static w => w.State<DailyState>().on, MaxLaunchSteps) ? ghost : null;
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
