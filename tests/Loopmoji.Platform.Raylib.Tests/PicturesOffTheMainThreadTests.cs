/*
 * Checks the work on pictures and fonts that needs no window: building mipmaps, packing pixels
 * into two channels, and reading files from disk. The images live in native memory, so the tests
 * look at raw bytes through pointers and release each image or atlas themselves. Files made for a
 * case go into a temporary folder that belongs to one test and is deleted by Dispose. A failed
 * read is expected to return a result with its Error set, not to throw.
 */
using Loopmoji.Platform.Backends.Raylib;
using Loopmoji.Tests.Support;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.Platform.Raylib.Tests;

/// <summary>What worker threads make of pictures and the font before any window exists.</summary>
public sealed class PicturesOffTheMainThreadTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("loopmoji-pictures-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public unsafe void Mipmaps_of_a_soft_edge_stay_within_their_alpha()
    {
        // One opaque white pixel among transparent black ones: the level below averages them.
        var image = Rl.GenImageColor(2, 2, new Raylib_cs.Color(0, 0, 0, 0));
        Rl.ImageDrawPixel(ref image, 0, 0, Raylib_cs.Color.White);

        // Passed by reference because adding mipmap levels changes the image's fields, including
        // where its pixels are; the variable must hold the current pointer when it is unloaded.
        DecodedPicture.Prepare(ref image);

        Assert.Equal(2, image.Mipmaps);
        // Level 1 starts right after the 2 by 2 base level at 4 bytes a pixel, which is 16 bytes
        // in.
        var level1 = (byte*)image.Data + (2 * 2 * 4);
        // One opaque pixel in four averages to 255 / 4, about 64. The colour channels must come
        // out the same to within 1, as white premultiplied by that alpha does.
        Assert.InRange(level1[3], 60, 70);
        Assert.All(new[] { level1[0], level1[1], level1[2] }, c => Assert.InRange(c, level1[3] - 1, level1[3] + 1));
        Rl.UnloadImage(image);
    }

    /// <summary>
    /// Premultiplied white equals its alpha, so 128 at 128 can be packed without loss, while 100 at
    /// 128 is a darker grey whose shade would be lost.
    /// </summary>
    public static TheoryData<byte, byte, bool> Colours => new()
    {
        // grey (premultiplied, at alpha 128), alpha: only white at its alpha keeps two channels
        { 128, 128, true },
        { 100, 128, false },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public unsafe void Only_white_on_transparency_is_kept_in_grey_and_alpha(byte grey, byte alpha, bool packed)
    {
        var image = Rl.GenImageColor(4, 2, new Raylib_cs.Color(grey, grey, grey, alpha));
        Rl.ImageMipmaps(ref image);

        Assert.Equal(packed, DecodedPicture.TryKeepGreyAndAlpha(ref image));

        Assert.Equal(packed ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8, image.Format);
        // A 4 by 2 picture has levels of 8, 2 and 1 pixels, 11 in all: 22 bytes when packed and 44
        // when not. The last byte is the alpha of the smallest level, so this shows that the whole
        // mipmap chain was converted.
        var last = packed ? (8 + 2 + 1) * 2 : (8 + 2 + 1) * 4;
        Assert.Equal(alpha, ((byte*)image.Data)[last - 1]);
        Rl.UnloadImage(image);
    }

    public static TheoryData<string, string?> Pictures => new()
    {
        { "missing", "Picture not found" },
        { "garbage", "Picture could not be read" },
        { "solid", null },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_is_read_or_says_why_not(string kind, string? error)
    {
        // No branch writes a file for "missing", so the path leads nowhere.
        var file = Path.Combine(folder, kind + ".png");
        if (kind == "garbage")
            File.WriteAllBytes(file, [1, 2, 3, 4]);
        else if (kind == "solid")
            TestPng.WriteSolid(file, 8, 4, 10, 20, 30);

        using var picture = DecodedPicture.Read(file);

        Assert.Equal(error, picture.Error);
        // 8 by 4 halves to 4 by 2, 2 by 1 and 1 by 1, which makes 4 levels.
        if (error is null)
            Assert.Equal((8, 4, 4), (picture.Image.Width, picture.Image.Height, picture.Image.Mipmaps));
    }

    public static TheoryData<string, string?> Fonts => new()
    {
        { "missing", "Font not found" },
        { "text", "Font could not be read" },
        { "header only", "Font could not be read" },
        { "truncated", "Font could not be read" },
        { "packaged", null },
    };

    [Theory]
    [MemberData(nameof(Fonts))]
    public void The_font_is_rasterised_or_says_why_not(string kind, string? error)
    {
        var packaged = new ResourceIndex(ResourceIndex.FindAssetsFolder()).FontPath;
        // The packaged font is read where it lies; the broken ones are written to the temporary
        // folder, "truncated" being the first half of the real file.
        var file = kind == "packaged" ? packaged : Path.Combine(folder, kind + ".ttf");
        var font = File.ReadAllBytes(packaged);
        if (kind == "text")
            File.WriteAllText(file, "not a font at all");
        else if (kind == "header only")
            File.WriteAllBytes(file, [0, 1, 0, 0, 9, 9, 9, 9]);
        else if (kind == "truncated")
            File.WriteAllBytes(file, font[..(font.Length / 2)]);

        var atlas = FontAtlas.Read(file);

        Assert.Equal(error, atlas.Error);
        if (error is null)
            Assert.Equal((95, FontAtlas.RasterSize, PixelFormat.UncompressedGrayAlpha), (atlas.Font.GlyphCount, atlas.Font.BaseSize, atlas.Atlas.Format));
        // Called after failed reads too, so Release has to accept an atlas that holds no font.
        atlas.Release();
    }
}
