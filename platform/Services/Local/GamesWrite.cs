namespace Loopmoji.Platform.Services.Local;

/// <summary>
/// One thing asked of games.db: done on the writer's thread, answered on the caller's through
/// its world's dispatcher. A kept write that fails stays queued and is tried again; any other
/// is answered false and dropped. A write without a statement only answers, in its turn.
/// </summary>
internal sealed class GamesWrite
{
    private readonly Func<GamesStore, bool>? statement;
    private readonly Func<Exception, string>? failure;
    private readonly MainThreadDispatcher answers;
    private readonly Action<bool> completed;
    private string? failureLine;
    private int times = 1;

    private GamesWrite(Func<GamesStore, bool>? statement, bool kept, string what, Func<Exception, string>? failure, MainThreadDispatcher answers, Action<bool> completed)
    {
        this.statement = statement;
        Kept = kept;
        What = what;
        this.failure = failure;
        this.answers = answers;
        this.completed = completed;
    }

    /// <summary>Tried again after a failure until it is stored or the game closes.</summary>
    public bool Kept { get; }

    /// <summary>What it stores, for the closing's log line ("score 40").</summary>
    public string What { get; }

    public bool Answered { get; private set; }

    public bool OnlyAnswers => statement is null;

    /// <summary>The outcome of a write that only answers.</summary>
    public bool Outcome { get; private init; }

    /// <param name="failure">The log line of a failed try, from its error.</param>
    public static GamesWrite Retried(Func<GamesStore, bool> statement, string what, Func<Exception, string> failure, MainThreadDispatcher answers, Action<bool> completed) =>
        new(statement, kept: true, what, failure, answers, completed);

    public static GamesWrite Once(Func<GamesStore, bool> statement, string what, Func<Exception, string> failure, MainThreadDispatcher answers, Action<bool> completed) =>
        new(statement, kept: false, what, failure, answers, completed);

    public static GamesWrite InTurn(bool outcome, MainThreadDispatcher answers, Action<bool> completed) =>
        new(null, kept: false, "", null, answers, completed) { Outcome = outcome };

    /// <summary>
    /// Takes the same answer again for the same callback, so the reports of every frame while
    /// a write waits cost no allocation; each still reaches the callback.
    /// </summary>
    public bool TryRepeat(bool outcome, MainThreadDispatcher to, Action<bool> callback)
    {
        if (!OnlyAnswers || Answered || Outcome != outcome || !ReferenceEquals(answers, to) || !ReferenceEquals(completed, callback))
            return false;
        times++;
        return true;
    }

    /// <exception cref="Exception">The store's error, for <see cref="Failed"/>.</exception>
    public bool Run(GamesStore store) => statement!(store);

    /// <summary>Notes the first failure, so its line is logged with the answer.</summary>
    public void Failed(Exception e) => failureLine ??= failure?.Invoke(e);

    /// <summary>Hands the outcome to the caller's main thread, once.</summary>
    public void Answer(bool outcome)
    {
        if (Answered)
            return;
        Answered = true;
        var line = failureLine;
        var then = completed;
        var count = times;
        answers.Post(() =>
        {
            if (line is not null)
                Log.Error(line);
            then(outcome);
        });
        // One posting each, so the dispatcher can spread thousands of them over frames.
        if (count > 1)
        {
            Action again = () => then(outcome);
            for (var i = 1; i < count; i++)
                answers.Post(again);
        }
    }
}
