using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;

namespace Loopmoji.Platform.Serialization;

/// <summary>
/// Decodes the root object of a small MS-NRBF file without trusting it: files over
/// <see cref="MaxBytes"/> are refused unread, type names are parsed under a tight node limit,
/// and nothing is ever instantiated from the names inside.
/// </summary>
public static class BoundedNrbfReader
{
    public const int MaxBytes = 64 * 1024;

    private static readonly PayloadOptions options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 8 },
        UndoTruncatedTypeNames = false,
    };

    /// <exception cref="InvalidDataException">The file is empty, not a regular file, too large or not well-formed MS-NRBF.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static SerializationRecord ReadRoot(string path) => ReadRoot(ReadSmallFile(path));

    /// <exception cref="InvalidDataException">The bytes are too many or are not well-formed MS-NRBF.</exception>
    public static SerializationRecord ReadRoot(byte[] bytes)
    {
        if (bytes.Length > MaxBytes)
            throw new InvalidDataException($"{bytes.Length} bytes, more than the {MaxBytes} a save file may hold");
        try
        {
            return NrbfDecoder.Decode(new MemoryStream(bytes, writable: false), options);
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or ArgumentException or IOException or OverflowException)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    /// <exception cref="InvalidDataException">The file is larger than <see cref="MaxBytes"/>.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] ReadSmallFile(string path)
    {
        // A named pipe or a device would block or never end; they, like an empty file, report no length.
        if (new FileInfo(path).Length == 0)
            throw new InvalidDataException("empty, or not a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxBytes)
            throw new InvalidDataException($"{stream.Length} bytes, more than the {MaxBytes} a save file may hold");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
