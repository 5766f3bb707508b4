namespace Loopmoji.Platform.Services;

/// <summary>Options of a games-service client; the defaults are what the game uses.</summary>
public sealed record GamesServiceConfig
{
    public static GamesServiceConfig Default { get; } = new();

    /// <summary>Name shown for the local player; the OS user when empty.</summary>
    public string PlayerName { get; init; } = "";
}

/// <summary>
/// The online games service as the game sees it: every call returns at once and reports
/// its outcome, where it has one, through a callback on the main thread in a later frame.
/// </summary>
public interface IGamesService
{
    void Initialize(GamesServiceConfig config);

    /// <summary>Makes this client the one <see cref="GamesService.Active"/> names.</summary>
    void Activate();

    void Authenticate(Action<bool> completed);

    void ReportProgress(string achievementId, double percent, Action<bool> completed);

    void IncrementAchievement(string achievementId, int steps, Action<bool> completed);

    void ReportScore(long score, string leaderboardId, Action<bool> completed);

    void ShowAchievementsView();

    void ShowLeaderboardView(string leaderboardId);

    /// <summary>The local player goes by <paramref name="name"/> from now on; a client without names ignores it.</summary>
    void Rename(string name)
    {
    }

    /// <summary>
    /// Claims <paramref name="claim"/> for the local player, once: the callback gets true the
    /// first time the player claims it, false after that or when the service cannot tell. A
    /// client with nowhere to remember claims answers false.
    /// </summary>
    void ClaimOnce(string claim, Action<bool> first) => MainThreadDispatcher.Shared.Post(() => first(false));
}

/// <summary>The games-service client that later calls go through, in the world on this thread.</summary>
public static class GamesService
{
    /// <summary>Creates clients; the program installs the local service, tests a fake.</summary>
    public static Func<IGamesService> Factory
    {
        get => World.Current.Services.GamesFactory;
        set => World.Current.Services.GamesFactory = value;
    }

    /// <summary>The active client as the game sees it: its completions reach the game as recorded inputs.</summary>
    public static IGamesService Active
    {
        get => World.Current.Inputs.Games(World.Current.Services.Games);
        set => World.Current.Services.Games = value;
    }

    public static IGamesService Create() => World.Current.Inputs.Games(Factory());
}

/// <summary>A client with no service behind it: sign-in fails, reports are refused.</summary>
public sealed class NullGamesService : IGamesService
{

    public void Initialize(GamesServiceConfig config)
    {
    }

    public void Activate() => GamesService.Active = this;

    public void Authenticate(Action<bool> completed) => MainThreadDispatcher.Shared.Post(completed, false);

    public void ReportProgress(string achievementId, double percent, Action<bool> completed) => MainThreadDispatcher.Shared.Post(completed, false);

    public void IncrementAchievement(string achievementId, int steps, Action<bool> completed) => MainThreadDispatcher.Shared.Post(completed, false);

    public void ReportScore(long score, string leaderboardId, Action<bool> completed) => MainThreadDispatcher.Shared.Post(completed, false);

    public void ShowAchievementsView()
    {
    }

    public void ShowLeaderboardView(string leaderboardId)
    {
    }
}
