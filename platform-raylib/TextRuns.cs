using System.Text;

namespace Loopmoji.Platform.Backends.Raylib;

internal enum RunKind
{
    Letters,
    Emoji,
    Missing,
}

/// <summary>A stretch of a label drawn one way: letters by the font (zero-terminated UTF-8), an emoji by its picture, or a box.</summary>
internal readonly record struct TextRun(RunKind Kind, byte[]? Utf8, string? Sprite);

/// <summary>
/// Cuts a label into what the font draws, the emoji the game has pictures of, and boxes for
/// characters nothing here draws (never raylib's "?", which would read as a letter typed).
/// </summary>
internal static class TextRuns
{
    /// <summary>
    /// The runs, or null when the font draws the whole text; <paramref name="letters"/> gets
    /// the letters beyond ASCII the font's atlas must hold.
    /// </summary>
    public static TextRun[]? Split(string text, Func<int, bool> fontDraws, List<int> letters)
    {
        letters.Clear();
        if (IsAscii(text))
            return null;
        var runs = new List<TextRun>();
        var pending = new StringBuilder();
        var onlyLetters = true;
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            // ASCII, line breaks included, is all in the atlas.
            if (c <= 126)
            {
                pending.Append((char)c);
                continue;
            }
            if (EmojiArt.IsModifier(c))
                continue;
            var sprite = EmojiArt.SpriteFor(c);
            if (sprite is null && fontDraws(c))
            {
                pending.Append(rune.ToString());
                if (!letters.Contains(c))
                    letters.Add(c);
                continue;
            }
            onlyLetters = false;
            Flush(runs, pending);
            runs.Add(new TextRun(sprite is null ? RunKind.Missing : RunKind.Emoji, null, sprite));
        }
        Flush(runs, pending);
        return onlyLetters ? null : [.. runs];
    }

    private static void Flush(List<TextRun> runs, StringBuilder pending)
    {
        if (pending.Length == 0)
            return;
        var text = pending.ToString();
        var utf8 = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, utf8);
        runs.Add(new TextRun(RunKind.Letters, utf8, null));
        pending.Clear();
    }

    private static bool IsAscii(string text)
    {
        foreach (var c in text)
        {
            if (c > '~')
                return false;
        }
        return true;
    }
}
