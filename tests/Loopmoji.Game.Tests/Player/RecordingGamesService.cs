/*
 * Stands in for a games service and keeps what it is sent in lists that tests can read. Calls are
 * recorded at once, but their success answers go through the shared MainThreadDispatcher, so a
 * callback runs only when that queue does.
 */
using Loopmoji.Platform.Services;

namespace Loopmoji.Game.Tests.Player;

/// <summary>A games service that accepts everything on the next frame and remembers what it was sent.</summary>
public sealed class RecordingGamesService : IGamesService
{
    public List<string> Unlocks { get; } = [];

    public List<(string Id, int Steps)> Increments { get; } = [];

    public List<long> Scores { get; } = [];

    public void Initialize(GamesServiceConfig config)
    {
    }

    /// <summary>
    /// Replaces whichever service was active, so later calls through GamesService.Active land in
    /// these lists.
    /// </summary>
    public void Activate() => GamesService.Active = this;

    public void Authenticate(Action<bool> completed) => MainThreadDispatcher.Shared.Post(() => completed(true));

    public void ReportProgress(string achievementId, double percent, Action<bool> completed)
    {
        // The percentage is not kept, so a partial report looks the same as a full unlock.
        Unlocks.Add(achievementId);
        MainThreadDispatcher.Shared.Post(() => completed(true));
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> completed)
    {
        Increments.Add((achievementId, steps));
        MainThreadDispatcher.Shared.Post(() => completed(true));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        // The leaderboard id is dropped, so scores for different boards share one list in call
        // order.
        Scores.Add(score);
        MainThreadDispatcher.Shared.Post(() => completed(true));
    }

    public void ShowAchievementsView()
    {
    }

    public void ShowLeaderboardView(string leaderboardId)
    {
    }
}
