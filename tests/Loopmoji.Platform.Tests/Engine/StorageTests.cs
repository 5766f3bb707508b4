
namespace Loopmoji.Platform.Tests.Engine;

public sealed class StorageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("loopmoji-settings-").FullName;

    private string File_ => Path.Combine(folder, "settings.json");

    // The settings are a world's: this one's, on the test's thread.
    private readonly World world = new();

    public StorageTests() => Log.ToConsole = false;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Settings_round_trip_as_a_json_object_of_integers()
    {
        Settings.Load(File_);
        Assert.Equal(0, Settings.GetInt("gameOpenCounter"));
        Assert.Equal(80, Settings.GetInt("volume", 80));
        Settings.SetInt("gameOpenCounter", 3);
        Settings.Save();

        Settings.Load(File_);
        Assert.Equal(3, Settings.GetInt("gameOpenCounter"));
        Assert.Contains("\"gameOpenCounter\": 3", File.ReadAllText(File_));
        Assert.Single(Directory.GetFiles(folder));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_damaged_settings_file_is_kept_aside_and_defaults_are_used(string content)
    {
        File.WriteAllText(File_, content);
        Settings.Load(File_);

        Assert.Equal(0, Settings.GetInt("gameOpenCounter"));
        var kept = Assert.Single(Directory.GetFiles(folder, "settings.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(kept));
    }

    [Fact]
    public void Values_that_are_neither_integers_nor_texts_are_ignored_one_by_one()
    {
        File.WriteAllText(File_, """{ "a": 1, "b": "two", "c": 3.5, "d": 4, "e": [1], "f": null }""");
        Settings.Load(File_);
        Assert.Equal(1, Settings.GetInt("a"));
        Assert.Equal("two", Settings.GetText("b"));
        Assert.False(Settings.HasKey("b"));
        Assert.False(Settings.HasKey("c"));
        Assert.Null(Settings.GetText("c"));
        Assert.Equal(4, Settings.GetInt("d"));
        Assert.Null(Settings.GetText("e"));
        Assert.Null(Settings.GetText("f"));
    }

    [Fact]
    public void Texts_round_trip_beside_the_integers_and_an_overlong_one_is_cut()
    {
        Settings.Load(File_);
        Settings.SetText("playerName", "Ann \"the quick\"");
        Settings.SetText("long", new string('x', StoredSettings.MaxTextLength + 10));
        Settings.SetInt("volume", 40);
        Settings.Save();

        File.WriteAllText(File_, File.ReadAllText(File_).Replace("\"volume\"", "\"other\": \"" + new string('y', 500) + "\", \"volume\"", StringComparison.Ordinal));
        Settings.Load(File_);
        Assert.Equal("Ann \"the quick\"", Settings.GetText("playerName"));
        Assert.Equal(StoredSettings.MaxTextLength, Settings.GetText("long")!.Length);
        Assert.Equal(StoredSettings.MaxTextLength, Settings.GetText("other")!.Length);
        Assert.Equal(40, Settings.GetInt("volume"));
    }

    [Fact]
    public void An_atomic_write_replaces_the_file_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(folder, "x.bin");
        AtomicFile.Write(path, [1, 2, 3]);
        AtomicFile.Write(path, [4]);
        Assert.Equal([4], File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(folder));
    }
}
