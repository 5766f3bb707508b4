/*
 * Checks PlayerNames.TryClean directly, without a server: which characters it refuses, how it
 * trims and falls back to the default, and where its length limit lies.
 */
using Loopmoji.Server.Api;

namespace Loopmoji.Server.Tests;

/// <summary>The names a board may show; the attacks over HTTP hold the look-alike tricks.</summary>
public class PlayerNameTests
{
    [Theory]
    [InlineData("a private-use character", "Ana\uE000")]
    [InlineData("a private-use character of a supplementary plane", "Ana\U000F0000")]
    [InlineData("an unassigned character", "An\u0378a")]
    [InlineData("a line separator", "Ana\u2028Bo")]
    [InlineData("a paragraph separator", "Ana\u2029Bo")]
    [InlineData("a non-joiner after an emoji", "😀\u200C")]
    [InlineData("a tag character after a letter", "a\U000E0041")]
    public void A_name_with_a_character_boards_cannot_show_is_refused(string holding, string raw)
    {
        // The description serves only as the failure message, since the characters themselves are
        // hard to see in test output.
        Assert.False(PlayerNames.TryClean(raw, out _, out var problem), holding);
        Assert.NotEmpty(problem);
    }

    /// <summary>
    /// U+3000, the ideographic space, counts as blank too. In the last case the first 32 characters
    /// end in a space, so cutting to 32 and then trimming leaves 31.
    /// </summary>
    [Theory]
    [InlineData(null, "Player")]
    [InlineData("", "Player")]
    [InlineData("   ", "Player")]
    [InlineData("\u3000 \u3000", "Player")]
    [InlineData(" Ana ", "Ana")]
    [InlineData("abcdefghijklmnopqrstuvwxyz12345 6789", "abcdefghijklmnopqrstuvwxyz12345")]
    public void A_name_is_trimmed_and_a_blank_one_is_the_default(string? raw, string name)
    {
        Assert.True(PlayerNames.TryClean(raw, out var cleaned, out var problem), problem);
        Assert.Equal(name, cleaned);
    }

    /// <summary>32 letters of eight UTF-16 units each (a q and seven acute accents, which no letter composes with).</summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_name_of_marks_is_kept_up_to_256_units(int marksMore, bool kept)
    {
        // 32 × 8 = 256 units pass, and one more accent makes 257, though the name still has 32
        // visible letters.
        var raw = string.Concat(Enumerable.Repeat("q" + new string('\u0301', 7), 32)) + new string('\u0301', marksMore);

        Assert.True(kept == PlayerNames.TryClean(raw, out var name, out var problem), problem);
        // A refused name comes back as the default, not as the raw text.
        Assert.Equal(kept ? raw : PlayerNames.Default, name);
    }
}
