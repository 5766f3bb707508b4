using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Loopmoji.Platform.Services.Local;

/// <summary>
/// The one thread that writes games.db, in the order the calls came, so the main thread never
/// waits for the database's lock. While another program holds it, the writes kept meanwhile are
/// answered false and tried again after growing pauses, or at once when a new write comes.
/// Answers reach the callers in the order of their calls. The store is this thread's; the main
/// thread reads it only through <see cref="TryRead{T}"/>, which never waits for this thread.
/// </summary>
internal sealed class GamesWriter
{
    private readonly object gate = new();
    private readonly object storeGate = new();
    private readonly List<GamesWrite> queue = [];
    private readonly GamesStore store;
    private readonly Thread thread;
    private int unanswered;
    private bool closing;
    private long closingBy;

    public GamesWriter(GamesStore store)
    {
        this.store = store;
        thread = new Thread(Run) { IsBackground = true, Name = "games.db writer" };
        thread.Start();
    }

    /// <summary>Statements that changed games.db.</summary>
    public int Writes => store.Writes;

    /// <summary>Writes waiting to be stored.</summary>
    public int Pending
    {
        get
        {
            lock (gate)
                return queue.Count(w => !w.OnlyAnswers);
        }
    }

    public bool Holds(GamesStore opened) => ReferenceEquals(store, opened);

    public void Enqueue(GamesWrite write)
    {
        lock (gate)
        {
            queue.Add(write);
            unanswered++;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Queues an answer that needs no statement behind the calls not answered yet, so the caller
    /// hears them in the order it asked; false when none waits, and the answer may go at once.
    /// </summary>
    public bool AnswerInTurn(bool outcome, MainThreadDispatcher answers, Action<bool> completed)
    {
        // Only the calling thread adds calls: none unanswered now means none until it adds one, and every earlier answer is posted.
        if (Volatile.Read(ref unanswered) == 0)
            return false;
        lock (gate)
        {
            if (unanswered == 0)
                return false;
            if (queue[^1].TryRepeat(outcome, answers, completed))
                return true;
            queue.Add(GamesWrite.InTurn(outcome, answers, completed));
            unanswered++;
            Monitor.PulseAll(gate);
            return true;
        }
    }

    /// <summary>Reads the store now, or gives false when this thread is using it (a write may be waiting for a lock).</summary>
    public bool TryRead<T>(Func<GamesStore, T> read, out T? value)
    {
        value = default;
        if (!Monitor.TryEnter(storeGate))
            return false;
        try
        {
            value = read(store);
            return true;
        }
        finally
        {
            Monitor.Exit(storeGate);
        }
    }

    /// <summary>Blocks until every call so far is answered (tests: the answers are then in the dispatcher).</summary>
    /// <exception cref="TimeoutException">Nothing was answered for a long while.</exception>
    public void AwaitAnswers()
    {
        lock (gate)
        {
            while (unanswered > 0)
            {
                if (!Monitor.Wait(gate, TimeSpan.FromSeconds(30)))
                    throw new TimeoutException($"{unanswered} games.db calls unanswered");
            }
        }
    }

    /// <summary>
    /// Stores what is queued, trying a held database again for at most <paramref name="wait"/>,
    /// then closes the store. Gives the kept writes that could not be stored.
    /// </summary>
    public List<GamesWrite> Close(TimeSpan wait)
    {
        lock (gate)
        {
            closing = true;
            closingBy = Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * Stopwatch.Frequency);
            Monitor.PulseAll(gate);
        }
        thread.Join();
        lock (storeGate)
            store.Dispose();
        return queue.FindAll(w => w.Kept);
    }

    private void Run()
    {
        var pause = StoreOpening.FirstRetry;
        while (true)
        {
            GamesWrite head;
            lock (gate)
            {
                AnswerReady();
                while (queue.Count == 0 && !closing)
                    Monitor.Wait(gate);
                AnswerReady();
                if (queue.Count == 0 || (closing && Stopwatch.GetTimestamp() > closingBy))
                    return;
                head = queue[0];
            }
            var (outcome, error) = Attempt(head);
            lock (gate)
            {
                if (error is null || !head.Kept)
                {
                    queue.RemoveAt(0);
                    Answer(head, outcome);
                    pause = StoreOpening.FirstRetry;
                    continue;
                }
                AnswerHeld(error);
                if (closing && !IsBusy(error))
                    return;
                WaitOut(closing ? StoreOpening.FirstRetry : pause);
                pause = pause * 2 < StoreOpening.LongestRetry ? pause * 2 : StoreOpening.LongestRetry;
            }
        }
    }

    /// <returns>The write's outcome, or false with the store's error.</returns>
    private (bool Outcome, Exception? Error) Attempt(GamesWrite write)
    {
        lock (storeGate)
        {
            try
            {
                return (write.Run(store), null);
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                write.Failed(e);
                return (false, e);
            }
        }
    }

    private static bool IsBusy(Exception e) => e is SqliteException sqlite && StoreOpening.IsBusy(sqlite);

    private void Answer(GamesWrite write, bool outcome)
    {
        if (write.Answered)
            return;
        write.Answer(outcome);
        unanswered--;
        Monitor.PulseAll(gate);
    }

    /// <summary>Answers the writes that only answer and whose turn came: every call before them is answered.</summary>
    private void AnswerReady()
    {
        var answered = false;
        for (var i = 0; i < queue.Count && (queue[i].Answered || queue[i].OnlyAnswers); i++)
        {
            if (queue[i].OnlyAnswers)
            {
                Answer(queue[i], queue[i].Outcome);
                answered = true;
            }
        }
        if (answered)
            queue.RemoveAll(w => w.OnlyAnswers && w.Answered);
    }

    /// <summary>The database is held or failing: every write waiting is answered false; the kept ones stay for the next try.</summary>
    private void AnswerHeld(Exception error)
    {
        foreach (var write in queue)
        {
            if (!write.OnlyAnswers && !write.Answered)
                write.Failed(error);
            Answer(write, write.OnlyAnswers && write.Outcome);
        }
        queue.RemoveAll(w => !w.Kept);
    }

    /// <summary>Pauses before the next try; a new write ends the pause, as the lock may have gone meanwhile.</summary>
    private void WaitOut(TimeSpan pause)
    {
        var until = Stopwatch.GetTimestamp() + (long)(pause.TotalSeconds * Stopwatch.Frequency);
        var wasClosing = closing;
        while (closing == wasClosing && unanswered == 0)
        {
            var left = until - Stopwatch.GetTimestamp();
            if (left <= 0)
                return;
            Monitor.Wait(gate, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
            AnswerReady();
        }
    }
}
