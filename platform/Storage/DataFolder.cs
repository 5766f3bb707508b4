/*
 * Reads and sets the data folder held by the current world's services, and works out the per-user
 * default separately: DefaultPath only builds a string, neither storing it nor creating the
 * folder.
 */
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

    public static string DefaultPath()
    {
        string root;
        if (OperatingSystem.IsWindows())
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // Empty counts as unset: home /home/ann then gives /home/ann/.local/share/Loopmoji.
            root = string.IsNullOrEmpty(xdg)
                ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : xdg;
        }
        return System.IO.Path.Combine(root, "Loopmoji");
    }
}
