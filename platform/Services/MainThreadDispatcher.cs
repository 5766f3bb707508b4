using System.Runtime.InteropServices;

namespace Loopmoji.Platform.Services;

/// <summary>
/// Service callbacks are queued here and run on the main thread at the start of a later
/// frame, never inside the call that caused them, at most <see cref="MaxPerFrame"/> a frame
/// in the order posted. Safe to post from any thread.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly object gate = new();
    private List<Posted> pending = [];
    private List<Posted> running = [];

    /// <summary>
    /// A headless run steps far faster than a slow games.db answers: the answers of a long
    /// write come by the thousand at once, and a frame takes no more than a recording may hold
    /// of them in one step; the rest wait for the next.
    /// </summary>
    public const int MaxPerFrame = 1024;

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
            pending.Add(new Posted(callback, null, false));
    }

    /// <summary>Posts <paramref name="completed"/>(<paramref name="outcome"/>) without a closure: a service answers a report every frame.</summary>
    public void Post(Action<bool> completed, bool outcome)
    {
        lock (gate)
            pending.Add(new Posted(null, completed, outcome));
    }

    /// <summary>Runs what was posted before this call, up to <see cref="MaxPerFrame"/>; callbacks posted meanwhile wait for the next frame.</summary>
    public void RunPending()
    {
        lock (gate)
        {
            if (pending.Count == 0)
                return;
            if (pending.Count <= MaxPerFrame)
            {
                (pending, running) = (running, pending);
            }
            else
            {
                running.AddRange(CollectionsMarshal.AsSpan(pending)[..MaxPerFrame]);
                pending.RemoveRange(0, MaxPerFrame);
            }
        }
        foreach (var posted in running)
            posted.Run();
        running.Clear();
    }

    private readonly record struct Posted(Action? Callback, Action<bool>? Completed, bool Outcome)
    {
        public void Run()
        {
            if (Callback is not null)
                Callback();
            else
                Completed!(Outcome);
        }
    }
}
