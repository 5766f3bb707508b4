/*
 * Runs DataFolder.Choose against a made-up environment, so neither the real variables nor the real
 * disk decide the outcome. Choose() wraps the test's variables, a folder check that knows two
 * folders, and a temporary folder. The theories feed it tables: Usual holds environments that give
 * a path and no Problem, Unusable those that fall back to the temporary folder with a reason.
 * Between them lies the relative XDG_DATA_HOME, where the path is the normal one and Problem is
 * still set.
 */
namespace Loopmoji.Platform.Tests.Engine;

/// <summary>Where the saves go on each platform, and the one line said when the environment is wrong.</summary>
public class DataFolderTests
{
    /// <summary>
    /// Made absolute because Choose treats relative values as unusable; the paths below are only
    /// compared as text, and nothing is created on disk.
    /// </summary>
    private static readonly string Root = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "df"));
    private static readonly string Home = Path.Combine(Root, "home");
    private static readonly string Temporary = Path.Combine(Root, "tmp");

    private static DataFolderChoice Choose(DataFolderPlatform platform, params (string Name, string Value)[] variables)
    {
        var set = variables.ToDictionary(v => v.Name, v => v.Value);
        // A variable missing from the set reads as null, which stands for unset. Only Home and
        // appdata count as existing, so a path such as Root/gone is absolute and yet refused.
        return DataFolder.Choose(platform, name => set.GetValueOrDefault(name), folder => folder == Home || folder == Path.Combine(Root, "appdata"), Temporary);
    }

    /// <summary>
    /// An empty XDG_DATA_HOME counts as unset and raises no Problem. Variables a platform does not
    /// use are not complained about either: macOS passes over XDG_DATA_HOME, and Windows says
    /// nothing of the relative HOME.
    /// </summary>
    public static TheoryData<DataFolderPlatform, (string, string)[], string> Usual => new()
    {
        { DataFolderPlatform.Unix, [("HOME", Home)], Path.Combine(Home, ".local", "share", "Loopmoji") },
        { DataFolderPlatform.Unix, [("HOME", Home), ("XDG_DATA_HOME", Path.Combine(Root, "xdg"))], Path.Combine(Root, "xdg", "Loopmoji") },
        // An absolute XDG_DATA_HOME needs no home at all, nor to exist yet.
        { DataFolderPlatform.Unix, [("XDG_DATA_HOME", Path.Combine(Root, "xdg"))], Path.Combine(Root, "xdg", "Loopmoji") },
        { DataFolderPlatform.Unix, [("HOME", Home), ("XDG_DATA_HOME", "")], Path.Combine(Home, ".local", "share", "Loopmoji") },
        { DataFolderPlatform.MacOS, [("HOME", Home), ("XDG_DATA_HOME", Path.Combine(Root, "xdg"))], Path.Combine(Home, "Library", "Application Support", "Loopmoji") },
        { DataFolderPlatform.Windows, [("APPDATA", Path.Combine(Root, "appdata")), ("HOME", "rel")], Path.Combine(Root, "appdata", "Loopmoji") },
    };

    [Theory]
    [MemberData(nameof(Usual))]
    public void A_sound_environment_gives_the_platforms_folder_and_says_nothing(DataFolderPlatform platform, (string, string)[] variables, string expected)
    {
        var choice = Choose(platform, variables);

        Assert.Equal(expected, choice.Path);
        Assert.Null(choice.Problem);
    }

    [Fact]
    public void A_relative_XDG_DATA_HOME_is_ignored_and_said_to_be()
    {
        var choice = Choose(DataFolderPlatform.Unix, ("HOME", Home), ("XDG_DATA_HOME", "data"));

        Assert.Equal(Path.Combine(Home, ".local", "share", "Loopmoji"), choice.Path);
        Assert.Equal("The data folder: XDG_DATA_HOME is a relative path (\"data\") and is ignored", choice.Problem);
    }

    /// <summary>
    /// The last column is only the reason, which the test sets into the full sentence. With two bad
    /// variables the reasons are joined by "; ", XDG_DATA_HOME before HOME.
    /// </summary>
    public static TheoryData<DataFolderPlatform, (string, string)[], string> Unusable => new()
    {
        { DataFolderPlatform.Unix, [], "HOME is not set" },
        { DataFolderPlatform.Unix, [("HOME", "")], "HOME is not set" },
        { DataFolderPlatform.Unix, [("HOME", "somewhere")], "HOME is a relative path (\"somewhere\") and is ignored" },
        { DataFolderPlatform.Unix, [("HOME", Path.Combine(Root, "gone"))], $"HOME names a folder that does not exist (\"{Path.Combine(Root, "gone")}\")" },
        { DataFolderPlatform.Unix, [("HOME", "h"), ("XDG_DATA_HOME", "x")], "XDG_DATA_HOME is a relative path (\"x\") and is ignored; HOME is a relative path (\"h\") and is ignored" },
        { DataFolderPlatform.MacOS, [("HOME", Path.Combine(Root, "gone"))], $"HOME names a folder that does not exist (\"{Path.Combine(Root, "gone")}\")" },
        { DataFolderPlatform.Windows, [("HOME", Home)], "APPDATA is not set" },
        { DataFolderPlatform.Windows, [("APPDATA", "AppData")], "APPDATA is a relative path (\"AppData\") and is ignored" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void Without_a_usable_home_the_saves_go_under_the_temporary_folder_in_one_line_saying_why(DataFolderPlatform platform, (string, string)[] variables, string why)
    {
        var choice = Choose(platform, variables);
        var needed = platform == DataFolderPlatform.Windows ? "APPDATA" : "HOME";

        // Only the beginning is fixed here; what follows "Loopmoji-" is taken from choice.Path, so
        // the message below must name the very folder that was chosen.
        Assert.StartsWith(Path.Combine(Temporary, "Loopmoji-"), choice.Path, StringComparison.Ordinal);
        Assert.Equal($"The data folder: {why}; without a usable {needed} the saves go to {choice.Path}, which may not outlive a restart: set {needed} or use --data-dir", choice.Problem);
    }
}
