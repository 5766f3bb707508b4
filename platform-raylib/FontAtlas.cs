using System.Buffers.Binary;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// The font's glyphs rasterised into an atlas (premultiplied, with its mipmaps), what
/// raylib's LoadFontEx does before its upload: the printable ASCII letters at first, off the
/// main thread, and again with every other letter a label has needed since. A letter comes
/// from the game's font, else from the fallback font that has it. Or why the file gave none.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const int RasterSize = 128;
    private const int FirstPrintable = 32;
    private const int LastPrintable = 126;
    private const int Padding = 4;

    private FontAtlas(Font font, Image atlas, FontSources? sources, string? error)
    {
        Font = font;
        Atlas = atlas;
        Sources = sources;
        Error = error;
    }

    /// <summary>The glyphs and their places; its texture is still to be made from <see cref="Atlas"/>.</summary>
    public Font Font { get; }

    public Image Atlas { get; }

    /// <summary>The font files, for the atlases built later with more letters.</summary>
    public FontSources? Sources { get; }

    public string? Error { get; }

    /// <summary>The printable ASCII letters: every atlas holds them.</summary>
    public static IEnumerable<int> Printable => Enumerable.Range(FirstPrintable, LastPrintable - FirstPrintable + 1);

    /// <summary>Frees an atlas that was never uploaded.</summary>
    public void Release()
    {
        if (Error is not null)
            return;
        Rl.UnloadImage(Atlas);
        Rl.UnloadFontData(Font.Glyphs, Font.GlyphCount);
        Rl.MemFree(Font.Recs);
    }

    public static FontAtlas Read(string path, string? fallbackPath = null)
    {
        if (!File.Exists(path))
            return Failed("Font not found");
        var data = File.ReadAllBytes(path);
        // raylib's font reader trusts the file's table directory: a damaged one would crash it.
        if (!HasWholeTableDirectory(data))
            return Failed("Font could not be read");
        var fallback = fallbackPath is not null && File.Exists(fallbackPath) ? File.ReadAllBytes(fallbackPath) : null;
        if (fallback is not null && !HasWholeTableDirectory(fallback))
        {
            Log.Error($"Font could not be read, letters beyond the game's font show as boxes: {fallbackPath}");
            fallback = null;
        }
        return Build(new FontSources(data, fallback), [.. Printable]);
    }

    /// <summary>An atlas of <paramref name="codepoints"/>, each from the first font that draws it; the caller leaves out those none does.</summary>
    public static FontAtlas Build(FontSources sources, IReadOnlyList<int> codepoints)
    {
        var fromMain = codepoints.Where(c => c <= LastPrintable || sources.Main.Covers(c)).ToArray();
        var fromFallback = codepoints.Where(c => c > LastPrintable && !sources.Main.Covers(c) && sources.Fallback.Covers(c)).ToArray();
        var main = Glyphs(sources.MainData, fromMain);
        if (main == null)
            return Failed("Font could not be read");
        var count = fromMain.Length + fromFallback.Length;
        var glyphs = main;
        if (fromFallback.Length > 0 && Glyphs(sources.FallbackData!, fromFallback) is var extra && extra != null)
        {
            glyphs = (GlyphInfo*)Rl.MemAlloc((uint)(count * sizeof(GlyphInfo)));
            Buffer.MemoryCopy(main, glyphs, count * sizeof(GlyphInfo), fromMain.Length * sizeof(GlyphInfo));
            Buffer.MemoryCopy(extra, glyphs + fromMain.Length, fromFallback.Length * sizeof(GlyphInfo), fromFallback.Length * sizeof(GlyphInfo));
            // The glyph pictures moved into the joined array; only the two arrays go.
            Rl.MemFree(main);
            Rl.MemFree(extra);
        }
        else
        {
            count = fromMain.Length;
        }
        Rectangle* places;
        var atlas = Rl.GenImageFontAtlas(glyphs, &places, count, RasterSize, Padding, 0);
        DecodedPicture.Prepare(ref atlas);
        DecodedPicture.TryKeepGreyAndAlpha(ref atlas);
        var font = new Font { BaseSize = RasterSize, GlyphCount = count, GlyphPadding = Padding, Glyphs = glyphs, Recs = places };
        return new FontAtlas(font, atlas, sources, null);
    }

    private static GlyphInfo* Glyphs(byte[] data, int[] codepoints)
    {
        fixed (byte* bytes = data)
        fixed (int* wanted = codepoints)
            return Rl.LoadFontData(bytes, data.Length, RasterSize, wanted, codepoints.Length, FontType.Default);
    }

    private static FontAtlas Failed(string error) => new(default, default, null, error);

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
