using Microsoft.Data.Sqlite;

namespace Loopmoji.Platform.Services.Local;

/// <summary>
/// Opening games.db: at once when it is free, in the background while another program holds
/// it. The window starts the opening on a worker thread while it opens itself; the first call
/// that needs the database takes that result, waiting for it if it must, so the order of
/// play does not depend on the worker.
/// </summary>
public sealed partial class LocalGamesService
{
    private sealed record Prefetch(string PlayerName, Task<SignedIn?> Opened);

    private enum StoreState
    {
        Closed,
        Waiting,
        Open,
        Offline,
    }

    /// <summary>
    /// Opens games.db at the first call. When another program holds it, the opening goes on
    /// in the background and <paramref name="replay"/>, if given, runs once it is done.
    /// </summary>
    private bool WaitsForStore(Action? replay = null)
    {
        if (storeState == StoreState.Closed)
            TryOpen();
        if (storeState != StoreState.Waiting)
            return false;
        if (replay is not null)
            waitingCalls.Add(replay);
        return true;
    }

    /// <summary>Opens games.db and signs the player in, once; a failure is logged once and the service stays offline.</summary>
    private bool TryOpen()
    {
        if (storeState != StoreState.Closed)
            return storeState == StoreState.Open;
        var opening = new StoreOpening(databasePath, busyTimeout, time);
        try
        {
            if (TakePrefetched() is { } prefetched)
                Opened(prefetched);
            else if (opening.HeldElsewhere())
                Wait(opening);
            else
                Opened(opening.Open(playerName));
        }
        catch (SqliteException e) when (StoreOpening.IsBusy(e))
        {
            Wait(opening);
        }
        catch (Exception e) when (IsStoreError(e))
        {
            GoOffline(e);
        }
        return storeState == StoreState.Open;
    }

    /// <summary>Starts opening games.db and signing the player in on a worker thread.</summary>
    public void OpenInBackground()
    {
        if (storeState != StoreState.Closed || prefetch is not null)
            return;
        var opening = new StoreOpening(databasePath, busyTimeout, time);
        var player = playerName;
        prefetch = new Prefetch(player, Task.Run(() => opening.HeldElsewhere() ? null : opening.Open(player)));
    }

    /// <summary>What the worker opened, or null when it found the database held or a name was given since.</summary>
    /// <exception cref="SqliteException">The worker could not open the database.</exception>
    private SignedIn? TakePrefetched()
    {
        if (prefetch is not { } taken)
            return null;
        prefetch = null;
        var signedIn = taken.Opened.GetAwaiter().GetResult();
        if (signedIn is null || taken.PlayerName == playerName)
            return signedIn;
        signedIn.Store.Dispose();
        return null;
    }

    private void DropPrefetch()
    {
        if (prefetch is not { } taken)
            return;
        prefetch = null;
        try
        {
            taken.Opened.GetAwaiter().GetResult()?.Store.Dispose();
        }
        catch (Exception e) when (IsStoreError(e))
        {
            // Never taken: nobody needed the database, so its failure is nobody's news.
        }
    }

    private void Wait(StoreOpening opening)
    {
        storeState = StoreState.Waiting;
        Log.Error($"Games database {databasePath} is in use by another program; the games service waits for it and keeps every score meanwhile");
        this.opening = opening.OpenInBackground(playerName, MainThreadDispatcher.Shared, Opened, GoOffline, stopWaiting.Token);
    }

    private void Opened(SignedIn signedIn)
    {
        if (writer is not null && writer.Holds(signedIn.Store))
            return;
        if (stopWaiting.IsCancellationRequested || writer is not null)
        {
            signedIn.Store.Dispose();
            return;
        }
        var reopened = storeState == StoreState.Waiting;
        writer = new GamesWriter(signedIn.Store);
        playerId = signedIn.PlayerId;
        storeState = StoreState.Open;
        foreach (var state in signedIn.Achievements)
        {
            states[state.Id] = state;
            if (state.UnlockedAt is not null)
                unlocked.Add(state.Id);
        }
        if (reopened)
            Log.Info($"Games database {databasePath} is free again; the games service is online");
        RunWaiting();
    }

    private void GoOffline(Exception e)
    {
        Log.Error($"Games database {databasePath} could not be opened ({e.Message}); the games service is offline");
        storeState = StoreState.Offline;
        RunWaiting();
    }

    /// <summary>What was asked while the database was held, now that it opened or will not.</summary>
    private void RunWaiting()
    {
        foreach (var (id, percent) in waitingProgress)
            ReportProgress(id, percent, ignoreOutcome);
        foreach (var (id, steps) in waitingSteps)
            IncrementAchievement(id, steps, ignoreOutcome);
        waitingProgress.Clear();
        waitingSteps.Clear();
        var calls = waitingCalls.ToArray();
        waitingCalls.Clear();
        foreach (var call in calls)
            call();
    }
}
