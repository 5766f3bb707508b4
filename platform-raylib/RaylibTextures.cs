using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// Sprite textures, loaded the first time a sprite is drawn and kept in its backend slot:
/// premultiplied alpha, mipmaps and trilinear filtering, since sprites are mostly drawn
/// several times smaller than their pictures. A picture that fails to load is reported
/// once and skipped from then on.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    private readonly List<Sprite> loaded = [];

    /// <summary>The sprite's texture, loading it if needed; false when it cannot be drawn.</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        if (sprite.BackendTexture is not TextureSlot slot)
        {
            slot = Load(sprite.FilePath, sprite.ResourcePath);
            sprite.BackendTexture = slot;
            loaded.Add(sprite);
        }
        texture = slot.Texture;
        return slot.Valid;
    }

    /// <summary>A premultiplied, mipmapped copy of a texture (fonts).</summary>
    public static Texture2D PremultipliedCopy(Texture2D source)
    {
        var image = Rl.LoadImageFromTexture(source);
        var texture = FromImage(ref image);
        Rl.UnloadImage(image);
        return texture;
    }

    public void Dispose()
    {
        foreach (var sprite in loaded)
        {
            if (sprite.BackendTexture is TextureSlot { Valid: true } slot)
                Rl.UnloadTexture(slot.Texture);
            sprite.BackendTexture = null;
        }
        loaded.Clear();
    }

    private static TextureSlot Load(string file, string name)
    {
        if (!File.Exists(file))
        {
            Log.Error($"Picture not found, sprite \"{name}\" is not drawn: {file}");
            return TextureSlot.Failed;
        }
        var image = Rl.LoadImage(file);
        if (!Rl.IsImageValid(image))
        {
            Log.Error($"Picture could not be read, sprite \"{name}\" is not drawn: {file}");
            return TextureSlot.Failed;
        }
        var texture = FromImage(ref image);
        Rl.UnloadImage(image);
        if (!Rl.IsTextureValid(texture))
        {
            Log.Error($"Picture could not be uploaded, sprite \"{name}\" is not drawn: {file}");
            return TextureSlot.Failed;
        }
        return new TextureSlot(texture, true);
    }

    private static Texture2D FromImage(ref Image image)
    {
        Rl.ImageAlphaPremultiply(ref image);
        var texture = Rl.LoadTextureFromImage(image);
        Rl.GenTextureMipmaps(ref texture);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private sealed record TextureSlot(Texture2D Texture, bool Valid)
    {
        public static readonly TextureSlot Failed = new(default, false);
    }
}
