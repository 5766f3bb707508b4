using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Loopmoji.Platform.Services.Local;

/// <summary>games.db opened and the player signed in, with the achievements stored for them.</summary>
internal sealed record SignedIn(GamesStore Store, long PlayerId, List<AchievementState> Achievements);

/// <summary>
/// Opens games.db and signs the player in. While another program holds the database's
/// write lock the opening runs on a background task, trying again with growing pauses,
/// and reports on the main thread, so the game never stalls on the lock.
/// </summary>
internal sealed class StoreOpening(string path, TimeSpan busyTimeout, TimeProvider time)
{
    public static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(250);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(5);

    public static bool IsBusy(SqliteException e) => e.SqliteErrorCode is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    /// <summary>Asks, without waiting, whether another connection holds the write lock now.</summary>
    public bool HeldElsewhere()
    {
        if (!File.Exists(path))
            return false;
        using var probe = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        try
        {
            probe.Open();
        }
        catch (SqliteException)
        {
            // Not openable at all: the opening proper says why.
            return false;
        }
        var rc = raw.sqlite3_exec(probe.Handle, "BEGIN IMMEDIATE");
        if (rc == raw.SQLITE_OK)
            raw.sqlite3_exec(probe.Handle, "ROLLBACK");
        return rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;
    }

    /// <exception cref="SqliteException">The database cannot be opened or written.</exception>
    public SignedIn Open(string player)
    {
        var store = GamesStore.Open(path, busyTimeout);
        try
        {
            var id = store.EnsurePlayer(player, time.GetUtcNow());
            return new SignedIn(store, id, store.LoadAchievements(id));
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Tries until the lock is let go; <paramref name="opened"/> or <paramref name="failed"/>
    /// then runs on the main thread. The task gives what was opened, null when nothing was.
    /// </summary>
    public Task<SignedIn?> OpenInBackground(string player, MainThreadDispatcher dispatcher, Action<SignedIn> opened, Action<Exception> failed, CancellationToken stop) =>
        Task.Run<SignedIn?>(async () =>
        {
            var pause = FirstRetry;
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    var signedIn = Open(player);
                    dispatcher.Post(() => opened(signedIn));
                    return signedIn;
                }
                catch (SqliteException e) when (IsBusy(e))
                {
                    // Still held: try again after the pause.
                }
                catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
                {
                    dispatcher.Post(() => failed(e));
                    return null;
                }
                try
                {
                    await Task.Delay(pause, stop);
                }
                catch (OperationCanceledException)
                {
                    return null;
                }
                pause = pause * 2 < LongestRetry ? pause * 2 : LongestRetry;
            }
            return null;
        });
}
