using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// The game's font, rasterised at a large size and drawn scaled down with mipmaps and
/// trilinear filtering so small labels stay smooth. Its atlas grows by the letters labels
/// bring (another player's name), taken from the fallback font where the game's lacks them;
/// emoji show the game's own pictures, and what no font here draws shows as a box. A
/// missing or unreadable font file is reported once and raylib's built-in font takes its place.
/// </summary>
internal sealed unsafe class RaylibFont : IDisposable
{
    private const float ShadowOffset = 3f;
    private const float ShadowAlpha = 0.35f;
    private const float OutlineWidth = 5f;

    private static readonly Vector2[] outlineSteps =
        [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f)];

    /// <summary>A missing letter's box, in parts of the font size.</summary>
    private const float BoxWidth = 0.5f;
    private const float BoxHeight = 0.62f;
    private const float BoxLine = 0.07f;

    private readonly bool ownsFont;
    private readonly float spacingPerPixel;
    private readonly RaylibTextures textures;
    private readonly FontSources? sources;
    private readonly HashSet<int> inAtlas = [.. FontAtlas.Printable];
    private readonly Func<int, bool> fontDraws;
    private Font font;

    /// <summary>Changes with every new atlas, so labels are measured again.</summary>
    private object measuredWith = new();

    /// <summary>Uploads an atlas read on a worker thread; without one, raylib's built-in font stands in.</summary>
    public RaylibFont(FontAtlas atlas, string path, RaylibTextures textures)
    {
        this.textures = textures;
        sources = atlas.Sources;
        fontDraws = c => sources?.Covers(c) ?? false;
        if (atlas.Error is { } error)
        {
            Log.Error($"{error}, using the built-in font: {path}");
        }
        else
        {
            Upload(atlas);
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
        var cache = Prepared(LabelCache.For(text), text.Text);
        var measured = Measure(cache, fontSize);
        var originX = text.Align switch
        {
            TextAlign.Left => size.X / 2,
            TextAlign.Right => measured.X - (size.X / 2),
            _ => measured.X / 2,
        };
        var origin = new Vector2(originX, measured.Y / 2);
        if (text.Outline is { } outline)
        {
            var width = MathF.Max(1.5f, OutlineWidth * scale);
            var rim = RaylibConvert.Premultiplied(outline.WithAlpha(outline.a * text.Color.a));
            foreach (var step in outlineSteps)
                Draw(cache, center + (step * width), origin, rotation, fontSize, rim, pictures: false);
        }
        if (text.Shadow)
        {
            var offset = MathF.Max(1f, ShadowOffset * scale);
            var shadow = RaylibConvert.Premultiplied(new Color(0, 0, 0, ShadowAlpha * text.Color.a));
            Draw(cache, center + new Vector2(offset, offset), origin, rotation, fontSize, shadow, pictures: false);
        }
        Draw(cache, center, origin, rotation, fontSize, RaylibConvert.Premultiplied(text.Color), pictures: true);
    }

    /// <summary>A world label centred on a screen point, already projected.</summary>
    public void DrawCentered(WorldText text, Vector2 center, float fontSize, float rotation)
    {
        if (fontSize <= 0)
            return;
        var cache = Prepared(LabelCache.For(text), text.Text);
        var measured = Measure(cache, fontSize);
        Draw(cache, center, measured / 2, rotation, fontSize, RaylibConvert.Premultiplied(text.Color), pictures: true);
    }

    public void Dispose()
    {
        if (ownsFont)
            Rl.UnloadFont(font);
        else
            Rl.UnloadTexture(font.Texture);
    }

    private void Upload(FontAtlas atlas)
    {
        font = atlas.Font;
        font.Texture = Rl.LoadTextureFromImage(atlas.Atlas);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Rl.UnloadImage(atlas.Atlas);
        measuredWith = new object();
    }

    /// <summary>The label's text cut into runs, its letters in the atlas (built again, once, when a letter is new).</summary>
    private LabelCache Prepared(LabelCache cache, string text)
    {
        cache.Update(text, fontDraws);
        if (sources is null || AllInAtlas(cache.Letters))
            return cache;
        inAtlas.UnionWith(cache.Letters);
        var atlas = FontAtlas.Build(sources, [.. inAtlas.Order()]);
        if (atlas.Error is not null)
        {
            Log.Error($"The font's atlas could not take new letters: {atlas.Error}");
            return cache;
        }
        Rl.UnloadFont(font);
        Upload(atlas);
        Log.Debug($"The font's atlas holds {inAtlas.Count} letters");
        return cache;
    }

    private bool AllInAtlas(List<int> letters)
    {
        foreach (var letter in letters)
        {
            if (!inAtlas.Contains(letter))
                return false;
        }
        return true;
    }

    private Vector2 Measure(LabelCache cache, float fontSize)
    {
        if (!cache.IsMeasured(fontSize, measuredWith))
            cache.SetMeasured(fontSize, measuredWith, cache.Runs is { } runs ? new Vector2(RunsWidth(runs, fontSize), fontSize) : MeasureUtf8(cache.Utf8, fontSize));
        return cache.Measured;
    }

    private float RunsWidth(TextRun[] runs, float fontSize)
    {
        var width = 0f;
        foreach (var run in runs)
            width += RunWidth(run, fontSize);
        return width;
    }

    private float RunWidth(in TextRun run, float fontSize) => run.Kind switch
    {
        RunKind.Letters => MeasureUtf8(run.Utf8!, fontSize).X + (fontSize * spacingPerPixel),
        RunKind.Emoji => fontSize,
        _ => fontSize * (BoxWidth + 0.15f),
    };

    private Vector2 MeasureUtf8(byte[] utf8, float fontSize)
    {
        fixed (byte* text = utf8)
            return Rl.MeasureTextEx(font, (sbyte*)text, fontSize, fontSize * spacingPerPixel);
    }

    /// <summary>Every run turns about the same point: raylib draws each at that point less its origin, turned.</summary>
    private void Draw(LabelCache cache, Vector2 position, Vector2 origin, float rotation, float fontSize, RlColor color, bool pictures)
    {
        if (cache.Runs is not { } runs)
        {
            DrawUtf8(cache.Utf8, position, origin, rotation, fontSize, color);
            return;
        }
        var x = 0f;
        foreach (var run in runs)
        {
            var at = origin - new Vector2(x, 0);
            if (run.Kind == RunKind.Letters)
                DrawUtf8(run.Utf8!, position, at, rotation, fontSize, color);
            else if (run.Kind == RunKind.Emoji && pictures)
                DrawEmoji(run.Sprite!, position, at, rotation, fontSize, color.A);
            else if (run.Kind == RunKind.Missing)
                DrawBox(position, at - new Vector2(fontSize * 0.075f, fontSize * (1 - BoxHeight) / 2), rotation, fontSize, color);
            x += RunWidth(run, fontSize);
        }
    }

    private void DrawUtf8(byte[] utf8, Vector2 position, Vector2 origin, float rotation, float fontSize, RlColor color)
    {
        fixed (byte* text = utf8)
            Rl.DrawTextPro(font, (sbyte*)text, position, origin, rotation, fontSize, fontSize * spacingPerPixel, color);
    }

    private void DrawEmoji(string path, Vector2 position, Vector2 origin, float rotation, float fontSize, byte alpha)
    {
        if (Resources.Index.Sprite(path) is not { } sprite || !textures.TryGet(sprite, out var texture))
            return;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        Rl.DrawTexturePro(texture, source, new Rectangle(position.X, position.Y, fontSize, fontSize), origin, rotation, new RlColor(alpha, alpha, alpha, alpha));
    }

    /// <summary>An outlined box where a letter would be, its top-left at <paramref name="origin"/> before the origin shift.</summary>
    private static void DrawBox(Vector2 position, Vector2 origin, float rotation, float fontSize, RlColor color)
    {
        var (w, h, t) = (fontSize * BoxWidth, fontSize * BoxHeight, MathF.Max(1f, fontSize * BoxLine));
        Rl.DrawRectanglePro(new Rectangle(position.X, position.Y, w, t), origin, rotation, color);
        Rl.DrawRectanglePro(new Rectangle(position.X, position.Y, w, t), origin - new Vector2(0, h - t), rotation, color);
        Rl.DrawRectanglePro(new Rectangle(position.X, position.Y, t, h), origin, rotation, color);
        Rl.DrawRectanglePro(new Rectangle(position.X, position.Y, t, h), origin - new Vector2(w - t, 0), rotation, color);
    }
}
