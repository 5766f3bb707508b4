
/*
 * Tests what is kept on disk: the settings file, atomic writes with their temporary files, and the
 * log's fallback to the console. xunit makes a new instance for each test case, so each has its
 * own temporary folder and its own world. The constructor enters that world before a test calls
 * the static Settings, and Dispose leaves it and deletes the folder. Settings tests load again
 * after saving, so that the values they check come from the file and not from memory.
 */
namespace Loopmoji.Platform.Tests.Engine;

public sealed class StorageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("loopmoji-settings-").FullName;

    private string File_ => Path.Combine(folder, "settings.json");

    // The settings are a world's: this one's, entered on the test's thread.
    private readonly World world = new();
    private readonly WorldScope entered;

    public StorageTests()
    {
        Log.ToConsole = false;
        entered = world.Enter();
    }

    public void Dispose()
    {
        entered.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Settings_round_trip_as_a_json_object_of_integers()
    {
        // The file does not exist yet; loading is no error and leaves the defaults, 0 or the one
        // passed in.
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

    /// <summary>
    /// Text that is not JSON, JSON that is not an object, and an empty file are all treated as
    /// damaged.
    /// </summary>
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
    public void Values_that_are_neither_integers_nor_texts_are_not_used_but_written_back_as_they_were()
    {
        // "f" is valid JSON but larger than an int can hold. "b" is a text, so GetText finds it
        // while HasKey, which answers for integers, does not.
        File.WriteAllText(File_, """{ "a": 1, "b": "two", "c": 3.5, "d": 4, "e": { "x": [1, null] }, "f": 99999999999 }""");
        Settings.Load(File_);
        Assert.Equal(1, Settings.GetInt("a"));
        Assert.Equal("two", Settings.GetText("b"));
        Assert.False(Settings.HasKey("b"));
        Assert.False(Settings.HasKey("c"));
        Assert.Null(Settings.GetText("c"));
        Assert.Equal(4, Settings.GetInt("d"));
        Assert.Null(Settings.GetText("e"));

        Settings.SetInt("a", 2);
        // Setting a key replaces the unusable value kept for it, so "f" is saved as 5 and not as
        // the old number.
        Settings.SetInt("f", 5);
        Settings.Save();
        Settings.Load(File_);

        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(File_));
        var root = saved.RootElement;
        Assert.Equal((2, 4, 5), (Settings.GetInt("a"), Settings.GetInt("d"), Settings.GetInt("f")));
        Assert.Equal("two", root.GetProperty("b").GetString());
        Assert.Equal("3.5", root.GetProperty("c").GetRawText());
        // Compared as raw text, so even the spacing inside the unused value has to survive the
        // save.
        Assert.Equal("""{ "x": [1, null] }""", root.GetProperty("e").GetRawText());
    }

    [Fact]
    public void Texts_round_trip_beside_the_integers_and_an_overlong_one_is_cut()
    {
        Settings.Load(File_);
        Settings.SetText("playerName", "Ann \"the quick\"");
        Settings.SetText("long", new string('x', StoredSettings.MaxTextLength + 10));
        Settings.SetInt("volume", 40);
        Settings.Save();

        // SetText has already cut "long", so an overlong text is put straight into the file to
        // show that loading cuts as well.
        File.WriteAllText(File_, File.ReadAllText(File_).Replace("\"volume\"", "\"other\": \"" + new string('y', 500) + "\", \"volume\"", StringComparison.Ordinal));
        Settings.Load(File_);
        Assert.Equal("Ann \"the quick\"", Settings.GetText("playerName"));
        Assert.Equal(StoredSettings.MaxTextLength, Settings.GetText("long")!.Length);
        Assert.Equal(StoredSettings.MaxTextLength, Settings.GetText("other")!.Length);
        Assert.Equal(40, Settings.GetInt("volume"));
    }

    [Fact]
    public void A_settings_file_that_begins_with_a_byte_order_mark_is_read()
    {
        File.WriteAllBytes(File_, [.. "\uFEFF"u8, .. """{ "gameOpenCounter": 7 }"""u8]);
        Settings.Load(File_);

        Assert.Equal(7, Settings.GetInt("gameOpenCounter"));
        // A second file would mean that the mark had made the settings count as damaged and be set
        // aside.
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void An_atomic_write_replaces_the_file_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(folder, "x.bin");
        AtomicFile.Write(path, [1, 2, 3]);
        // Shorter than the first write, so bytes left over from the old content would show.
        AtomicFile.Write(path, [4]);
        Assert.Equal([4], File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(folder));
    }

    /// <summary>
    /// The flags are "a day old" and "stays". A running process protects its file only while that
    /// is fresh; without one even a new file goes.
    /// </summary>
    public static TheoryData<string, bool, bool> TemporaryFileCases() => new()
    {
        { "of a copy still running", false, true },
        { "of a copy still running, a day old", true, false },
        { "of no running process", false, false },
    };

    [Theory]
    [MemberData(nameof(TemporaryFileCases))]
    public void Stale_temporary_files_of_atomic_writes_go_and_others_stay(string name, bool old, bool stays)
    {
        // The case's name picks the process id, so rewording "no running" in the table would
        // change what is tested.
        var pid = name.Contains("no running") ? 99_999_999 : Environment.ProcessId;
        var tmp = Path.Combine(folder, TemporaryFiles.NameFor("player.darqu", pid, Guid.NewGuid()));
        // This name carries no process id, so the clean-up must not take it for one of its own
        // files.
        var other = Path.Combine(folder, ".player.darqu.tmp");
        File.WriteAllBytes(tmp, [1]);
        File.WriteAllBytes(other, [2]);
        if (old)
            File.SetLastWriteTimeUtc(tmp, DateTime.UtcNow.AddDays(-1));

        var removed = TemporaryFiles.RemoveStale(folder, DateTime.UtcNow);

        Assert.Equal(stays, File.Exists(tmp));
        Assert.Equal(stays ? 0 : 1, removed);
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_leaves_the_log_on_the_console()
    {
        var blocked = Path.Combine(folder, "logs");
        // A plain file where the folder should be makes creating the folder fail.
        File.WriteAllBytes(blocked, []);
        var lines = new List<string>();
        var listener = new LineCollector(lines);
        Log.AddListener(listener);
        try
        {
            // Disposed at the end of the try block, so the listener is still attached while the
            // session closes.
            using var log = Log.BeginSession(blocked, LogLevel.Info);
            Log.Info("still logging");
        }
        finally
        {
            Log.RemoveListener(listener);
        }

        Assert.Contains(lines, l => l.Contains("logging to the console only"));
        Assert.Contains("still logging", lines);
    }

    private sealed class LineCollector(List<string> lines) : ILogListener
    {
        public void OnLine(LogLevel level, string line) => lines.Add(line);
    }
}
