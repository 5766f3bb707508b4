using Loopmoji.Platform.Replays;

namespace Loopmoji.Platform.Services.Online;

/// <summary>
/// Puts the leaderboard server beside another games-service client: every call goes to the
/// inner client as before, and each reported score is also queued for the server with the
/// recording of its run so far. With no recording, or a run begun offline (without a ticket),
/// the score stays local.
/// </summary>
public sealed class OnlineGamesService(IGamesService inner, OnlineLeaderboard online, Func<byte[]?> recording) : IGamesService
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
        if (recording() is not { } run)
            Log.Debug($"The score {score} is not sent to the leaderboard server: this session is not recorded");
        else if (InputRecording.ReadHeader(run, out _) is { Ticket: null })
            Log.Info($"The score {score} stays on this device: its run began while the leaderboard server was out of reach, so the server cannot verify it");
        else
            online.Submit(leaderboardId, score, run);
    }

    public void ShowAchievementsView() => inner.ShowAchievementsView();

    public void ShowLeaderboardView(string leaderboardId) => inner.ShowLeaderboardView(leaderboardId);

    /// <summary>The server knows the player by the name it registered with; a new name reaches it at the next start.</summary>
    public void Rename(string name) => inner.Rename(name);

    /// <summary>The ticket of the run being played; null when it began offline.</summary>
    public Func<byte[]?>? RunTicket { get; init; }

    /// <summary>The day a claim is of, when it is a daily run's claim of its day; such claims are the server's to decide.</summary>
    public Func<string, DateOnly?>? DayOfClaim { get; init; }

    /// <summary>
    /// A daily run begun with a ticket asks the server, which decides across the player's
    /// devices; games.db keeps the claim too. Any other claim, a run without a ticket, or no
    /// answer from the server: games.db decides.
    /// </summary>
    public void ClaimOnce(string claim, Action<bool> first)
    {
        if (DayOfClaim?.Invoke(claim) is not { } day || RunTicket?.Invoke() is not { } ticket)
        {
            inner.ClaimOnce(claim, first);
            return;
        }
        online.ClaimDay(day, ticket, answer =>
        {
            if (answer is not { } counted)
            {
                inner.ClaimOnce(claim, first);
                return;
            }
            inner.ClaimOnce(claim, static _ => { });
            first(counted);
        });
    }
}
