using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// Sprite textures, kept in each sprite's backend slot: premultiplied alpha, mipmaps and
/// trilinear filtering, since sprites are mostly drawn several times smaller than their
/// pictures. Pictures are decoded, premultiplied and mipmapped on worker threads (the
/// packaged ones all at once, as the window opens); the main thread only uploads them, the
/// first time a sprite is drawn. Prefetched pictures not drawn in the first frames are let
/// go, to be decoded again if they are ever needed. A picture that fails to load is
/// reported once and skipped from then on.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    private readonly List<Sprite> loaded = [];
    private readonly Dictionary<string, Task<DecodedPicture>> prefetched = new(StringComparer.Ordinal);

    /// <summary>Starts decoding these pictures on worker threads.</summary>
    public void Prefetch(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites)
        {
            var file = sprite.FilePath;
            prefetched.TryAdd(file, Task.Run(() => DecodedPicture.Read(file)));
        }
    }

    /// <summary>The sprite's texture, uploading it if needed; false when it cannot be drawn.</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        if (sprite.BackendTexture is not TextureSlot slot)
        {
            slot = Load(sprite);
            sprite.BackendTexture = slot;
            loaded.Add(sprite);
        }
        texture = slot.Texture;
        return slot.Valid;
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
            if (sprite.BackendTexture is TextureSlot { Valid: true } slot)
                Rl.UnloadTexture(slot.Texture);
            sprite.BackendTexture = null;
        }
        loaded.Clear();
    }

    private TextureSlot Load(Sprite sprite)
    {
        var file = sprite.FilePath;
        using var picture = prefetched.Remove(file, out var pending) ? pending.Result : DecodedPicture.Read(file);
        if (picture.Error is { } error)
        {
            Log.Error($"{error}, sprite \"{sprite.ResourcePath}\" is not drawn: {file}");
            return TextureSlot.Failed;
        }
        var texture = Upload(picture.Image);
        if (!Rl.IsTextureValid(texture))
        {
            Log.Error($"Picture could not be uploaded, sprite \"{sprite.ResourcePath}\" is not drawn: {file}");
            return TextureSlot.Failed;
        }
        return new TextureSlot(texture, true);
    }

    private static Texture2D Upload(Image image)
    {
        var texture = Rl.LoadTextureFromImage(image);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private sealed record TextureSlot(Texture2D Texture, bool Valid)
    {
        public static readonly TextureSlot Failed = new(default, false);
    }
}
