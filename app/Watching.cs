using System.Diagnostics;
using Loopmoji.Platform;

namespace Loopmoji.App;

/// <summary>
/// Plays a kept recording back in a window of its own, as a second copy of the program with
/// a throwaway data folder, so watching never touches the player's saves or scores.
/// </summary>
public static class Watching
{
    /// <summary>What opens the best kept run, or null when none is kept.</summary>
    public static Action? BestRun()
    {
        var file = RunRecordings.BestFile(DataFolder.Path);
        return file is null ? null : () => Open(file);
    }

    private static void Open(string recording)
    {
        var program = Environment.ProcessPath;
        if (program is null)
        {
            Log.Error("The recording cannot be played: the program's own path is unknown");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("loopmoji-watch-").FullName;
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        // Run through the dotnet host, the program's assembly is its first argument.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet")
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(Watching).Assembly.GetName().Name + ".dll"));
        foreach (var arg in new[] { "--replay", recording, "--data-dir", folder })
            start.ArgumentList.Add(arg);
        try
        {
            Process.Start(start)?.Dispose();
            Log.Info($"Watching {Path.GetFileName(recording)}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            Log.Error($"The recording could not be played: {e.Message}");
        }
    }
}
