/*
 * Checks the two packaged fonts against the letters a label may need, and the splitting of a label
 * into runs. FontCoverage reads one font's character map, FontSources asks both fonts, and
 * TextRuns.Split uses such a coverage test to separate letters, emoji sprites and missing glyphs.
 */
using Loopmoji.Platform.Backends.Raylib;

namespace Loopmoji.Platform.Raylib.Tests;

/// <summary>Which font draws which letter, read from the packaged fonts' character maps, and how a label is cut for drawing.</summary>
public class FontCoverageTests
{
    private static readonly string Fonts = Path.Combine(ResourceIndex.FindAssetsFolder(), "fonts");

    [Theory]
    [InlineData("Fredoka-Bold.ttf", 'A', true)]
    [InlineData("Fredoka-Bold.ttf", 'ë', true)]
    [InlineData("Fredoka-Bold.ttf", 'ω', false)]
    [InlineData("NotoSans-Bold.ttf", 'ω', true)]
    [InlineData("NotoSans-Bold.ttf", 'Ж', true)]
    [InlineData("NotoSans-Bold.ttf", 'ő', true)]
    [InlineData("NotoSans-Bold.ttf", 'ǅ', true)]
    [InlineData("NotoSans-Bold.ttf", '日', false)]
    public void A_font_covers_the_letters_of_its_character_map(string file, char letter, bool covered) =>
        Assert.Equal(covered, FontCoverage.Read(File.ReadAllBytes(Path.Combine(Fonts, file))).Covers(letter));

    [Fact]
    public void Every_letter_of_Latin_Extended_Greek_and_Cyrillic_is_drawn_by_one_of_the_two_fonts()
    {
        var sources = new FontSources(File.ReadAllBytes(Path.Combine(Fonts, "Fredoka-Bold.ttf")), File.ReadAllBytes(Path.Combine(Fonts, "NotoSans-Bold.ttf")));
        // Range takes a count, not an end, hence the subtractions and the + 1 that keeps U+03C9
        // in. The IsLetter filter drops signs such as U+00D7 and unassigned points such as U+03A2.
        var letters = Enumerable.Range(0xC0, 0x250 - 0xC0).Concat(Enumerable.Range(0x391, 0x3C9 - 0x391 + 1)).Concat(Enumerable.Range(0x400, 0x100))
            .Where(c => char.IsLetter((char)c));

        Assert.Empty(letters.Where(c => !sources.Covers(c)).Select(c => $"U+{c:X4}"));
    }

    [Fact]
    public void A_damaged_character_map_covers_nothing()
    {
        var font = File.ReadAllBytes(Path.Combine(Fonts, "NotoSans-Bold.ttf"));

        // Cut to 4096 bytes, the file must still be read without throwing.
        Assert.False(FontCoverage.Read(font[..4096]).Covers('A'));
    }

    /// <summary>
    /// A null result means the label needs no cutting. Joined code points count as one picture or
    /// box, so the thumb with its skin tone gives a single Missing, while two uncovered ideographs
    /// give two. Only covered letters beyond ASCII are collected for the atlas.
    /// </summary>
    [Theory]
    [InlineData("Plain text", null, "")]
    [InlineData("Zoë", null, "ë")]
    [InlineData("Zoë 🍎", "Letters:Zoë |Emoji:CCust/c1", "ë")]
    [InlineData("☀️ok", "Emoji:Sun|Letters:ok", "")]
    [InlineData("日本 1", "Missing|Missing|Letters: 1", "")]
    [InlineData("👍🏽", "Missing", "")]
    public void A_label_is_cut_into_letters_pictures_and_boxes(string text, string? expected, string atlasLetters)
    {
        var letters = new List<int>();

        var runs = TextRuns.Split(text, c => c < 0x2000, letters);

        Assert.Equal(expected, runs is null ? null : string.Join('|', runs.Select(Describe)));
        Assert.Equal(atlasLetters, string.Concat(letters.Select(char.ConvertFromUtf32)));
    }

    /// <summary>
    /// Utf8 ends with one byte that is not text, so it is left out: "ok" is held in three bytes.
    /// </summary>
    private static string Describe(TextRun run) => run.Kind switch
    {
        RunKind.Letters => "Letters:" + System.Text.Encoding.UTF8.GetString(run.Utf8!, 0, run.Utf8!.Length - 1),
        RunKind.Emoji => "Emoji:" + run.Sprite,
        _ => "Missing",
    };
}
