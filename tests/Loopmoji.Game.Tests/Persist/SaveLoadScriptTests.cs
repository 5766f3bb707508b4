/*
 * Saves and loads the best score and the skin through SaveLoadScript on real files, then checks
 * the returned records, the exact bytes, the file names and the log. SaveLoadScript is static and
 * finds its folder through the world that SaveFolder enters on the constructing thread, so the
 * tests make their calls on that same thread. Files come either from a save or from bytes written
 * straight to disk. A missing file gives a default record, a record of another class gives null,
 * and a good one gives its value.
 */
namespace Loopmoji.Game.Tests.Persist;

public sealed class SaveLoadScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each case starts with an empty folder
    /// and its own world.
    /// </summary>
    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The saves are lambdas because the rows are built apart from the test instance; each may run
    /// only once that instance has its folder.
    /// </summary>
    public static TheoryData<string, Action, string, byte[]> Saves => new()
    {
        { "score 42", () => SaveLoadScript.SaveScore(42), "player.darqu", SaveBytes.Score42 },
        { "skin b13", () => SaveLoadScript.SaveSkin("b13"), "skin.darqu", SaveBytes.SkinB13 },
        { "skin without name", () => SaveLoadScript.SaveSkin(null), "skin.darqu", SaveBytes.SkinWithoutName },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void Saves_write_exactly_the_record_bytes_and_nothing_else(string name, Action save, string file, byte[] expected)
    {
        save();

        Assert.Equal([file], folder.FileNames());
        var written = File.ReadAllBytes(folder.Path + "/" + file);
        Assert.True(expected.SequenceEqual(written), $"{name}: {Convert.ToHexString(written)}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_saved_score_loads_back(int score)
    {
        SaveLoadScript.SaveScore(score);

        // LoadScore is checked as well because BestScoreOrZero also answers 0 for a record it
        // can't use, which would hide a failure in the case of 0.
        Assert.Equal(score, SaveLoadScript.LoadScore()?.highscore);
        Assert.Equal(score, SaveLoadScript.BestScoreOrZero());
    }

    [Theory]
    [InlineData("b13")]
    [InlineData("a")]
    [InlineData("7")]
    [InlineData("c16")]
    [InlineData("d8")]
    public void A_saved_skin_loads_back(string skin)
    {
        SaveLoadScript.SaveSkin(skin);

        Assert.Equal(skin, SaveLoadScript.LoadSkin()?.spr);
        Assert.Equal(skin, SaveLoadScript.SkinNameOrDefault());
        // Loaded as itself, not as the default standing in for a damaged file.
        Assert.Empty(folder.Lines);
        Assert.Equal(["skin.darqu"], folder.FileNames());
    }

    [Fact]
    public void A_later_save_replaces_the_earlier_one_even_when_smaller()
    {
        SaveLoadScript.SaveScore(5);
        Assert.Equal(5, SaveLoadScript.LoadScore()?.highscore);

        // SaveScore doesn't compare with the stored value: 3 replaces 5, so keeping only the best
        // is left to the caller.
        SaveLoadScript.SaveScore(3);

        Assert.Equal(3, SaveLoadScript.LoadScore()?.highscore);
        Assert.Equal(["player.darqu"], folder.FileNames());
    }

    [Fact]
    public void Score_and_skin_live_in_separate_files()
    {
        SaveLoadScript.SaveScore(17);
        SaveLoadScript.SaveSkin("c4");

        Assert.Equal(17, SaveLoadScript.LoadScore()?.highscore);
        Assert.Equal("c4", SaveLoadScript.LoadSkin()?.spr);
        Assert.Equal(["player.darqu", "skin.darqu"], folder.FileNames());
    }

    [Fact]
    public void Missing_files_give_the_defaults_and_create_nothing()
    {
        // The folder is only named, not made, so the loads have to cope without a directory and
        // must not create one.
        folder.UseFolderNotYetCreated();
        SaveLoadScript.DefaultSkinName = () => "a";

        Assert.Equal(0, SaveLoadScript.LoadScore()?.highscore);
        Assert.Equal("a", SaveLoadScript.LoadSkin()?.spr);
        Assert.Equal(0, SaveLoadScript.BestScoreOrZero());
        Assert.Equal("a", SaveLoadScript.SkinNameOrDefault());

        Assert.False(Directory.Exists(folder.Path));
        Assert.Empty(folder.Lines);
    }

    [Fact]
    public void The_default_skin_name_is_asked_for_each_time_a_skin_file_is_missing()
    {
        var calls = 0;
        // Gives x1 on the first call and x2 on the second, so a cached name would show as x1
        // twice.
        SaveLoadScript.DefaultSkinName = () => $"x{++calls}";

        Assert.Equal("x1", SaveLoadScript.LoadSkin()?.spr);
        Assert.Equal("x2", SaveLoadScript.LoadSkin()?.spr);
    }

    /// <summary>
    /// Only the exact class name Score counts: a namespace, a lower-case s or Scord, whose d (0x64)
    /// is one bit away from e (0x65), makes it another record.
    /// </summary>
    public static TheoryData<string, byte[]> OtherRecordsInTheScoreFile => new()
    {
        { "a skin", SaveBytes.SkinB13 },
        { "a score class with a namespace", SaveBytes.Record("Loopmoji.Game.Score", "highscore", 42) },
        { "another class with the same member", SaveBytes.Record("Highscore", "highscore", 42) },
        { "a class named in another case", SaveBytes.Record("score", "highscore", 42) },
        { "a bare string", [.. SaveBytes.Header, .. SaveBytes.Hex("06 01 00 00 00 02 34 32 0B")] },
        { "one bit flipped in the class name", SaveBytes.Record("Scord", "highscore", 1000) },
    };

    [Theory]
    [MemberData(nameof(OtherRecordsInTheScoreFile))]
    public void A_score_file_holding_another_record_loads_as_none_and_is_kept_aside_before_the_next_save(string name, byte[] bytes)
    {
        File.WriteAllBytes(folder.ScoreFile, bytes);

        // Loading only reads: it answers null and leaves the file in place. The next save moves it
        // to a name starting with player.darqu.damaged- before 31 is written.
        Assert.Null(SaveLoadScript.LoadScore());
        Assert.Equal(0, SaveLoadScript.BestScoreOrZero());
        Assert.True(bytes.SequenceEqual(File.ReadAllBytes(folder.ScoreFile)), name);

        SaveLoadScript.SaveScore(31);

        Assert.Equal(31, SaveLoadScript.BestScoreOrZero());
        var kept = Assert.Single(folder.FileNames(), f => f.StartsWith("player.darqu.damaged-"));
        Assert.True(bytes.SequenceEqual(File.ReadAllBytes(folder.Path + "/" + kept)), name);
        Assert.Contains(folder.Errors, e => e.Contains(kept));
    }

    public static TheoryData<string, byte[]> OtherRecordsInTheSkinFile => new()
    {
        { "a score", SaveBytes.Score42 },
        { "a skin class with a namespace", SaveBytes.Record("Loopmoji.Game.Skin", "spr", "b13") },
        { "a bare string", [.. SaveBytes.Header, .. SaveBytes.Hex("06 01 00 00 00 03 62 31 33 0B")] },
    };

    [Theory]
    [MemberData(nameof(OtherRecordsInTheSkinFile))]
    public void A_skin_file_holding_another_record_loads_as_none_and_is_kept_aside_before_the_next_save(string name, byte[] bytes)
    {
        SaveLoadScript.DefaultSkinName = () => "a";
        File.WriteAllBytes(folder.SkinFile, bytes);

        Assert.Null(SaveLoadScript.LoadSkin());
        Assert.Equal("a", SaveLoadScript.SkinNameOrDefault());
        Assert.True(bytes.SequenceEqual(File.ReadAllBytes(folder.SkinFile)), name);
        // Checked before the save, since keeping a file aside writes an error to the log, as the
        // score test shows.
        Assert.Empty(folder.Lines);

        SaveLoadScript.SaveSkin("c3");

        Assert.Equal("c3", SaveLoadScript.LoadSkin()?.spr);
        var kept = Assert.Single(folder.FileNames(), f => f.StartsWith("skin.darqu.damaged-"));
        Assert.True(bytes.SequenceEqual(File.ReadAllBytes(folder.Path + "/" + kept)), name);
    }

    [Theory]
    [InlineData("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData("Loopmoji.Game, Version=2.4.1.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData("Loopmoji")]
    public void Files_written_by_a_build_with_another_library_name_load(string library)
    {
        // The library name is part of the record's bytes but must not affect whether the record is
        // accepted.
        File.WriteAllBytes(folder.ScoreFile, SaveBytes.Record("Score", "highscore", 77, library));
        File.WriteAllBytes(folder.SkinFile, SaveBytes.Record("Skin", "spr", "b2", library));

        Assert.Equal(77, SaveLoadScript.LoadScore()?.highscore);
        Assert.Equal("b2", SaveLoadScript.LoadSkin()?.spr);
        Assert.Empty(folder.Lines);
    }
}
