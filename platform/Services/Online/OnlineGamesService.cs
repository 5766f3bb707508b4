using Loopmoji.Platform.Replays;

namespace Loopmoji.Platform.Services.Online;

/// <summary>
/// Puts the leaderboard server beside another games-service client: every call goes to the
/// inner client as before, and each reported score is also queued for the server with the
/// session's recording so far. The frames are copied here (milliseconds even for an hour)
/// and compressed off the main thread. With no recording the score stays local.
/// </summary>
public sealed class OnlineGamesService(IGamesService inner, OnlineLeaderboard online, Func<InputRecording?> recording) : IGamesService
{
    public IGamesService Inner => inner;

    public OnlineLeaderboard Online => online;

    public void Initialize(GamesServiceConfig config) => inner.Initialize(config);

    public void Activate()
    {
        inner.Activate();
        GamesService.Active = this;
    }

    public void Authenticate(Action<bool> completed) => inner.Authenticate(completed);

    public void ReportProgress(string achievementId, double percent, Action<bool> completed) => inner.ReportProgress(achievementId, percent, completed);

    public void IncrementAchievement(string achievementId, int steps, Action<bool> completed) => inner.IncrementAchievement(achievementId, steps, completed);

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        inner.ReportScore(score, leaderboardId, completed);
        if (recording() is { } session)
            online.Submit(leaderboardId, score, Snapshot(session));
        else
            Log.Debug($"The score {score} is not sent to the leaderboard server: this session is not recorded");
    }

    public void ShowAchievementsView() => inner.ShowAchievementsView();

    public void ShowLeaderboardView(string leaderboardId) => inner.ShowLeaderboardView(leaderboardId);

    /// <summary>The server knows the player by the name it registered with; a new name reaches it at the next start.</summary>
    public void Rename(string name) => inner.Rename(name);

    public void ClaimDailyAttempt(DateOnly day, Action<bool> first) => inner.ClaimDailyAttempt(day, first);

    /// <summary>The recording keeps growing on the main thread; the server gets it as it stands at this death.</summary>
    private static InputRecording Snapshot(InputRecording session)
    {
        var copy = new InputRecording(session.GameVersion, session.Seed);
        for (var i = 0; i < session.FrameCount; i++)
        {
            copy.Add(session[i]);
        }
        return copy;
    }
}
