using System.Globalization;
using System.Text;

namespace Loopmoji.Platform.Services;

/// <summary>The name the player goes by on the leaderboard: kept in the stored settings, the computer's login name until changed.</summary>
public static class PlayerNames
{
    public const string SettingKey = "playerName";
    public const int MaxLength = 16;

    /// <summary>The stored name, if one was chosen and is still a good one.</summary>
    public static string? Stored => Clean(Settings.GetText(SettingKey) ?? "");

    /// <summary>The name trimmed, with runs of spaces made one; null when it is empty, too long or holds anything but letters (with their accents), digits, emoji, spaces and - _ .</summary>
    public static string? Clean(string name)
    {
        var words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var joined = string.Join(' ', words);
        if (joined.Length is 0 or > MaxLength)
            return null;
        foreach (var rune in joined.EnumerateRunes())
        {
            if (!Allowed(rune))
                return null;
        }
        return joined;
    }

    private static bool Allowed(Rune rune) =>
        Rune.IsLetterOrDigit(rune)
        || rune.Value is ' ' or '-' or '_' or '.' or 0x200D
        || Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.OtherSymbol or UnicodeCategory.ModifierSymbol;
}
