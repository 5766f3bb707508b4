namespace Loopmoji.Platform;

public enum LogLevel
{
    Debug,
    Info,
    Error,
}

/// <summary>
/// The game's log: lines go to the console and, once a data folder is known, to a file
/// under its "logs" folder. Debug lines are dropped unless the level asks for them.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static readonly List<(ILogListener Listener, World? World)> listeners = [];

    public static LogLevel Level { get; set; } = LogLevel.Info;

    /// <summary>Echo lines to the console (off for tests and benchmarks).</summary>
    public static bool ToConsole { get; set; } = true;

    public static bool IsDebugEnabled => Level <= LogLevel.Debug;

    public static void Debug(string line) => Write(LogLevel.Debug, line);

    public static void Info(string line) => Write(LogLevel.Info, line);

    public static void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>
    /// The listener hears the lines of the world on this thread (and of threads without one);
    /// added where no world runs, or with <paramref name="everyWorld"/>, it hears every line.
    /// Pool threads may still name a world a finished task left there, so a listener that waits
    /// on background services asks for every line.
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
    /// Starts writing to a new file in <paramref name="folder"/>; earlier lines stay on the
    /// console only. A folder that cannot be written leaves the log on the console.
    /// </summary>
    public static void OpenFile(string folder)
    {
        string? failure = null;
        lock (gate)
        {
            DropFile();
            var path = Path.Combine(folder, $"loopmoji-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{Environment.ProcessId}.log");
            try
            {
                Directory.CreateDirectory(folder);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                {
                    AutoFlush = true,
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = $"The log file {path} could not be opened ({e.Message}); logging to the console only";
            }
        }
        if (failure is not null)
            Error(failure);
    }

    public static void CloseFile()
    {
        lock (gate)
            DropFile();
    }

    private static void Write(LogLevel level, string line)
    {
        if (level < Level)
            return;
        lock (gate)
        {
            Emit(level, line);
            if (!TryWriteToFile(level, line, out var failure))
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

    /// <summary>A full disk stops the file, never the game: the rest goes to the console.</summary>
    private static bool TryWriteToFile(LogLevel level, string line, out string? failure)
    {
        failure = null;
        if (file is null)
            return true;
        try
        {
            file.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {Prefix(level)}{line}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DropFile();
            failure = e.Message;
            return false;
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };

    private static void DropFile()
    {
        var dropped = file;
        file = null;
        try
        {
            dropped?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Its buffer could not be flushed: those lines were lost with the disk space.
        }
    }
}

public interface ILogListener
{
    void OnLine(LogLevel level, string line);
}
