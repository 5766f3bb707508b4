using System.Buffers.Binary;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// The font's glyphs rasterised into an atlas off the main thread (premultiplied, with its
/// mipmaps), what raylib's LoadFontEx does before its upload. Or why the file gave none.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const int RasterSize = 128;
    private const int Glyphs = 95;
    private const int Padding = 4;

    private FontAtlas(Font font, Image atlas, string? error)
    {
        Font = font;
        Atlas = atlas;
        Error = error;
    }

    /// <summary>The glyphs and their places; its texture is still to be made from <see cref="Atlas"/>.</summary>
    public Font Font { get; }

    public Image Atlas { get; }

    public string? Error { get; }

    /// <summary>Frees an atlas that was never uploaded.</summary>
    public void Release()
    {
        if (Error is not null)
            return;
        Rl.UnloadImage(Atlas);
        Rl.UnloadFontData(Font.Glyphs, Font.GlyphCount);
        Rl.MemFree(Font.Recs);
    }

    public static FontAtlas Read(string path)
    {
        if (!File.Exists(path))
            return new FontAtlas(default, default, "Font not found");
        var data = File.ReadAllBytes(path);
        // raylib's font reader trusts the file's table directory: a damaged one would crash it.
        if (!HasWholeTableDirectory(data))
            return new FontAtlas(default, default, "Font could not be read");
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
            glyphs = Rl.LoadFontData(bytes, data.Length, RasterSize, null, Glyphs, FontType.Default);
        if (glyphs == null)
            return new FontAtlas(default, default, "Font could not be read");
        Rectangle* places;
        var atlas = Rl.GenImageFontAtlas(glyphs, &places, Glyphs, RasterSize, Padding, 0);
        DecodedPicture.Prepare(ref atlas);
        var font = new Font { BaseSize = RasterSize, GlyphCount = Glyphs, GlyphPadding = Padding, Glyphs = glyphs, Recs = places };
        return new FontAtlas(font, atlas, null);
    }

    /// <summary>A TrueType or OpenType header whose every table lies inside the file.</summary>
    private static bool HasWholeTableDirectory(ReadOnlySpan<byte> data)
    {
        const int HeaderSize = 12;
        const int RecordSize = 16;
        if (data.Length < HeaderSize)
            return false;
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565))
            return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || HeaderSize + ((long)tables * RecordSize) > data.Length)
            return false;
        for (var i = 0; i < tables; i++)
        {
            var record = data[(HeaderSize + (i * RecordSize))..];
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length)
                return false;
        }
        return true;
    }
}
