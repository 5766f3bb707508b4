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

    /// <summary>Starts writing to a new file in <paramref name="folder"/>; earlier lines stay on the console only.</summary>
    public static void OpenFile(string folder)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(folder);
            var name = $"loopmoji-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{Environment.ProcessId}.log";
            file = new StreamWriter(new FileStream(Path.Combine(folder, name), FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                AutoFlush = true,
            };
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private static void Write(LogLevel level, string line)
    {
        if (level < Level)
            return;
        lock (gate)
        {
            var prefix = level switch
            {
                LogLevel.Debug => "[debug] ",
                LogLevel.Error => "[error] ",
                _ => "[info] ",
            };
            if (ToConsole)
            {
                if (level == LogLevel.Error)
                    Console.Error.WriteLine(prefix + line);
                else
                    Console.WriteLine(prefix + line);
            }
            file?.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {prefix}{line}");
            var world = World.OnThisThread;
            foreach (var (listener, heard) in listeners)
            {
                if (heard is null || world is null || heard == world)
                    listener.OnLine(level, line);
            }
        }
    }
}

public interface ILogListener
{
    void OnLine(LogLevel level, string line);
}
