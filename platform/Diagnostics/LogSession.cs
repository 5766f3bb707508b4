namespace Loopmoji.Platform;

/// <summary>
/// The log of one run of the program, begun by <see cref="Log.BeginSession"/>: its level and
/// its file. Another run in the same process has its own; ending it closes the file.
/// </summary>
public sealed class LogSession : IDisposable
{
    private StreamWriter? file;

    internal LogSession(LogLevel level) => Level = level;

    public LogLevel Level { get; }

    /// <summary>Null while the file is open; else why it could not be.</summary>
    internal string? Open(string folder)
    {
        var now = DateTime.UtcNow;
        var path = Path.Combine(folder, OldLogs.FileName(now, Environment.ProcessId));
        try
        {
            Directory.CreateDirectory(folder);
            OldLogs.Prune(folder, now);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                AutoFlush = true,
            };
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The log file {path} could not be opened ({e.Message}); logging to the console only";
        }
    }

    /// <summary>A full disk stops the file, never the game: the rest goes to the console.</summary>
    internal bool TryWrite(string stamped, out string? failure)
    {
        failure = null;
        if (file is null)
            return true;
        try
        {
            file.WriteLine(stamped);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Drop();
            failure = e.Message;
            return false;
        }
    }

    internal void Drop()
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

    public void Dispose() => Log.End(this);
}
