using Microsoft.Data.Sqlite;

namespace Loopmoji.Platform.Services.Local;

/// <summary>
/// The games service on this computer: the OS user is the player, achievements and scores
/// live in games.db in the data folder. Achievement progress is also kept in memory, so a
/// report of what is already unlocked (the score milestones, every frame) touches nothing.
/// A database error is logged and the call reports false; the game plays on. While another
/// program holds games.db the service waits for it off the main thread: sign-in and scores
/// are answered once it opens, progress is kept and stored then (its calls report false).
/// A score that could not be written is kept and written with the next one.
/// </summary>
public sealed partial class LocalGamesService : IGamesService, IDisposable
{
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(2);

    /// <summary>How long closing waits for a held games.db to store the scores kept meanwhile.</summary>
    public static readonly TimeSpan ClosingWait = TimeSpan.FromSeconds(10);

    private static readonly Action<bool> ignoreOutcome = static _ => { };

    private readonly string databasePath;
    private readonly GamesCatalog catalog;
    private readonly TimeSpan busyTimeout;
    private readonly TimeProvider time;
    private readonly Completions completions = new();
    private readonly Dictionary<string, AchievementState> states = new(StringComparer.Ordinal);
    private readonly HashSet<string> unlocked = new(StringComparer.Ordinal);
    private readonly HashSet<string> newlyUnlocked = new(StringComparer.Ordinal);
    private readonly HashSet<string> refused = new(StringComparer.Ordinal);
    private readonly AchievementsView achievementsView;
    private readonly LeaderboardView leaderboardView;
    private readonly Dictionary<string, double> waitingProgress = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> waitingSteps = new(StringComparer.Ordinal);
    private readonly List<Action> waitingCalls = [];
    private readonly List<(long Score, string Board, DateTimeOffset At)> unsaved = [];
    private readonly CancellationTokenSource stopWaiting = new();
    private Task<SignedIn?>? opening;
    private Prefetch? prefetch;
    private GamesStore? store;
    private StoreState storeState;
    private long playerId;
    private string playerName;

    public LocalGamesService(string databasePath, GamesCatalog catalog, OverlayStyle style, TimeProvider? time = null, TimeSpan? busyTimeout = null)
    {
        this.databasePath = databasePath;
        this.catalog = catalog;
        this.time = time ?? TimeProvider.System;
        this.busyTimeout = busyTimeout ?? DefaultBusyTimeout;
        playerName = Environment.UserName;
        Toast = new UnlockToast(style, this.time);
        achievementsView = new AchievementsView(style, catalog.Achievements);
        leaderboardView = new LeaderboardView(style);
    }

    public string PlayerName => playerName;

    /// <summary>Scores stored on the leaderboard by this process.</summary>
    public int LeaderboardPosts { get; private set; }

    /// <summary>Distinct achievements unlocked for the first time by this process.</summary>
    public int AchievementsUnlocked => newlyUnlocked.Count;

    /// <summary>Statements that changed games.db.</summary>
    public int DatabaseWrites => store?.Writes ?? 0;

    public UnlockToast Toast { get; }

    public AchievementsView AchievementsView => achievementsView;

    public LeaderboardView LeaderboardView => leaderboardView;

    public bool IsUnlocked(string achievementId) => unlocked.Contains(achievementId);

    public int StepsOf(string achievementId) => states.TryGetValue(achievementId, out var state) ? state.Steps : 0;

    public void Initialize(GamesServiceConfig config)
    {
        if (config.PlayerName.Length > 0)
            playerName = config.PlayerName;
    }

    public void Activate() => GamesService.Active = this;

    public void Authenticate(Action<bool> completed)
    {
        if (!WaitsForStore(() => Authenticate(completed)))
            completions.Post(completed, TryOpen());
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> completed)
    {
        if (WaitsForStore())
        {
            waitingProgress[achievementId] = Math.Max(percent, waitingProgress.GetValueOrDefault(achievementId));
            completions.Post(completed, false);
            return;
        }
        if (unlocked.Contains(achievementId))
        {
            completions.Post(completed, true);
            return;
        }
        var achievement = Known(achievementId);
        if (achievement is null)
        {
            completions.Post(completed, false);
            return;
        }
        var steps = percent >= 100 ? achievement.Steps : (int)(Math.Max(0, percent) / 100 * achievement.Steps);
        completions.Post(completed, steps <= StepsOf(achievementId) || Save(achievement, steps));
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> completed)
    {
        if (WaitsForStore())
        {
            if (steps > 0)
                waitingSteps[achievementId] = (int)Math.Min(int.MaxValue, (long)waitingSteps.GetValueOrDefault(achievementId) + steps);
            completions.Post(completed, false);
            return;
        }
        if (unlocked.Contains(achievementId))
        {
            completions.Post(completed, true);
            return;
        }
        var achievement = Known(achievementId);
        if (achievement is null || !achievement.IsIncremental || steps <= 0)
        {
            if (achievement is { IsIncremental: false })
                Log.Error($"Achievement {achievementId} has no steps to increment");
            completions.Post(completed, false);
            return;
        }
        var reached = (int)Math.Min(achievement.Steps, (long)StepsOf(achievementId) + steps);
        completions.Post(completed, Save(achievement, reached));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        if (!IsBoard(leaderboardId))
        {
            Log.Error($"No leaderboard {leaderboardId}");
            completions.Post(completed, false);
            return;
        }
        unsaved.Add((score, leaderboardId, time.GetUtcNow()));
        if (!WaitsForStore(() => completions.Post(completed, TryOpen() && WriteUnsaved())))
            completions.Post(completed, TryOpen() && WriteUnsaved());
    }

    public void ShowAchievementsView()
    {
        TryOpen();
        achievementsView.Show(states);
    }

    public void ShowLeaderboardView(string leaderboardId)
    {
        if (!IsBoard(leaderboardId))
        {
            Log.Error($"No leaderboard {leaderboardId}");
            return;
        }
        var today = DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);
        var day = DailyBoards.DayOf(catalog.Leaderboard, leaderboardId) ?? today;
        var dayBoard = DailyBoards.Id(catalog.Leaderboard, day);
        var dayLabel = day == today ? "Today" : day.ToString("d MMM", System.Globalization.CultureInfo.InvariantCulture);
        leaderboardView.Show(
            new LeaderboardTab("All time", catalog.Leaderboard, ReadBoard(catalog.Leaderboard)),
            new LeaderboardTab(dayLabel, dayBoard, ReadBoard(dayBoard)),
            playerName,
            onDay: leaderboardId == dayBoard);
    }

    /// <summary>Renames the player's row, so its achievements and scores go with the name; a name another player here has is refused.</summary>
    public void Rename(string name)
    {
        if (name == playerName)
            return;
        if (store is null)
        {
            playerName = name;
            return;
        }
        try
        {
            if (!store.RenamePlayer(playerId, name))
            {
                Log.Error($"The name \"{name}\" belongs to another player on this computer; still playing as \"{playerName}\"");
                return;
            }
            playerName = name;
            Log.Info($"Playing as \"{name}\"");
        }
        catch (Exception e) when (IsStoreError(e))
        {
            Log.Error($"Games database: the player could not be renamed ({e.Message})");
        }
    }

    public void ClaimDailyAttempt(DateOnly day, Action<bool> first)
    {
        if (!WaitsForStore(() => ClaimDailyAttempt(day, first)))
            completions.Post(first, TryOpen() && ClaimDay(day));
    }

    public void Dispose()
    {
        if (storeState == StoreState.Waiting && unsaved.Count > 0 && opening is { } pending)
        {
            Log.Info($"Waiting up to {ClosingWait.TotalSeconds:0} s for games.db to store {unsaved.Count} scores");
            if (pending.Wait(ClosingWait) && pending.Result is { } signedIn)
                Opened(signedIn);
        }
        stopWaiting.Cancel();
        DropPrefetch();
        if (store is not null)
            WriteUnsaved();
        if (unsaved.Count > 0)
            Log.Error($"Games database {databasePath}: the scores {string.Join(", ", unsaved.Select(u => u.Score))} could not be stored before the game closed");
        store?.Dispose();
        store = null;
    }

    /// <summary>True when every kept score is written; a failure keeps the rest for the next try.</summary>
    private bool WriteUnsaved()
    {
        while (unsaved.Count > 0)
        {
            var (score, board, at) = unsaved[0];
            try
            {
                store!.AddScore(playerId, board, score, at);
            }
            catch (Exception e) when (IsStoreError(e))
            {
                Log.Error($"Games database: the score {score} was not stored yet ({e.Message}); it is kept for the next try");
                return false;
            }
            unsaved.RemoveAt(0);
            LeaderboardPosts++;
        }
        return true;
    }

    private bool ClaimDay(DateOnly day)
    {
        try
        {
            return store!.ClaimDay(playerId, day, time.GetUtcNow());
        }
        catch (Exception e) when (IsStoreError(e))
        {
            Log.Error($"Games database: the daily run of {day:yyyy-MM-dd} could not be noted ({e.Message}); it is practice");
            return false;
        }
    }

    /// <summary>The game's leaderboard, or the board of one day of it.</summary>
    private bool IsBoard(string leaderboardId) => leaderboardId == catalog.Leaderboard || DailyBoards.DayOf(catalog.Leaderboard, leaderboardId) is not null;

    private LeaderboardSnapshot? ReadBoard(string leaderboardId)
    {
        if (!TryOpen())
            return null;
        try
        {
            return new LeaderboardSnapshot(
                store!.Top(leaderboardId, LeaderboardView.TopCount),
                store.Best(playerId, leaderboardId),
                store.Recent(playerId, leaderboardId, LeaderboardView.RecentCount));
        }
        catch (Exception e) when (IsStoreError(e))
        {
            Log.Error($"Games database: the leaderboard could not be read ({e.Message})");
            return null;
        }
    }

    private AchievementDefinition? Known(string achievementId)
    {
        var achievement = catalog.Find(achievementId);
        if (achievement is null && refused.Add(achievementId))
            Log.Error($"No achievement {achievementId}");
        return achievement;
    }

    /// <summary>Stores new progress; at the goal the achievement unlocks and the toast shows it.</summary>
    private bool Save(AchievementDefinition achievement, int steps)
    {
        if (refused.Contains(achievement.Id) || !TryOpen())
            return false;
        var reached = steps >= achievement.Steps;
        var previous = states.GetValueOrDefault(achievement.Id);
        var state = new AchievementState(achievement.Id, Math.Min(steps, achievement.Steps), reached ? time.GetUtcNow() : previous?.UnlockedAt);
        try
        {
            store!.SaveAchievement(playerId, state);
        }
        catch (Exception e) when (IsStoreError(e))
        {
            // Not retried this session: the score milestones would try again every frame.
            refused.Add(achievement.Id);
            Log.Error($"Games database: progress of achievement {achievement.Id} was not stored ({e.Message})");
            return false;
        }
        states[achievement.Id] = state;
        if (reached && unlocked.Add(achievement.Id))
        {
            newlyUnlocked.Add(achievement.Id);
            Toast.Show(achievement);
        }
        return true;
    }

    private static bool IsStoreError(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;
}
