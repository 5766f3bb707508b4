namespace Loopmoji.Platform.Services;

/// <summary>
/// Service callbacks are queued here and run on the main thread at the start of a later
/// frame, never inside the call that caused them. Safe to post from any thread.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly object gate = new();
    private List<Action> pending = [];
    private List<Action> running = [];

    public static MainThreadDispatcher Shared => World.Current.Dispatcher;

    public int PendingCount
    {
        get
        {
            lock (gate)
                return pending.Count;
        }
    }

    public void Post(Action callback)
    {
        lock (gate)
            pending.Add(callback);
    }

    /// <summary>Runs what was posted before this call; callbacks posted meanwhile wait for the next frame.</summary>
    public void RunPending()
    {
        lock (gate)
        {
            if (pending.Count == 0)
                return;
            (pending, running) = (running, pending);
        }
        foreach (var callback in running)
            callback();
        running.Clear();
    }
}
