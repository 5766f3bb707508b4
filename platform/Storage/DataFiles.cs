namespace Loopmoji.Platform;

/// <summary>Files of the data folder, looked at before they are opened.</summary>
public static class DataFiles
{
    /// <summary>
    /// Whether <paramref name="path"/> is a file with bytes in it. A named pipe or a device
    /// reports no length, as an empty file does, and is never opened: opening a pipe blocks
    /// until somebody writes to it, and a device may never end.
    /// </summary>
    public static bool HasBytes(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
