using System.Diagnostics;
using Loopmoji.App.Reporting;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.App;

/// <summary>Runs the game with parsed options; returns the process exit code.</summary>
public static class GameRunner
{
    /// <summary>Stored settings are written at exit and about once a minute of play, when the C allocator also gives back what it freed.</summary>
    private const int SettingsSaveEveryFrames = 3600;

    public static int Run(Options options)
    {
        NativeHeap.ReturnLargeBlocks();
        var chosen = options.DataDir is null ? DataFolder.Choose() : null;
        var dataFolder = Path.GetFullPath(options.DataDir ?? chosen!.Path);
        using var log = Log.BeginSession(Path.Combine(dataFolder, "logs"), options.LogLevel);
        if (chosen?.Problem is { } problem)
            Log.Error(problem);
        RemoveStaleTemporaryFiles(dataFolder);
        InputRecording? replay = null;
        if (options.Replay is { } replayFile && !Replays.TryLoad(replayFile, out replay))
            return ExitCodes.BadInput;
        if (options.Watch is not null && (options.Headless || replay is not null))
        {
            Console.Error.WriteLine(Options.ErrorLine("--watch plays a run in the window: it goes with neither --headless nor --replay"));
            return ExitCodes.BadInput;
        }
        return new GameSession(options, dataFolder, replay).Run();
    }

    /// <summary>Left by a copy of the game that was killed while it saved.</summary>
    private static void RemoveStaleTemporaryFiles(string dataFolder)
    {
        var now = DateTime.UtcNow;
        var removed = TemporaryFiles.RemoveStale(dataFolder, now) + TemporaryFiles.RemoveStale(RunRecordings.Folder(dataFolder), now)
            + TemporaryFiles.RemoveStale(KeptDailyRuns.Folder(dataFolder), now);
        if (removed > 0)
            Log.Info($"Removed {removed} temporary files left by an interrupted save");
        if (SandboxFolders.RemoveStale(dataFolder) is > 0 and var sandboxes)
            Log.Info($"Removed {sandboxes} folders of replayed worlds left by a copy of the game that was stopped");
    }

    /// <summary>Frames until --frames is reached, the window closes, the game quits or a stop signal comes; the settings are saved now and then.</summary>
    internal static void RunLoop(GameHost host, Options options, RunReport report)
    {
        var watchdog = new StopWatchdog(StopWatchdog.Grace, Settings.Save, Environment.Exit);
        using var signals = new StopSignals(watchdog);
        // --frames counts logic steps, as the report does: a drawn frame may run none or several.
        long steps = 0;
        while (options.Frames is not { } limit || steps < limit)
        {
            if (signals.Received is { } signal)
            {
                watchdog.Noticed();
                Log.Info($"{signal}: the game closes");
                break;
            }
            if (!host.RunFrame(options.Frames is { } most ? (int)Math.Min(most - steps, int.MaxValue) : int.MaxValue))
                break;
            var before = steps;
            steps += host.LastFrameSteps;
            if (report.StartupMillis == 0 && host.World.ActiveSceneName == SceneNames.Game)
                report.StartupMillis = Math.Round((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds, 1);
            if (steps / SettingsSaveEveryFrames != before / SettingsSaveEveryFrames)
            {
                Settings.Save();
                NativeHeap.GiveBackFreedPages();
            }
        }
    }
}
