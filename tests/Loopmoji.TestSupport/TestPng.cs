/*
 * Writes and reads small PNG files without an image library. WriteSolid builds unfiltered RGBA
 * rows, compresses them and wraps them in chunks with checksums. Read walks the chunks, joins and
 * unpacks the image data, and undoes the row filters from top to bottom to fill a Picture, which
 * tests can query by pixel or by counting a colour in a region. Other bit depths, interlacing and
 * palette or grey images are rejected.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Loopmoji.Tests.Support;

/// <summary>Just enough PNG for the window tests: write a solid RGBA picture, read 8-bit RGB or RGBA.</summary>
public static class TestPng
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static void WriteSolid(string path, int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        // Each row is one filter byte and four bytes per pixel, so a width of 2 takes 9 bytes. The
        // filter byte stays 0, meaning no filter.
        var raw = new byte[height * (1 + (width * 4))];
        for (var y = 0; y < height; y++)
        {
            var row = y * (1 + (width * 4));
            for (var x = 0; x < width; x++)
            {
                var p = row + 1 + (x * 4);
                (raw[p], raw[p + 1], raw[p + 2], raw[p + 3]) = (r, g, b, a);
            }
        }
        using var file = File.Create(path);
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel, then colour type 6 for RGBA; the three bytes left at zero select
        // the standard compression and filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so it must end before
        // ToArray; leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(raw);
        WriteChunk(file, "IDAT", packed.ToArray());
        WriteChunk(file, "IEND", []);
    }

    public static Picture Read(string path)
    {
        var data = File.ReadAllBytes(path);
        Assert.True(data.AsSpan(0, 8).SequenceEqual(Signature), "not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (var at = 8; at < data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal(8, body[8]);
                // Interlaced files store the picture in several passes, which the single pass over
                // rows below cannot decode.
                Assert.Equal(0, body[12]);
                channels = body[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new NotSupportedException($"PNG colour type {body[9]}"),
                };
            }
            else if (type == "IDAT")
            {
                // One compressed stream may be split over several IDAT chunks, so the pieces are
                // joined before unpacking.
                idat.Write(body);
            }
            // The 12 bytes are length, type and checksum, so the 13-byte IHDR at 8 leads to 33.
            // The checksum is passed over, not compared.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        var filtered = new byte[height * (stride + 1)];
        z.ReadExactly(filtered);
        var pixels = new byte[height * stride];
        // Rows go from the top down because a filter may refer to the row above, which must
        // already be decoded.
        for (var y = 0; y < height; y++)
            Unfilter(filtered[y * (stride + 1)], filtered.AsSpan((y * (stride + 1)) + 1, stride), pixels, y, stride, channels);
        return new Picture(width, height, channels, pixels);
    }

    private static void Unfilter(byte filter, ReadOnlySpan<byte> line, byte[] pixels, int y, int stride, int bpp)
    {
        var row = y * stride;
        for (var i = 0; i < stride; i++)
        {
            // The neighbours are the same channel in the pixel to the left, above, and above left;
            // those outside the picture count as 0.
            int a = i >= bpp ? pixels[row + i - bpp] : 0;
            int b = y > 0 ? pixels[row - stride + i] : 0;
            int c = i >= bpp && y > 0 ? pixels[row - stride + i - bpp] : 0;
            var predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new NotSupportedException($"PNG filter {filter}"),
            };
            // The sum wraps at 256 as the format requires: 200 plus a prediction of 100 is stored
            // as 44.
            pixels[row + i] = (byte)(line[i] + predicted);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a 10, b 20, c 10
    /// the estimate is 20, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream stream, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        stream.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(body);
        // The checksum covers type and body but not the length; the first result feeds the second
        // call, and the inversion comes once at the end.
        BinaryPrimitives.WriteUInt32BigEndian(word, ~Crc(Crc(0xFFFFFFFFu, typeBytes), body));
        stream.Write(word);
    }

    /// <summary>
    /// Bitwise CRC-32, lowest bit first. It takes and returns the running value, so data can be fed
    /// in parts.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}

/// <summary>Decoded pixels, top row first.</summary>
public sealed record Picture(int Width, int Height, int Channels, byte[] Pixels)
{
    /// <summary>
    /// Steps by the channel count, so it serves RGB and RGBA alike; alpha is not returned.
    /// </summary>
    public (byte R, byte G, byte B) At(int x, int y)
    {
        var p = ((y * Width) + x) * Channels;
        return (Pixels[p], Pixels[p + 1], Pixels[p + 2]);
    }

    /// <summary>How many pixels in a region (x, y from the top-left) are within a small distance of a colour.</summary>
    public int Count(int x0, int y0, int x1, int y1, (byte R, byte G, byte B) color, int tolerance = 24)
    {
        // The right and bottom edges are exclusive, so 0 to 2 covers two columns, and every
        // channel must lie within the tolerance on its own.
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                if (Math.Abs(r - color.R) <= tolerance && Math.Abs(g - color.G) <= tolerance && Math.Abs(b - color.B) <= tolerance)
                    count++;
            }
        }
        return count;
    }
}
