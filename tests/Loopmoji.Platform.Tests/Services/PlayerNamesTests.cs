/*
 * Feeds typed names to PlayerNames.Clean: outer spaces go and inner runs shrink to one, while
 * empty, blank or 17-letter names, and ones with a tab, a direction override, angle brackets or a
 * semicolon, give null.
 */
using Loopmoji.Platform.Services;

namespace Loopmoji.Platform.Tests.Services;

public class PlayerNamesTests
{
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Mary   Jane ", "Mary Jane")]
    [InlineData("zoë_99.x-y", "zoë_99.x-y")]
    [InlineData("Zoë 🍎", "Zoë 🍎")]
    [InlineData("Ζωή Вася", "Ζωή Вася")]
    [InlineData("Zoe\u0308 👍🏽", "Zoe\u0308 👍🏽")]
    [InlineData("a\u202Eb", null)]
    [InlineData("", null)]
    [InlineData("    ", null)]
    [InlineData("abcdefghijklmnopq", null)]
    [InlineData("a<b>", null)]
    [InlineData("tab\there", null)]
    [InlineData("drop;table", null)]
    public void A_name_is_trimmed_and_kept_only_when_it_is_short_and_plain(string typed, string? kept) =>
        Assert.Equal(kept, PlayerNames.Clean(typed));
}
