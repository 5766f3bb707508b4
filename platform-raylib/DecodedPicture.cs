using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// A picture read from its file off the main thread, with its alpha premultiplied and its
/// mipmaps built on the CPU (software GL builds them far slower): all that is left is the
/// upload. Or why it could not be read.
/// </summary>
internal sealed class DecodedPicture : IDisposable
{
    private bool disposed;

    private DecodedPicture(Image image, string? error)
    {
        Image = image;
        Error = error;
    }

    public Image Image { get; }

    public string? Error { get; }

    public static DecodedPicture Read(string file)
    {
        if (!File.Exists(file))
            return new DecodedPicture(default, "Picture not found");
        var image = Rl.LoadImage(file);
        if (!Rl.IsImageValid(image))
            return new DecodedPicture(default, "Picture could not be read");
        Prepare(ref image);
        return new DecodedPicture(image, null);
    }

    /// <summary>
    /// RGBA, mipmapped, then premultiplied level by level: mipmaps are built from straight
    /// alpha (raylib's resize weighs colours by alpha itself; fed premultiplied colours it
    /// would brighten every edge into a halo).
    /// </summary>
    public static unsafe void Prepare(ref Image image)
    {
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Rl.ImageMipmaps(ref image);
        var bytes = Pixels(image) * 4;
        var pixels = (byte*)image.Data;
        for (var i = 0L; i < bytes; i += 4)
        {
            var alpha = pixels[i + 3];
            if (alpha == 255)
                continue;
            pixels[i] = (byte)(((pixels[i] * alpha) + 127) / 255);
            pixels[i + 1] = (byte)(((pixels[i + 1] * alpha) + 127) / 255);
            pixels[i + 2] = (byte)(((pixels[i + 2] * alpha) + 127) / 255);
        }
    }

    /// <summary>
    /// Keeps a premultiplied picture of white on transparency (the font's atlas) in two
    /// channels, grey and alpha, at half the memory: the GL repeats the grey into red, green
    /// and blue, so it draws the very same. False, and left as it was, if any pixel is not
    /// white at its alpha.
    /// </summary>
    public static unsafe bool TryKeepGreyAndAlpha(ref Image image)
    {
        var count = Pixels(image);
        var rgba = (byte*)image.Data;
        for (var i = 0L; i < count * 4; i += 4)
        {
            if (rgba[i] != rgba[i + 3] || rgba[i + 1] != rgba[i + 3] || rgba[i + 2] != rgba[i + 3])
                return false;
        }
        var packed = (byte*)Rl.MemAlloc((uint)(count * 2));
        for (var i = 0L; i < count; i++)
        {
            packed[i * 2] = rgba[i * 4];
            packed[(i * 2) + 1] = rgba[(i * 4) + 3];
        }
        Rl.MemFree(image.Data);
        image.Data = packed;
        image.Format = PixelFormat.UncompressedGrayAlpha;
        return true;
    }

    /// <summary>The pixels of an RGBA picture and all its mipmaps.</summary>
    private static long Pixels(in Image image)
    {
        var pixels = 0L;
        for (int level = 0, width = image.Width, height = image.Height; level < image.Mipmaps; level++)
        {
            pixels += (long)width * height;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return pixels;
    }

    public void Dispose()
    {
        if (Error is null && !disposed)
            Rl.UnloadImage(Image);
        disposed = true;
    }
}
