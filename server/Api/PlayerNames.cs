using System.Globalization;
using System.Text;

namespace Loopmoji.Server.Api;

/// <summary>
/// Names as boards show them: NFC, trimmed, at most 32 text elements (an emoji with its
/// joiners and modifiers is one). Characters that make one name look like another (direction
/// overrides, zero-width characters, byte-order marks) and control characters are refused;
/// a zero-width joiner or tag character is allowed only inside an emoji sequence.
/// </summary>
public static class PlayerNames
{
    public const int MaxTextElements = 32;
    public const string Default = "Player";

    /// <summary>Bounds a name made of few text elements piled high with combining marks.</summary>
    private const int MaxUtf16Length = 256;

    private const char ZeroWidthJoiner = '\u200D';

    /// <summary>Fails at start rather than store names unnormalised (the invariant globalization mode leaves them as they are).</summary>
    public static void EnsureNormalizationWorks()
    {
        if ("e\u0301".Normalize(NormalizationForm.FormC) != "\u00E9")
            throw new InvalidOperationException("Unicode normalisation is unavailable (the ICU library is missing or globalization is invariant); names cannot be checked");
    }

    public static bool TryClean(string? raw, out string name, out string problem)
    {
        name = Default;
        problem = "";
        if (raw is null)
            return true;
        if (raw.Length > MaxUtf16Length * 4)
            return Fail(out problem, "the name is far too long");
        string normal;
        try
        {
            normal = raw.Normalize(NormalizationForm.FormC).Trim();
        }
        catch (ArgumentException)
        {
            return Fail(out problem, "the name is not valid Unicode");
        }
        var elements = StringInfo.GetTextElementEnumerator(normal);
        var count = 0;
        var kept = new StringBuilder();
        while (elements.MoveNext())
        {
            var element = elements.GetTextElement();
            if (Refused(element) is { } why)
                return Fail(out problem, $"the name holds {why} at text element {count + 1}");
            if (++count <= MaxTextElements)
                kept.Append(element);
        }
        if (kept.Length > MaxUtf16Length)
            return Fail(out problem, "the name piles too many marks on its letters");
        name = kept.Length == 0 ? Default : kept.ToString().TrimEnd();
        return true;
    }

    private static string? Refused(string element)
    {
        var emoji = Rune.GetRuneAt(element, 0) is var first && Rune.GetUnicodeCategory(first) == UnicodeCategory.OtherSymbol;
        foreach (var rune in element.EnumerateRunes())
        {
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control:
                    return $"a control character (U+{rune.Value:X4})";
                case UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned:
                    return $"an unassigned or private character (U+{rune.Value:X4})";
                case UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator:
                    return $"a line break (U+{rune.Value:X4})";
                case UnicodeCategory.Format when !(emoji && IsEmojiJoiner(rune)):
                    return $"an invisible formatting character (U+{rune.Value:X4})";
            }
        }
        return null;
    }

    /// <summary>The joiner of family and profession emoji, and the tags of subdivision flags.</summary>
    private static bool IsEmojiJoiner(Rune rune) => rune.Value == ZeroWidthJoiner || rune.Value is >= 0xE0020 and <= 0xE007F;

    private static bool Fail(out string problem, string why)
    {
        problem = why;
        return false;
    }
}
