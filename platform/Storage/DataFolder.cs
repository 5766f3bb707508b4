namespace Loopmoji.Platform;

/// <summary>The persistent folder: the OS's per-user data folder + "Loopmoji", or --data-dir.</summary>
public static class DataFolder
{
    /// <summary>The data folder of the world on this thread.</summary>
    public static string Path
    {
        get => World.Current.Services.DataFolder;
        // Made absolute on assignment, so a relative path keeps its meaning if the working
        // directory changes later.
        set => World.Current.Services.DataFolder = System.IO.Path.GetFullPath(value);
    }

    public static string DefaultPath() => Choose().Path;

    /// <summary>This machine's data folder, with what was wrong with its environment, if anything.</summary>
    public static DataFolderChoice Choose() => Choose(
        OperatingSystem.IsWindows() ? DataFolderPlatform.Windows : OperatingSystem.IsMacOS() ? DataFolderPlatform.MacOS : DataFolderPlatform.Unix,
        Environment.GetEnvironmentVariable,
        Directory.Exists,
        System.IO.Path.GetTempPath());

    /// <summary>
    /// The folder by the platform's rules. A variable that is missing, relative or names no
    /// folder is not used (a relative XDG_DATA_HOME is ignored, as the XDG rules say); without
    /// a usable home the saves go under the temporary folder, and the choice says why.
    /// </summary>
    public static DataFolderChoice Choose(DataFolderPlatform platform, Func<string, string?> variable, Func<string, bool> folderExists, string temporary)
    {
        var problems = new List<string>();
        string? Usable(string name, bool mustExist)
        {
            var value = variable(name);
            if (string.IsNullOrEmpty(value))
                return null;
            if (!System.IO.Path.IsPathFullyQualified(value))
                problems.Add($"{name} is a relative path (\"{value}\") and is ignored");
            else if (mustExist && !folderExists(value))
                problems.Add($"{name} names a folder that does not exist (\"{value}\")");
            else
                return value;
            return null;
        }

        string? root;
        var needed = platform == DataFolderPlatform.Windows ? "APPDATA" : "HOME";
        switch (platform)
        {
            case DataFolderPlatform.Windows:
                root = Usable("APPDATA", mustExist: true);
                if (root is null && variable("APPDATA") is null or "")
                    problems.Add("APPDATA is not set");
                break;
            case DataFolderPlatform.MacOS:
                root = Home() is { } macHome ? System.IO.Path.Combine(macHome, "Library", "Application Support") : null;
                break;
            default:
                root = Usable("XDG_DATA_HOME", mustExist: false)
                    ?? (Home() is { } home ? System.IO.Path.Combine(home, ".local", "share") : null);
                break;
        }
        if (root is not null)
            return new DataFolderChoice(System.IO.Path.Combine(root, "Loopmoji"), problems.Count == 0 ? null : Sentence(problems));

        var user = string.Concat(Environment.UserName.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'));
        var fallback = System.IO.Path.Combine(temporary, $"Loopmoji-{(user.Length > 0 ? user : "player")}");
        problems.Add($"without a usable {needed} the saves go to {fallback}, which may not outlive a restart: set {needed} or use --data-dir");
        return new DataFolderChoice(fallback, Sentence(problems));

        string? Home()
        {
            var home = Usable("HOME", mustExist: true);
            if (home is null && variable("HOME") is null or "")
                problems.Add("HOME is not set");
            return home;
        }
    }

    private static string Sentence(List<string> problems) => $"The data folder: {string.Join("; ", problems)}";
}

/// <summary>Whose rules place the data folder.</summary>
public enum DataFolderPlatform
{
    Unix,
    MacOS,
    Windows,
}

/// <summary>Where the saves go, and the one line to log when the environment was not as it should be.</summary>
public sealed record DataFolderChoice(string Path, string? Problem);
