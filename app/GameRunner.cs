using System.Diagnostics;
using Loopmoji.App.Reporting;
using Loopmoji.Game;
using Loopmoji.Game.Autoplay;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.App;

/// <summary>Runs the game with parsed options; returns the process exit code.</summary>
public static class GameRunner
{
    /// <summary>Stored settings are written at exit and about once a minute of play.</summary>
    private const int SettingsSaveEveryFrames = 3600;

    public static int Run(Options options)
    {
        var services = new WorldServices { DataFolder = Path.GetFullPath(options.DataDir ?? DataFolder.DefaultPath()) };
        Log.Level = options.LogLevel;
        Log.OpenFile(Path.Combine(services.DataFolder, "logs"));
        RemoveStaleTemporaryFiles(services.DataFolder);
        InputRecording? replay = null;
        if (options.Replay is { } replayFile && !Replays.TryLoad(replayFile, out replay))
            return 2;
        var seed = replay?.Seed ?? (options.SeedGiven ? options.Seed : (ulong)Stopwatch.GetTimestamp());
        // Scores sent to a leaderboard server carry the session's recording, which the server replays.
        var online = options.LeaderboardUrl is not null && replay is null;
        // Sessions played in the window are kept for watching again.
        var keepSession = !options.Headless && replay is null;
        var recorder = options.Record is null && !online && !keepSession ? null : new Recorder(new InputRecording(GameVersion.Current, seed));
        var report = new RunReport { Seed = seed };
        var exitCode = 0;
        IBackend? backend = null;
        World? world = null;
        DailyGhosts? ghosts = null;
        try
        {
            world = GameScenes.NewWorld(seed, services);
            // Before the window: games.db opens on a worker thread while the window does.
            Services.Install(services, options, online ? recorder : null);
            backend = Backends.Create(options, services);
            if (backend is null)
                return 3;
            world.Audio = backend.Audio;
            var toastWorld = world;
            if (Services.Games is { } games)
                games.Toast.Shown = () => SoundBoard.Cue(toastWorld, SoundNames.Achievement);
            if (options.Daily is { } day)
                DailyRun.Begin(world, day);
            GameScenes.Start(world);
            var probe = new RunProbe(report);
            var host = new GameHost(world, backend)
            {
                Stats = new FrameStats((int)Math.Min(options.Frames ?? 4096, 1 << 22)),
                InputFeed = options.Autoplay && replay is null ? new Autoplayer(seed) : null,
                Tap = replay is null ? recorder : new ReplayPlayer(replay),
            };
            // A ghost is only drawn: a headless run has none.
            ghosts = options.Headless ? null : new DailyGhosts(host, services.DataFolder);
            host.AfterStep = ghosts is null ? probe.AfterFrame : () =>
            {
                probe.AfterFrame();
                ghosts.AfterStep();
            };
            RunLoop(host, replay is null ? options : options with { Frames = options.Frames ?? replay.FrameCount }, report);
            if (options.Screenshot is { } shot && options.Headless)
                Log.Error($"No screenshot was saved to {shot}: there is no window in a headless run");
            else if (options.Screenshot is { } file)
                backend.SaveScreenshot(file);
            report.TakeStats(host.Stats);
            report.TakeTally(world.State<RunTally>());
            report.TakeSounds(world.SoundsPlayed);
        }
        catch (Exception e)
        {
            Log.Error($"Unhandled exception: {e}");
            report.Exceptions++;
            exitCode = 1;
        }
        finally
        {
            if (world is not null)
                Settings.Save();
            Services.Online?.Dispose();
            Services.Games?.Dispose();
            backend?.Dispose();
            if (options.Record is { } recordFile && recorder is not null)
                Replays.Save(recordFile, recorder.Recording);
            ghosts?.Stop();
            if (keepSession && recorder is not null && options.Daily is { } day && world?.State<RunTally>().Scores is [var dailyScore, ..])
                DailyGhosts.Keep(services.DataFolder, recorder.Recording, day, dailyScore);
            if (keepSession && recorder is not null)
                SessionRecordings.Keep(recorder.Recording, world?.State<RunTally>().Scores ?? [], report.RunsBegun, DateTime.UtcNow);
            if (options.Report is { } path)
                WriteReport(report, path);
            Log.CloseFile();
        }
        return exitCode;
    }

    /// <summary>Left by a copy of the game that was killed while it saved.</summary>
    private static void RemoveStaleTemporaryFiles(string dataFolder)
    {
        var now = DateTime.UtcNow;
        var removed = TemporaryFiles.RemoveStale(dataFolder, now) + TemporaryFiles.RemoveStale(Path.Combine(dataFolder, SessionRecordings.FolderName), now);
        if (removed > 0)
            Log.Info($"Removed {removed} temporary files left by an interrupted save");
    }

    private static void WriteReport(RunReport report, string path)
    {
        try
        {
            report.Write(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The report could not be written to {path}: {e.Message}");
        }
    }

    private static void RunLoop(GameHost host, Options options, RunReport report)
    {
        long frame = 0;
        while (options.Frames is not { } limit || frame < limit)
        {
            if (!host.RunFrame())
                break;
            frame++;
            if (report.StartupMillis == 0 && host.World.ActiveSceneName == SceneNames.Game)
                report.StartupMillis = Math.Round((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds, 1);
            if (frame % SettingsSaveEveryFrames == 0)
                Settings.Save();
        }
    }
}
