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
        var bytes = 0L;
        for (int level = 0, width = image.Width, height = image.Height; level < image.Mipmaps; level++)
        {
            bytes += (long)width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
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

    public void Dispose()
    {
        if (Error is null && !disposed)
            Rl.UnloadImage(Image);
        disposed = true;
    }
}
