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
    private const float ShadowOffset = 3f;
    private const float ShadowAlpha = 0.35f;

    private readonly Font font;
    private readonly bool ownsFont;
    private readonly float spacingPerPixel;

    /// <summary>Uploads an atlas read on a worker thread; without one, raylib's built-in font stands in.</summary>
    public RaylibFont(FontAtlas atlas, string path)
    {
        if (atlas.Error is { } error)
        {
            Log.Error($"{error}, using the built-in font: {path}");
        }
        else
        {
            font = atlas.Font;
            font.Texture = Rl.LoadTextureFromImage(atlas.Atlas);
            Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            Rl.UnloadImage(atlas.Atlas);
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
}
