/*
 * Compares the signature and takes the size from the first 24 bytes, so a picture costs one short
 * read however large it is.
 */
using System.Buffers.Binary;

namespace Loopmoji.Platform;

/// <summary>Reads a PNG's size from its header without decoding the picture.</summary>
internal static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryReadSize(string file, out int width, out int height)
    {
        width = height = 0;
        Span<byte> header = stackalloc byte[24];
        try
        {
            using var stream = File.OpenRead(file);
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
                return false;
        }
        catch (IOException)
        {
            return false;
        }
        if (!header[..8].SequenceEqual(Signature))
            return false;
        // Width is at bytes 16 to 19 and height at 20 to 23, big-endian; a value with its top bit
        // set reads as negative and is refused like zero.
        width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        return width > 0 && height > 0;
    }
}
