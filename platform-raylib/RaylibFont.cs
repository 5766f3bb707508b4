using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// The game's font, rasterised once at a large size and drawn scaled down with mipmaps and
/// trilinear filtering so small labels stay smooth. A missing or unreadable font file is
/// reported once and raylib's built-in font takes its place.
/// </summary>
internal sealed unsafe class RaylibFont : IDisposable
{
    private const int RasterSize = 128;
    private const float ShadowOffset = 3f;
    private const float ShadowAlpha = 0.35f;

    private readonly Font font;
    private readonly bool ownsFont;
    private readonly float spacingPerPixel;

    public RaylibFont(string path)
    {
        if (TryLoad(path, out font))
        {
            ownsFont = true;
            return;
        }
        font = Rl.GetFontDefault();
        font.Texture = RaylibTextures.PremultipliedCopy(font.Texture);
        // The built-in bitmap font needs a gap between letters; raylib's own DrawText uses a tenth of the size.
        spacingPerPixel = 0.1f;
    }

    /// <summary>A UI label in its rectangle; positions on raylib's y-down screen.</summary>
    public void DrawLabel(UiText text, Vector2 center, Vector2 size, float rotation, float scale)
    {
        var fontSize = text.FontSize * scale;
        if (fontSize <= 0)
            return;
        var cache = LabelCache.For(text);
        cache.Update(text.Text);
        var measured = Measure(cache, fontSize);
        var originX = text.Align switch
        {
            TextAlign.Left => size.X / 2,
            TextAlign.Right => measured.X - (size.X / 2),
            _ => measured.X / 2,
        };
        var origin = new Vector2(originX, measured.Y / 2);
        if (text.Shadow)
        {
            var offset = MathF.Max(1f, ShadowOffset * scale);
            var shadow = RaylibConvert.Premultiplied(new Color(0, 0, 0, ShadowAlpha * text.Color.a));
            Draw(cache, center + new Vector2(offset, offset), origin, rotation, fontSize, shadow);
        }
        Draw(cache, center, origin, rotation, fontSize, RaylibConvert.Premultiplied(text.Color));
    }

    /// <summary>A world label centred on a screen point, already projected.</summary>
    public void DrawCentered(WorldText text, Vector2 center, float fontSize, float rotation)
    {
        if (fontSize <= 0)
            return;
        var cache = LabelCache.For(text);
        cache.Update(text.Text);
        var measured = Measure(cache, fontSize);
        Draw(cache, center, measured / 2, rotation, fontSize, RaylibConvert.Premultiplied(text.Color));
    }

    public void Dispose()
    {
        if (ownsFont)
            Rl.UnloadFont(font);
        else
            Rl.UnloadTexture(font.Texture);
    }

    private Vector2 Measure(LabelCache cache, float fontSize)
    {
        if (!cache.IsMeasured(fontSize, this))
        {
            fixed (byte* utf8 = cache.Utf8)
                cache.SetMeasured(fontSize, this, Rl.MeasureTextEx(font, (sbyte*)utf8, fontSize, fontSize * spacingPerPixel));
        }
        return cache.Measured;
    }

    private void Draw(LabelCache cache, Vector2 position, Vector2 origin, float rotation, float fontSize, RlColor color)
    {
        fixed (byte* utf8 = cache.Utf8)
            Rl.DrawTextPro(font, (sbyte*)utf8, position, origin, rotation, fontSize, fontSize * spacingPerPixel, color);
    }

    private static bool TryLoad(string path, out Font loaded)
    {
        loaded = default;
        if (!File.Exists(path))
        {
            Log.Error($"Font not found, using the built-in font: {path}");
            return false;
        }
        loaded = Rl.LoadFontEx(path, RasterSize, null, 0);
        // raylib hands back its built-in font when a file cannot be read; that one is not ours to unload.
        if (!Rl.IsFontValid(loaded) || loaded.Texture.Id == Rl.GetFontDefault().Texture.Id)
        {
            Log.Error($"Font could not be read, using the built-in font: {path}");
            return false;
        }
        var premultiplied = RaylibTextures.PremultipliedCopy(loaded.Texture);
        Rl.UnloadTexture(loaded.Texture);
        loaded.Texture = premultiplied;
        return true;
    }
}
