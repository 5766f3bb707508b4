using Microsoft.Data.Sqlite;

namespace Loopmoji.Platform.Services.Local;

/// <summary>
/// The games service on this computer: the OS user is the player, achievements and scores
/// live in games.db in the data folder. Achievement progress is also kept in memory, so a
/// report of what is already unlocked (the score milestones, every frame) touches nothing.
/// A database error is logged and the call reports false; the game plays on. While another
/// program holds games.db the service waits for it off the main thread: sign-in and scores
/// are answered once it opens, progress is kept and stored then (its calls report false).
/// Once open, every write goes to games.db on the service's writer thread, in order; a score
/// or progress that could not be written is kept there and written later.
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
    private readonly Dictionary<string, AchievementState> states = new(StringComparer.Ordinal);
    private readonly HashSet<string> unlocked = new(StringComparer.Ordinal);
    private readonly HashSet<string> newlyUnlocked = new(StringComparer.Ordinal);
    private readonly HashSet<string> refused = new(StringComparer.Ordinal);
    private readonly AchievementsView achievementsView;
    private readonly LeaderboardView leaderboardView;
    private readonly Dictionary<string, double> waitingProgress = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> waitingSteps = new(StringComparer.Ordinal);
    private readonly List<Action> waitingCalls = [];
    private readonly List<UnsavedScore> unsaved = [];
    private readonly Dictionary<string, LeaderboardSnapshot> lastRead = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopWaiting = new();
    private Task<SignedIn?>? opening;
    private Prefetch? prefetch;
    private GamesWriter? writer;
    private StoreState storeState;
    private int leaderboardPosts;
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
    public int LeaderboardPosts => Volatile.Read(ref leaderboardPosts);

    /// <summary>Distinct achievements unlocked for the first time by this process.</summary>
    public int AchievementsUnlocked => newlyUnlocked.Count;

    /// <summary>Statements that changed games.db.</summary>
    public int DatabaseWrites => writer?.Writes ?? 0;

    public UnlockToast Toast { get; }

    public AchievementsView AchievementsView => achievementsView;

    public LeaderboardView LeaderboardView => leaderboardView;

    public bool IsUnlocked(string achievementId) => unlocked.Contains(achievementId);

    public int StepsOf(string achievementId) => states.TryGetValue(achievementId, out var state) ? state.Steps : 0;

    /// <summary>Blocks until every call so far is answered: its completion is then with the dispatcher (tests).</summary>
    internal void AwaitAnswers() => writer?.AwaitAnswers();

    public void Initialize(GamesServiceConfig config)
    {
        if (config.PlayerName.Length > 0)
            playerName = config.PlayerName;
    }

    public void Activate() => GamesService.Active = this;

    public void Authenticate(Action<bool> completed)
    {
        if (!WaitsForStore(() => Authenticate(completed)))
            Answer(completed, TryOpen());
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> completed)
    {
        if (WaitsForStore())
        {
            waitingProgress[achievementId] = Math.Max(percent, waitingProgress.GetValueOrDefault(achievementId));
            MainThreadDispatcher.Shared.Post(completed, false);
            return;
        }
        if (unlocked.Contains(achievementId))
        {
            Answer(completed, true);
            return;
        }
        var achievement = Known(achievementId);
        if (achievement is null)
        {
            Answer(completed, false);
            return;
        }
        var steps = percent >= 100 ? achievement.Steps : (int)(Math.Max(0, percent) / 100 * achievement.Steps);
        if (steps <= StepsOf(achievementId))
            Answer(completed, true);
        else
            Save(achievement, steps, completed);
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> completed)
    {
        if (WaitsForStore())
        {
            if (steps > 0)
                waitingSteps[achievementId] = (int)Math.Min(int.MaxValue, (long)waitingSteps.GetValueOrDefault(achievementId) + steps);
            MainThreadDispatcher.Shared.Post(completed, false);
            return;
        }
        if (unlocked.Contains(achievementId))
        {
            Answer(completed, true);
            return;
        }
        var achievement = Known(achievementId);
        if (achievement is null || !achievement.IsIncremental || steps <= 0)
        {
            if (achievement is { IsIncremental: false })
                Log.Error($"Achievement {achievementId} has no steps to increment");
            Answer(completed, false);
            return;
        }
        var reached = (int)Math.Min(achievement.Steps, (long)StepsOf(achievementId) + steps);
        Save(achievement, reached, completed);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        if (!IsBoard(leaderboardId))
        {
            Log.Error($"No leaderboard {leaderboardId}");
            MainThreadDispatcher.Shared.Post(completed, false);
            return;
        }
        var entry = new UnsavedScore(score, leaderboardId, time.GetUtcNow());
        unsaved.Add(entry);
        if (!WaitsForStore(() => WriteScore(entry, completed)))
            WriteScore(entry, completed);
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
        var day = catalog.Days.DayOf(catalog.Leaderboard, leaderboardId) ?? today;
        var dayBoard = catalog.Days.Id(catalog.Leaderboard, day);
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
        if (writer is null)
        {
            playerName = name;
            return;
        }
        var player = playerId;
        var taken = false;
        writer.Enqueue(GamesWrite.Once(
            store =>
            {
                taken = !store.RenamePlayer(player, name);
                return true;
            },
            $"name {name}",
            e => $"Games database: the player could not be renamed ({e.Message})",
            MainThreadDispatcher.Shared,
            written =>
            {
                if (!written)
                    return;
                if (taken)
                {
                    Log.Error($"The name \"{name}\" belongs to another player on this computer; still playing as \"{playerName}\"");
                    return;
                }
                playerName = name;
                Log.Info($"Playing as \"{name}\"");
            }));
    }

    public void ClaimOnce(string claim, Action<bool> first)
    {
        if (!WaitsForStore(() => ClaimOnce(claim, first)))
            Claim(claim, first);
    }

    /// <summary>Stores what is kept, waiting at most <see cref="ClosingWait"/> for a held games.db, and logs what it could not.</summary>
    public void Dispose()
    {
        var closing = System.Diagnostics.Stopwatch.StartNew();
        if (storeState == StoreState.Waiting && (unsaved.Count > 0 || waitingProgress.Count > 0 || waitingSteps.Count > 0) && opening is { } pending)
        {
            Log.Info($"Waiting up to {ClosingWait.TotalSeconds:0} s for games.db to store {unsaved.Count} scores");
            if (pending.Wait(ClosingWait) && pending.Result is { } signedIn)
                Opened(signedIn);
        }
        stopWaiting.Cancel();
        DropPrefetch();
        var left = writer is null ? [] : Close(writer, ClosingWait - closing.Elapsed);
        writer = null;
        // A call after closing is answered false, as when games.db cannot open.
        storeState = StoreState.Offline;
        if (unsaved.Count > 0)
            Log.Error($"Games database {databasePath}: the scores {string.Join(", ", unsaved.Select(u => u.Score))} could not be stored before the game closed");
        if (left.Count > 0)
            Log.Error($"Games database {databasePath}: {string.Join(", ", left.Select(w => w.What))} could not be stored before the game closed");
    }

    private static List<GamesWrite> Close(GamesWriter writer, TimeSpan wait)
    {
        if (writer.Pending > 0)
            Log.Info($"Storing {writer.Pending} kept writes in games.db before closing, waiting up to {Math.Max(0, wait.TotalSeconds):0} s for it");
        return writer.Close(wait > TimeSpan.Zero ? wait : TimeSpan.Zero);
    }

    /// <summary>Hands the score to the writer; while games.db cannot open it stays with the unsaved ones.</summary>
    private void WriteScore(UnsavedScore entry, Action<bool> completed)
    {
        if (!TryOpen())
        {
            Answer(completed, false);
            return;
        }
        unsaved.Remove(entry);
        var player = playerId;
        writer!.Enqueue(GamesWrite.Retried(
            store =>
            {
                store.AddScore(player, entry.Board, entry.Score, entry.At);
                Interlocked.Increment(ref leaderboardPosts);
                return true;
            },
            $"score {entry.Score}",
            e => $"Games database: the score {entry.Score} was not stored yet ({e.Message}); it is kept for the next try",
            MainThreadDispatcher.Shared,
            completed));
    }

    /// <summary>Not kept when it fails: a claim noted later would take it from what was answered as claimed before.</summary>
    private void Claim(string claim, Action<bool> first)
    {
        if (!TryOpen())
        {
            Answer(first, false);
            return;
        }
        var player = playerId;
        var at = time.GetUtcNow();
        writer!.Enqueue(GamesWrite.Once(
            store => store.Claim(player, claim, at),
            $"claim {claim}",
            e => $"Games database: the claim {claim} could not be noted ({e.Message}); it is answered as claimed before",
            MainThreadDispatcher.Shared,
            first));
    }

    /// <summary>An outcome known without the database, handed over after those of the calls before it.</summary>
    private void Answer(Action<bool> completed, bool outcome)
    {
        if (writer is null || !writer.AnswerInTurn(outcome, MainThreadDispatcher.Shared, completed))
            MainThreadDispatcher.Shared.Post(completed, outcome);
    }

    /// <summary>The game's leaderboard, or the board of one day of it.</summary>
    private bool IsBoard(string leaderboardId) => leaderboardId == catalog.Leaderboard || catalog.Days.DayOf(catalog.Leaderboard, leaderboardId) is not null;

    /// <summary>The board as games.db has it now, or as it was last read while the writer or another program holds the file.</summary>
    private LeaderboardSnapshot? ReadBoard(string leaderboardId)
    {
        if (!TryOpen())
            return null;
        var player = playerId;
        try
        {
            if (writer!.TryRead(store => store.TryReadAtOnce(s => Snapshot(s, player, leaderboardId), out var now) ? now : null, out var read) && read is not null)
            {
                lastRead[leaderboardId] = read;
                return read;
            }
        }
        catch (Exception e) when (IsStoreError(e))
        {
            Log.Error($"Games database: the leaderboard could not be read ({e.Message})");
            return lastRead.GetValueOrDefault(leaderboardId);
        }
        Log.Info("Games database is busy; the leaderboard shows what was last read");
        return lastRead.GetValueOrDefault(leaderboardId);
    }

    private static LeaderboardSnapshot Snapshot(GamesStore store, long player, string leaderboardId) => new(
        store.Top(leaderboardId, LeaderboardView.TopCount),
        store.Best(player, leaderboardId),
        store.Recent(player, leaderboardId, LeaderboardView.RecentCount));

    private AchievementDefinition? Known(string achievementId)
    {
        var achievement = catalog.Find(achievementId);
        if (achievement is null && refused.Add(achievementId))
            Log.Error($"No achievement {achievementId}");
        return achievement;
    }

    /// <summary>
    /// Takes new progress at once (at the goal the achievement unlocks and the toast shows it)
    /// and hands it to the writer, which keeps it until it is stored.
    /// </summary>
    private void Save(AchievementDefinition achievement, int steps, Action<bool> completed)
    {
        if (refused.Contains(achievement.Id) || !TryOpen())
        {
            Answer(completed, false);
            return;
        }
        var reached = steps >= achievement.Steps;
        var previous = states.GetValueOrDefault(achievement.Id);
        var state = new AchievementState(achievement.Id, Math.Min(steps, achievement.Steps), reached ? time.GetUtcNow() : previous?.UnlockedAt);
        states[achievement.Id] = state;
        if (reached && unlocked.Add(achievement.Id))
        {
            newlyUnlocked.Add(achievement.Id);
            Toast.Show(achievement);
        }
        var player = playerId;
        writer!.Enqueue(GamesWrite.Retried(
            store =>
            {
                store.SaveAchievement(player, state);
                return true;
            },
            $"progress of achievement {achievement.Id}",
            e => $"Games database: progress of achievement {achievement.Id} was not stored yet ({e.Message}); it is kept for the next try",
            MainThreadDispatcher.Shared,
            completed));
    }

    private static bool IsStoreError(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;
}

/// <summary>A score not handed to the writer yet: games.db is held at start or cannot open.</summary>
internal sealed record UnsavedScore(long Score, string Board, DateTimeOffset At);
