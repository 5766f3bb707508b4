using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// Sprite textures, kept in each sprite's backend slot: premultiplied alpha, mipmaps and
/// trilinear filtering, since sprites are mostly drawn several times smaller than their
/// pictures. Pictures are decoded, premultiplied and mipmapped on worker threads (the
/// packaged ones all at once, as the window opens); the main thread only uploads them, the
/// first time a sprite is drawn. Prefetched pictures not drawn in the first frames are let
/// go, to be decoded again if they are ever needed. A small texture (the skins screen's
/// tiles once it closes, the menus' panels during a run) not drawn for a minute is let go
/// too: under software GL a texture is the program's own memory. Drawn again, its picture is
/// read anew on a worker thread and the frame waits for it briefly; what is not ready by then
/// is drawn from the next frame it is. Larger pictures take longer to read than a frame can
/// wait, so they are kept. A picture that fails to load is reported once and skipped from
/// then on.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    /// <summary>Frames without a draw after which a texture is let go: a minute at 60 a second.</summary>
    public const int IdleFrames = 3600;

    /// <summary>The most pixels of a texture let go when idle: a 256×256 picture is read again in about a millisecond, a 512×512 one in 3.6 ms (within a frame's wait), the sky in 30 ms.</summary>
    public const int MostPixelsLetGo = 512 * 512;
    private const int SweepEvery = 60;

    /// <summary>How long one frame waits, in all, for pictures read anew: longer holds the frame up, shorter shows them a frame later.</summary>
    private static readonly TimeSpan readAnewWait = TimeSpan.FromMilliseconds(4);

    private readonly List<Sprite> loaded = [];
    private readonly Dictionary<string, Task<DecodedPicture>> prefetched = new(StringComparer.Ordinal);
    private long frame;
    private TimeSpan waited;

    /// <summary>Textures uploaded and not let go.</summary>
    public int Held => loaded.Count(sprite => sprite.BackendTexture is TextureSlot { Valid: true });

    /// <summary>Starts decoding these pictures on worker threads.</summary>
    public void Prefetch(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites)
        {
            var file = sprite.FilePath;
            prefetched.TryAdd(file, Task.Run(() => DecodedPicture.Read(file)));
        }
    }

    /// <summary>
    /// The sprite's texture, uploading it if needed; false when it cannot be drawn (or, let go
    /// before, not in this frame).
    /// </summary>
    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        texture = default;
        switch (sprite.BackendTexture)
        {
            case TextureSlot held:
                held.LastDrawn = frame;
                texture = held.Texture;
                return held.Valid;
            case LetGo letGo:
                if (!ReadAnew(letGo))
                    return false;
                using (var picture = letGo.Reading!.Result)
                    sprite.BackendTexture = FromPicture(sprite, picture);
                return TryGet(sprite, out texture);
            default:
                sprite.BackendTexture = Load(sprite);
                loaded.Add(sprite);
                return TryGet(sprite, out texture);
        }
    }

    /// <summary>Called as each frame begins, before anything of it is drawn: lets go of the textures long undrawn.</summary>
    public void NextFrame()
    {
        frame++;
        waited = TimeSpan.Zero;
        if (frame % SweepEvery != 0)
            return;
        foreach (var sprite in loaded)
        {
            if (sprite.BackendTexture is TextureSlot { Valid: true } held && frame - held.LastDrawn > IdleFrames
                && held.Texture.Width * held.Texture.Height <= MostPixelsLetGo)
            {
                Rl.UnloadTexture(held.Texture);
                sprite.BackendTexture = new LetGo(sprite.FilePath);
            }
        }
    }

    /// <summary>Frees the prefetched pictures nobody drew.</summary>
    public void ReleaseUnclaimed()
    {
        foreach (var picture in prefetched.Values)
            picture.ContinueWith(static done => done.Result.Dispose(), TaskScheduler.Default);
        prefetched.Clear();
    }

    /// <summary>A premultiplied, mipmapped copy of a texture (fonts).</summary>
    public static Texture2D PremultipliedCopy(Texture2D source)
    {
        var image = Rl.LoadImageFromTexture(source);
        DecodedPicture.Prepare(ref image);
        var texture = Upload(image);
        Rl.UnloadImage(image);
        return texture;
    }

    public void Dispose()
    {
        ReleaseUnclaimed();
        foreach (var sprite in loaded)
        {
            if (sprite.BackendTexture is TextureSlot { Valid: true } held)
                Rl.UnloadTexture(held.Texture);
            else if (sprite.BackendTexture is LetGo { Reading: { } reading })
                reading.ContinueWith(static done => done.Result.Dispose(), TaskScheduler.Default);
            sprite.BackendTexture = null;
        }
        loaded.Clear();
    }

    private TextureSlot Load(Sprite sprite)
    {
        var file = sprite.FilePath;
        using var picture = prefetched.Remove(file, out var pending) ? pending.Result : DecodedPicture.Read(file);
        return FromPicture(sprite, picture);
    }

    /// <summary>Whether the picture of a texture let go is read again, waiting for it within this frame's share.</summary>
    private bool ReadAnew(LetGo letGo)
    {
        var file = letGo.File;
        letGo.Reading ??= Task.Run(() => DecodedPicture.Read(file));
        var left = readAnewWait - waited;
        if (!letGo.Reading.IsCompleted && left > TimeSpan.Zero)
        {
            var start = Stopwatch.GetTimestamp();
            letGo.Reading.Wait(left);
            waited += Stopwatch.GetElapsedTime(start);
        }
        return letGo.Reading.IsCompleted;
    }

    private static TextureSlot FromPicture(Sprite sprite, DecodedPicture picture)
    {
        if (picture.Error is { } error)
        {
            Log.Error($"{error}, sprite \"{sprite.ResourcePath}\" is not drawn: {sprite.FilePath}");
            return TextureSlot.Failed();
        }
        var texture = Upload(picture.Image);
        if (!Rl.IsTextureValid(texture))
        {
            Log.Error($"Picture could not be uploaded, sprite \"{sprite.ResourcePath}\" is not drawn: {sprite.FilePath}");
            return TextureSlot.Failed();
        }
        return new TextureSlot(texture, true);
    }

    private static Texture2D Upload(Image image)
    {
        var texture = Rl.LoadTextureFromImage(image);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>An uploaded texture, or a picture that failed (not valid: never drawn), and the frame it was last drawn in.</summary>
    private sealed class TextureSlot(Texture2D texture, bool valid)
    {
        public Texture2D Texture { get; } = texture;

        public bool Valid { get; } = valid;

        public long LastDrawn { get; set; }

        public static TextureSlot Failed() => new(default, false);
    }

    /// <summary>A texture let go while undrawn; its picture is read again once it is drawn.</summary>
    private sealed class LetGo(string file)
    {
        public string File { get; } = file;

        public Task<DecodedPicture>? Reading { get; set; }
    }
}
