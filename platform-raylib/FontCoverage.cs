/*
 * Turns a font file's character map into a sorted list of inclusive codepoint ranges, which Covers
 * then searches. Read finds the cmap table through the font's table directory, picks one Unicode
 * subtable from it and hands that to the reader for its format. Both readers leave out characters
 * mapped to glyph 0, the missing-glyph box. The parsing code makes few bounds checks of its own: a
 * slice or read past the end throws, and Read turns that into None.
 */
using System.Buffers.Binary;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// Which characters a TrueType font draws, read from its character map (formats 4 and 12),
/// so a letter is taken from the font that has it and raylib never stands in its "?".
/// Every offset is checked against the file: a damaged map covers nothing.
/// </summary>
internal sealed class FontCoverage
{
    private const uint CmapTag = 0x636D6170;
    /// <summary>
    /// Bounds the format 12 loop, whose group count is a 32-bit number taken from the file; groups
    /// past this many are ignored.
    /// </summary>
    private const int MaxRanges = 1 << 16;

    private readonly List<(int Start, int End)> ranges;

    private FontCoverage(List<(int Start, int End)> ranges) => this.ranges = ranges;

    public static FontCoverage None { get; } = new([]);

    /// <summary>
    /// Binary search over the ranges, so it depends on the sort at the end of Read. With no ranges
    /// high starts at -1 and the answer is false.
    /// </summary>
    public bool Covers(int codepoint)
    {
        int low = 0, high = ranges.Count - 1;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            if (codepoint < ranges[mid].Start)
                high = mid - 1;
            else if (codepoint > ranges[mid].End)
                low = mid + 1;
            else
                return true;
        }
        return false;
    }

    public static FontCoverage Read(ReadOnlySpan<byte> font)
    {
        try
        {
            var cmap = Table(font, CmapTag);
            if (cmap.IsEmpty)
                return None;
            int tables = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
            var best = ReadOnlySpan<byte>.Empty;
            for (var i = 0; i < tables; i++)
            {
                var record = cmap[(4 + (i * 8))..];
                var (platform, encoding) = (BinaryPrimitives.ReadUInt16BigEndian(record), BinaryPrimitives.ReadUInt16BigEndian(record[2..]));
                // An offset too big for an int overflows here and one past the table fails the
                // slice; either makes the whole font read as None, even when the record is not a
                // Unicode one.
                var sub = cmap[checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]))..];
                var format = BinaryPrimitives.ReadUInt16BigEndian(sub);
                var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                // Format 12 reaches beyond 0xFFFF, so it replaces a format 4 subtable already
                // found, while format 4 is taken only when nothing has been; the order of the
                // records does not matter.
                if (unicode && (format == 12 || (format == 4 && best.IsEmpty)))
                    best = sub;
            }
            if (best.IsEmpty)
                return None;
            var ranges = new List<(int, int)>();
            if (BinaryPrimitives.ReadUInt16BigEndian(best) == 12)
                ReadFormat12(best, ranges);
            else
                ReadFormat4(best, ranges);
            ranges.Sort();
            return new FontCoverage(ranges);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            return None;
        }
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, uint tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (var i = 0; i < tables; i++)
        {
            var record = font[(12 + (i * 16))..];
            if (BinaryPrimitives.ReadUInt32BigEndian(record) != tag)
                continue;
            var offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]));
            var length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
            return font.Slice(offset, length);
        }
        return [];
    }

    private static void ReadFormat12(ReadOnlySpan<byte> sub, List<(int, int)> ranges)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
        for (var i = 0; i < Math.Min(groups, MaxRanges); i++)
        {
            var group = sub[(16 + (i * 12))..];
            // Clamped to the last Unicode codepoint before the cast, so a huge value cannot turn
            // negative.
            var start = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(group), 0x10FFFF);
            var end = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(group[4..]), 0x10FFFF);
            // A group that starts at glyph 0 maps its first character to the missing-glyph box.
            if (BinaryPrimitives.ReadUInt32BigEndian(group[8..]) == 0)
                start++;
            // Drops a group left empty by the step above, such as a single character mapped to
            // glyph 0.
            if (start <= end)
                ranges.Add((start, end));
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> sub, List<(int, int)> ranges)
    {
        var segments = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
        // Four parallel arrays follow the 14-byte header, with two spare bytes after the first.
        // With 3 segments, ends begin at byte 14, starts at 22, deltas at 28 and range offsets at
        // 34.
        var ends = sub[14..];
        var starts = ends[((segments * 2) + 2)..];
        var deltas = starts[(segments * 2)..];
        var rangeOffsets = deltas[(segments * 2)..];
        for (var s = 0; s < segments; s++)
        {
            int start = BinaryPrimitives.ReadUInt16BigEndian(starts[(s * 2)..]);
            int end = BinaryPrimitives.ReadUInt16BigEndian(ends[(s * 2)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(deltas[(s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[(s * 2)..]);
            // 0xFFFF only marks the end of the segment list, so it is never counted as a
            // character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                // Glyph numbers wrap at 16 bits: character 65 with delta -36 gives glyph 29. A
                // non-zero range offset counts bytes from its own place in the array, hence the
                // slice starting there; offset 8 and the fourth character of a segment give 8 + 6
                // = 14.
                var glyph = rangeOffset == 0
                    ? (c + delta) & 0xFFFF
                    : GlyphAt(rangeOffsets[(s * 2)..], rangeOffset + ((c - start) * 2), delta);
                if (glyph == 0)
                    continue;
                // Grows the last range while characters follow on: 65, 66, 67 become (65, 67), and
                // 70 then opens a new one.
                if (ranges.Count > 0 && ranges[^1].Item2 == c - 1)
                    ranges[^1] = (ranges[^1].Item1, c);
                else
                    ranges.Add((c, c));
            }
        }
    }

    private static int GlyphAt(ReadOnlySpan<byte> fromRangeOffset, int offset, short delta)
    {
        int glyph = BinaryPrimitives.ReadUInt16BigEndian(fromRangeOffset[offset..]);
        // Zero is returned before delta is added, or a missing character would come out as a real
        // glyph.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }
}
