using System.Formats.Nrbf;
using Loopmoji.Platform;
using Loopmoji.Platform.Serialization;

namespace Loopmoji.Game;

/// <summary>
/// Reading and writing one save file. A damaged file never stops the game: it is moved
/// aside for later inspection and the caller gets what a missing file would give. A file
/// of another record is left alone while it is only read, and moved aside before a write
/// would replace it. What a read finds reaches the game as a recorded input, so a replay
/// reads what was read.
/// </summary>
internal static class SaveFile
{
    /// <summary>The value of a record of the right class, or null with what is wrong with it.</summary>
    internal delegate T? FromRecord<T>(ClassRecord record, out string problem);

    /// <summary>Puts the bytes in place; swapped in tests to make a write fail.</summary>
    internal static Action<string, byte[]> WriteBytes
    {
        get => World.Current.State<SaveSeams>().WriteBytes;
        set => World.Current.State<SaveSeams>().WriteBytes = value;
    }

    /// <summary>Replaces the file as a whole; on failure the previous file stays as it was.</summary>
    internal static void Write<T>(string path, byte[] bytes, string className, FromRecord<T> fromRecord)
        where T : class
    {
        // Whether the old file is worth keeping aside is the file system's business, not the game's: not an input.
        if (ReadBytes(path, out var unreadable) is { } old)
        {
            if (Inspect(old, className, fromRecord) is { Value: null } unusable)
                KeepAside(path, unusable.Problem);
        }
        else if (unreadable is not null)
        {
            KeepAside(path, unreadable);
        }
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
    /// damaged, null if its root is not an object of class <paramref name="className"/>.
    /// </summary>
    internal static T? Read<T>(string path, string className, FromRecord<T> fromRecord, Func<T> whenMissing)
        where T : class
    {
        string? unreadable = null;
        var bytes = World.Current.Inputs.SavedFile(Path.GetFileName(path), () => ReadBytes(path, out unreadable));
        if (bytes is null)
        {
            if (unreadable is not null)
                KeepAside(path, unreadable);
            return whenMissing();
        }
        var (value, problem, foreign) = Inspect(bytes, className, fromRecord);
        if (value is not null || foreign)
            return value;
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
            problem = OneLine(e.Message);
            return null;
        }
    }

    private static (T? Value, string Problem, bool Foreign) Inspect<T>(byte[] bytes, string className, FromRecord<T> fromRecord)
        where T : class
    {
        try
        {
            var root = BoundedNrbfReader.ReadRoot(bytes);
            if (root is not ClassRecord record)
                return (null, $"it holds a {root.RecordType} record, not a {className}", true);
            if (record.TypeName.FullName != className)
                return (null, $"it holds a {Shortened(record.TypeName.FullName)} record, not a {className}", true);
            return (fromRecord(record, out var problem), OneLine(problem), false);
        }
        catch (InvalidDataException e)
        {
            return (null, OneLine(e.Message), false);
        }
    }

    /// <summary>A replay reads recorded bytes: a file damaged when the run was played is not its to move.</summary>
    private static void KeepAside(string path, string problem)
    {
        if (World.Current.Inputs.IsReplaying)
            Log.Error($"Save file {path} was damaged when this run was played ({problem}); went on with the default.");
        else
            DamagedSaveFile.KeepAside(path, problem, DateTime.UtcNow);
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private static string Shortened(string name) => OneLine(name.Length <= 60 ? name : name[..60] + "…");
}
