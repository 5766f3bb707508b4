using Loopmoji.Game;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.App;

/// <summary>Recording files: loaded with a clear message when they cannot be played, saved atomically.</summary>
public static class Replays
{
    private const long MaxFileBytes = 64L << 20;

    public static bool TryLoad(string path, out InputRecording? recording)
    {
        recording = null;
        string? error;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                Console.Error.WriteLine($"loopmoji: {path} is too large to be a recording");
                return false;
            }
            recording = InputRecording.FromBytes(File.ReadAllBytes(path), out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        if (recording is null)
        {
            Console.Error.WriteLine($"loopmoji: cannot replay {path}: {error}");
            return false;
        }
        if (recording.GameVersion != GameVersion.Current)
        {
            Console.Error.WriteLine($"loopmoji: {path} was recorded by Loopmoji {recording.GameVersion}; this is {GameVersion.Current}, which may play it differently, so it is not replayed");
            recording = null;
            return false;
        }
        return true;
    }

    public static void Save(string path, byte[] recording)
    {
        try
        {
            AtomicFile.Write(path, recording);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The recording could not be saved to {path}: {e.Message}");
        }
    }
}
