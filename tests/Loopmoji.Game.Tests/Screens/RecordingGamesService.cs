/*
 * Lets tests see which requests reach the games service. FakeGamesService puts an instance in
 * GamesService.Active, and each recorded request becomes one line in Calls, in the order made.
 * Tests compare these lines as exact text, so a change of wording here breaks them.
 */
using Loopmoji.Platform.Services;

namespace Loopmoji.Game.Tests.Screens;

/// <summary>A games service that only writes down what the game asked of it.</summary>
internal sealed class RecordingGamesService : IGamesService
{
    public List<string> Calls { get; } = [];

    public void Initialize(GamesServiceConfig config)
    {
    }

    public void Activate() => GamesService.Active = this;

    /// <summary>
    /// The callback is not invoked, here or in the methods below that take one.
    /// </summary>
    public void Authenticate(Action<bool> completed)
    {
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> completed) => Calls.Add($"unlock {achievementId} {percent}");

    public void IncrementAchievement(string achievementId, int steps, Action<bool> completed) => Calls.Add($"increment {achievementId} {steps}");

    public void ReportScore(long score, string leaderboardId, Action<bool> completed) => Calls.Add($"score {score} {leaderboardId}");

    public void ShowAchievementsView() => Calls.Add("achievements view");

    public void ShowLeaderboardView(string leaderboardId) => Calls.Add("leaderboard view " + leaderboardId);

    public void Rename(string name) => Calls.Add("rename " + name);
}
