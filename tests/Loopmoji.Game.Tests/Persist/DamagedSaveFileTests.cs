/*
 * Feeds broken save files to SaveLoadScript and checks that loading falls back to a default while
 * the bad file is kept under another name. CommonDamage builds the faults shared by both formats,
 * and the two data methods add those particular to scores or skins. Each test works in its own
 * SaveFolder, which also collects the log lines. AssertKeptAside then confirms one error, one
 * remaining file and unchanged bytes.
 */
using System.Text.RegularExpressions;
using Loopmoji.Platform.Serialization;

namespace Loopmoji.Game.Tests.Persist;

public sealed partial class DamagedSaveFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case starts with its own folder and
    /// disposes it afterwards.
    /// </summary>
    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Where the class record begins in a good file. CommonDamage cuts here and 12 bytes later, so
    /// its argument must start with this same header and library.
    /// </summary>
    private static int LibraryEnd => SaveBytes.HeaderAndLibrary.Length;

    /// <summary>Faults any save file can have, cut from or built around <paramref name="good"/>.</summary>
    private static TheoryData<string, byte[]> CommonDamage(byte[] good) => new()
    {
        { "empty", [] },
        { "a single byte", [0] },
        { "header only", good[..17] },
        { "cut inside the library name", good[..40] },
        { "header and library only", good[..LibraryEnd] },
        { "cut inside the class record", good[..(LibraryEnd + 12)] },
        { "no end record", good[..^1] },
        { "random bytes", SaveBytes.Random(seed: 7, length: 64) },
        { "header then random bytes", [.. SaveBytes.Header, .. SaveBytes.Random(seed: 8, length: 64)] },
        { "library name of two gigabytes", [.. SaveBytes.Header, .. SaveBytes.Hex("0C 02 00 00 00 FF FF FF FF 07 4C 6F 6F 70")] },
        { "over 64 KiB", [.. good, .. new byte[BoundedNrbfReader.MaxBytes + 1 - good.Length]] },
    };

    /// <summary>
    /// The added files are complete records whose content is wrong: one has a value of the wrong
    /// type, the other lacks the expected member.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedScoreFiles()
    {
        var data = CommonDamage(SaveBytes.Score42);
        data.Add("highscore held as text", SaveBytes.Record("Score", "highscore", "42"));
        data.Add("score without a highscore", SaveBytes.Record("Score", "best", 42));
        return data;
    }

    /// <summary>
    /// Beyond broken structure, these include well-formed records whose name is unacceptable, such
    /// as one with a path, a NUL or no matching emoji. They show that parsing successfully is not
    /// enough for a skin to be accepted.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedSkinFiles()
    {
        var data = CommonDamage(SaveBytes.SkinB13);
        // The last ten bytes of a good file are replaced, so the reader gets through everything
        // before them and meets the bad length only in the string.
        data.Add("string length of two gigabytes", [.. SaveBytes.SkinB13[..^10], .. SaveBytes.Hex("06 03 00 00 00 FF FF FF FF 07 62 31 33 0B")]);
        data.Add("spr held as a number", SaveBytes.Record("Skin", "spr", 13));
        data.Add("skin without spr", SaveBytes.Record("Skin", "sprite", "b13"));
        data.Add("skin without a name", SaveBytes.SkinWithoutName);
        data.Add("a name that climbs out of the folders", SaveBytes.Record("Skin", "spr", "../../etc/passwd"));
        data.Add("an empty name", SaveBytes.Record("Skin", "spr", ""));
        data.Add("a name with a NUL", SaveBytes.Record("Skin", "spr", "b13\0"));
        // Shorter than the 64 KiB file limit, so the name itself has to be refused rather than the
        // file's size.
        data.Add("a name of 60,000 characters", SaveBytes.Record("Skin", "spr", new string('b', 60_000)));
        data.Add("a picture that is no emoji", SaveBytes.Record("Skin", "spr", "ui/Pixel"));
        data.Add("a name no emoji bears", SaveBytes.Record("Skin", "spr", "ñandú 😀"));
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedScoreFiles))]
    public void A_damaged_score_file_gives_zero_and_is_kept_aside(string name, byte[] bytes)
    {
        File.WriteAllBytes(folder.ScoreFile, bytes);

        var score = SaveLoadScript.LoadScore();

        // The null-conditional makes a null score fail too: the load must return an object holding
        // zero.
        Assert.Equal(0, score?.highscore);
        AssertKeptAside(name, "player.darqu", bytes);
    }

    [Theory]
    [MemberData(nameof(DamagedSkinFiles))]
    public void A_damaged_skin_file_gives_the_default_skin_and_is_kept_aside(string name, byte[] bytes)
    {
        // Fixes the default before loading, so the expected name does not depend on the game's own
        // choice.
        SaveLoadScript.DefaultSkinName = () => "a";
        File.WriteAllBytes(folder.SkinFile, bytes);

        var skin = SaveLoadScript.LoadSkin();

        Assert.Equal("a", skin?.spr);
        AssertKeptAside(name, "skin.darqu", bytes);
    }

    /// <summary>
    /// The first load moves the three bad bytes away and logs once. The second finds no file, gives
    /// 0 and adds no line, and saving 9 works as usual, so the total stays at one line.
    /// </summary>
    [Fact]
    public void After_a_damaged_file_is_kept_aside_the_next_load_is_a_quiet_fresh_start()
    {
        File.WriteAllBytes(folder.ScoreFile, [1, 2, 3]);
        SaveLoadScript.LoadScore();

        Assert.Equal(0, SaveLoadScript.BestScoreOrZero());
        SaveLoadScript.SaveScore(9);

        Assert.Equal(9, SaveLoadScript.BestScoreOrZero());
        Assert.Single(folder.Lines);
    }

    /// <summary>
    /// One fixed time is used three times to force a clash. The first file gets the plain name, the
    /// second "-2" and the third "-3", and each keeps its own byte, so nothing is overwritten.
    /// </summary>
    [Fact]
    public void A_taken_name_for_the_kept_file_gets_a_number()
    {
        var at = new DateTime(2026, 12, 23, 10, 15, 0, DateTimeKind.Utc);
        File.WriteAllBytes(folder.ScoreFile, [1]);
        DamagedSaveFile.KeepAside(folder.ScoreFile, "first", at);
        File.WriteAllBytes(folder.ScoreFile, [2]);
        DamagedSaveFile.KeepAside(folder.ScoreFile, "second", at);
        File.WriteAllBytes(folder.ScoreFile, [3]);
        DamagedSaveFile.KeepAside(folder.ScoreFile, "third", at);

        Assert.Equal(
            ["player.darqu.damaged-20261223T101500Z", "player.darqu.damaged-20261223T101500Z-2", "player.darqu.damaged-20261223T101500Z-3"],
            folder.FileNames());
        Assert.Equal([1], File.ReadAllBytes(folder.ScoreFile + ".damaged-20261223T101500Z"));
        Assert.Equal([2], File.ReadAllBytes(folder.ScoreFile + ".damaged-20261223T101500Z-2"));
        Assert.Equal([3], File.ReadAllBytes(folder.ScoreFile + ".damaged-20261223T101500Z-3"));
    }

    /// <summary>
    /// The case name appears in the failure messages, to tell the theory's rows apart. A single
    /// error must be the only log line, and it must name both the damaged file and the kept one.
    /// </summary>
    private void AssertKeptAside(string name, string file, byte[] bytes)
    {
        var errors = folder.Errors.ToArray();
        Assert.True(errors.Length == 1, $"{name}: {errors.Length} error lines");
        Assert.Single(folder.Lines);
        Assert.Contains(file, errors[0]);

        // Exactly one file may remain, which proves the damaged one was moved rather than copied.
        var kept = Assert.Single(folder.FileNames());
        Assert.Matches(KeptName(), kept);
        Assert.StartsWith(file + ".", kept);
        Assert.Contains(kept, errors[0]);
        Assert.True(bytes.SequenceEqual(File.ReadAllBytes(folder.Path + "/" + kept)), $"{name}: kept bytes differ");
    }

    /// <summary>
    /// Eight digits for the date, six for the time, then an optional number for a taken name, as in
    /// "player.darqu.damaged-20261223T101500Z-2".
    /// </summary>
    [GeneratedRegex(@"^(player|skin)\.darqu\.damaged-\d{8}T\d{6}Z(-\d+)?$")]
    private static partial Regex KeptName();
}
