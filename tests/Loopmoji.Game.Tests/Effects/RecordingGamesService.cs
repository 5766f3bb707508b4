/*
 * Collects achievement reports in a list so that tests can inspect them, and leaves the other
 * service requests empty; it receives reports only after Activate has made it the active service.
 */
using Loopmoji.Platform.Services;

namespace Loopmoji.Game.Tests.Effects;

/// <summary>A games service that only remembers the achievement reports it was given.</summary>
public sealed class RecordingGamesService : IGamesService
{
    /// <summary>
    /// Kept in order of arrival with repeats, so a test can count one report per frame.
    /// </summary>
    public List<(string Id, double Percent)> Progress { get; } = [];

    public void Initialize(GamesServiceConfig config)
    {
    }

    public void Activate() => GamesService.Active = this;

    public void Authenticate(Action<bool> completed)
    {
    }

    /// <summary>
    /// The completed callback is not invoked.
    /// </summary>
    public void ReportProgress(string achievementId, double percent, Action<bool> completed) => Progress.Add((achievementId, percent));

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
