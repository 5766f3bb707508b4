using System.Formats.Nrbf;
using Loopmoji.Platform;
using Loopmoji.Platform.Serialization;

namespace Loopmoji.Game;

/// <summary>
/// Reading and writing one save file. A damaged file never stops the game: it is moved
/// aside for later inspection and the caller gets what a missing file would give.
/// </summary>
internal static class SaveFile
{
    /// <summary>Puts the bytes in place; swapped in tests to make a write fail.</summary>
    internal static Action<string, byte[]> WriteBytes
    {
        get => World.Current.State<SaveSeams>().WriteBytes;
        set => World.Current.State<SaveSeams>().WriteBytes = value;
    }

    /// <summary>Replaces the file as a whole; on failure the previous file stays as it was.</summary>
    internal static void Write(string path, byte[] bytes)
    {
        try
        {
            WriteBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write save file {path} ({OneLine(e.Message)}); the previous one is kept.");
        }
    }

    /// <summary>
    /// The record in the file: <paramref name="whenMissing"/> if there is no file or it is
    /// damaged, null if its root is an object of another class than <paramref name="className"/>.
    /// <paramref name="fromRecord"/> gives null when the class matches but its member does not.
    /// The file's bytes reach the game as a recorded input, so a replay reads what was read.
    /// </summary>
    internal static T? Read<T>(string path, string className, Func<ClassRecord, T?> fromRecord, Func<T> whenMissing)
        where T : class
    {
        string? problem = null;
        var bytes = World.Current.Inputs.SavedFile(Path.GetFileName(path), () => ReadBytes(path, out problem));
        if (bytes is null)
        {
            if (problem is not null)
                KeepAside(path, problem);
            return whenMissing();
        }
        try
        {
            var root = BoundedNrbfReader.ReadRoot(bytes);
            if (root is not ClassRecord record || record.TypeName.FullName != className)
                return null;
            var value = fromRecord(record);
            if (value is not null)
                return value;
            problem = $"its {className} record does not hold the expected member";
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
        }
        KeepAside(path, problem);
        return whenMissing();
    }

    /// <summary>The file's bytes; null, with the problem, when there is none or it cannot be read.</summary>
    private static byte[]? ReadBytes(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path))
            return null;
        try
        {
            return BoundedNrbfReader.ReadSmallFile(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>A replay reads recorded bytes: the damaged file is not its to move.</summary>
    private static void KeepAside(string path, string problem)
    {
        if (World.Current.Inputs.IsReplaying)
            Log.Error($"Save file {path} was damaged when this run was played ({OneLine(problem)}); went on with the default.");
        else
            DamagedSaveFile.KeepAside(path, OneLine(problem), DateTime.UtcNow);
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
