namespace Loopmoji.Platform;

/// <summary>
/// Every file the game writes goes through here: a temporary file in the same folder,
/// flushed to the disk, then moved over the old one, so a crash never leaves half a file.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var tmp = Path.Combine(folder, TemporaryFiles.NameFor(path, Environment.ProcessId, Guid.NewGuid()));
        try
        {
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            TryDelete(tmp);
        }
    }

    /// <summary>A full disk can refuse even the clean-up; the stale file goes at a later start.</summary>
    private static void TryDelete(string tmp)
    {
        try
        {
            if (File.Exists(tmp))
                File.Delete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The temporary file {tmp} could not be removed: {e.Message}");
        }
    }
}
