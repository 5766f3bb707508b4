using Loopmoji.Game;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.App;

/// <summary>Recording files: loaded with a clear message when they cannot be played, saved atomically.</summary>
public static class Replays
{
    private const long MaxFileBytes = 64L << 20;

    /// <summary>The recording in <paramref name="path"/>, or null with what is wrong with it (the window's replays list shows it too).</summary>
    public static InputRecording? Load(string path, out string? problem) => OfThisVersion(Read(path, out problem), path, ref problem);

    /// <summary>A recording that came as bytes (from the leaderboard server), named <paramref name="source"/>; null with what is wrong with it.</summary>
    public static InputRecording? FromBytes(byte[] bytes, string source, out string? problem)
    {
        var recording = InputRecording.FromBytes(bytes, out var error);
        problem = recording is null ? $"cannot replay {source}: {error}" : null;
        return OfThisVersion(recording, source, ref problem);
    }

    private static InputRecording? OfThisVersion(InputRecording? recording, string source, ref string? problem)
    {
        if (recording is not null && recording.GameVersion != GameVersion.Current)
        {
            problem = $"{source} was recorded by Loopmoji {recording.GameVersion}; this is {GameVersion.Current}, which may play it differently, so it is not replayed";
            return null;
        }
        return recording;
    }

    /// <summary>The recording in <paramref name="path"/> whatever game version made it, or null with what is wrong with the file.</summary>
    public static InputRecording? Read(string path, out string? problem)
    {
        problem = null;
        InputRecording? recording = null;
        string? error;
        try
        {
            if (!DataFiles.HasBytes(path))
            {
                problem = $"cannot replay {path}: it is empty, or not a regular file";
                return null;
            }
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                problem = $"{path} is too large to be a recording";
                return null;
            }
            recording = InputRecording.FromBytes(File.ReadAllBytes(path), out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        if (recording is null)
            problem = $"cannot replay {path}: {error}";
        return recording;
    }

    /// <summary>As <see cref="Load"/>, telling the problem on the error output.</summary>
    public static bool TryLoad(string path, out InputRecording? recording)
    {
        recording = Load(path, out var problem);
        if (problem is not null)
            Console.Error.WriteLine($"loopmoji: {problem}");
        return recording is not null;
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
