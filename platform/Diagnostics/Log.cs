namespace Loopmoji.Platform;

public enum LogLevel
{
    Debug,
    Info,
    Error,
}

/// <summary>
/// The game's log: lines go to the console and, within a run's <see cref="LogSession"/>, to
/// that run's file under its data folder's "logs" folder. Debug lines are dropped unless the
/// level asks for them.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly List<(ILogListener Listener, World? World)> listeners = [];

    // Flows with the run's execution context, so its worker tasks log into its file too.
    private static readonly AsyncLocal<LogSession?> session = new();

    /// <summary>The level of lines logged outside any run's session (tests, benchmarks, the server).</summary>
    public static LogLevel Level { get; set; } = LogLevel.Info;

    /// <summary>Echo lines to the console (off for tests and benchmarks).</summary>
    public static bool ToConsole { get; set; } = true;

    public static bool IsDebugEnabled => Threshold <= LogLevel.Debug;

    private static LogLevel Threshold => session.Value?.Level ?? Level;

    public static void Debug(string line) => Write(LogLevel.Debug, line);

    public static void Info(string line) => Write(LogLevel.Info, line);

    public static void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>
    /// The listener hears the lines of the world entered on this thread (and of threads with
    /// none entered, such as the services' workers); added where no world is entered, or with
    /// <paramref name="everyWorld"/>, it hears every line.
    /// </summary>
    public static void AddListener(ILogListener listener, bool everyWorld = false)
    {
        lock (gate)
        {
            listeners.Add((listener, everyWorld ? null : World.OnThisThread));
        }
    }

    public static void RemoveListener(ILogListener listener)
    {
        lock (gate)
        {
            listeners.RemoveAll(l => l.Listener == listener);
        }
    }

    /// <summary>
    /// Begins the log of one run: lines logged from here on this thread, and on the tasks and
    /// threads started from it, are kept at <paramref name="level"/> and written to a new file
    /// in <paramref name="folder"/>, apart from any other run's. A folder that cannot be
    /// written leaves them on the console.
    /// </summary>
    public static LogSession BeginSession(string folder, LogLevel level)
    {
        var begun = new LogSession(level);
        session.Value = begun;
        string? failure;
        lock (gate)
            failure = begun.Open(folder);
        if (failure is not null)
            Error(failure);
        return begun;
    }

    internal static void End(LogSession ended)
    {
        lock (gate)
            ended.Drop();
        if (session.Value == ended)
            session.Value = null;
    }

    private static void Write(LogLevel level, string line)
    {
        var own = session.Value;
        if (level < (own?.Level ?? Level))
            return;
        if (World.OnThisThread?.Services.LogTag is { } tag)
            line = $"[{tag}] {line}";
        lock (gate)
        {
            Emit(level, line);
            if (own is not null && !own.TryWrite($"{DateTime.UtcNow:HH:mm:ss.fff} {Prefix(level)}{line}", out var failure))
                Emit(LogLevel.Error, $"The log file stopped ({failure}); logging to the console only");
        }
    }

    private static void Emit(LogLevel level, string line)
    {
        if (ToConsole)
        {
            if (level == LogLevel.Error)
                Console.Error.WriteLine(Prefix(level) + line);
            else
                Console.WriteLine(Prefix(level) + line);
        }
        var world = World.OnThisThread;
        foreach (var (listener, heard) in listeners)
        {
            if (heard is null || world is null || heard == world)
                listener.OnLine(level, line);
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}

public interface ILogListener
{
    void OnLine(LogLevel level, string line);
}
