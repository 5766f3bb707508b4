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
        var dataFolder = Path.GetFullPath(options.DataDir ?? DataFolder.DefaultPath());
        using var log = Log.BeginSession(Path.Combine(dataFolder, "logs"), options.LogLevel);
        RemoveStaleTemporaryFiles(dataFolder);
        InputRecording? replay = null;
        if (options.Replay is { } replayFile && !Replays.TryLoad(replayFile, out replay))
            return ExitCodes.BadInput;
        if (options.Watch is not null && (options.Headless || replay is not null))
        {
            Console.Error.WriteLine(Options.ErrorLine("--watch plays a run in the window: it goes with neither --headless nor --replay"));
            return ExitCodes.BadInput;
        }
        // A replay writes its saves into a folder of its own: the player's stay untouched.
        var services = new WorldServices { DataFolder = replay is null ? dataFolder : Directory.CreateTempSubdirectory("loopmoji-replay-").FullName };
        var seed = replay?.Seed ?? (options.SeedGiven ? options.Seed : (ulong)Stopwatch.GetTimestamp());
        var report = new RunReport { Seed = seed };
        var exitCode = ExitCodes.Success;
        IBackend? backend = null;
        World? world = null;
        RunRecorder? runs = null;
        SessionRecorder? session = null;
        DailyGhosts? ghosts = null;
        Watching? watching = null;
        SessionServices? sessionServices = null;
        try
        {
            world = replay is null ? GameScenes.NewWorld(seed, services) : GameRecordings.ReplayWorld(replay, services);
            var check = replay is null ? null : new ReplayCheck(world, replay);
            if (replay is null && options.Record is not null)
                session = new SessionRecorder(world, GameVersion.Current);
            else if (replay is null)
                runs = RunRecordings.Recorder(world, dataFolder);
            // Before the window: games.db opens on a worker thread while the window does.
            sessionServices = Services.Install(services, options, replay is not null, runs);
            backend = Backends.Create(options, services);
            if (backend is null)
                return ExitCodes.NoWindow;
            world.Audio = backend.Audio;
            var toastWorld = world;
            if (sessionServices.Games is { } games)
                games.Toast.Shown = () => SoundBoard.Cue(toastWorld, SoundNames.Achievement);
            if (replay is null && options.Daily is { } day)
                DailyRun.Begin(world, day);
            if (replay is null)
                GameScenes.Start(world);
            var probe = new RunProbe(report, sessionServices.Games);
            var host = new GameHost(world, backend)
            {
                Stats = new FrameStats((int)Math.Min(options.Frames ?? 4096, 1 << 22)),
                InputFeed = options.Autoplay && replay is null ? new Autoplayer(seed) : null,
                Tap = replay is not null ? new ReplayPlayer(replay) : session is not null ? session : runs,
            };
            if (!options.Headless && replay is null)
                watching = WatchInWindow(host, services, sessionServices.Games);
            if (watching is not null && options.Watch is { } watchFile && watching.Play(Path.GetFullPath(watchFile)) is { } unwatchable)
            {
                Console.Error.WriteLine($"loopmoji: {unwatchable}");
                return ExitCodes.BadInput;
            }
            // A ghost is only drawn: a headless run has none.
            ghosts = options.Headless ? null : new DailyGhosts(host) { FetchWorldBest = WorldBest(sessionServices.Online) };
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
            runs?.Finish();
            report.TakeStats(host.Stats);
            report.TakeTally(world.State<RunTally>(), replay is null ? SaveLoadScript.BestScoreOrZero() : null);
            report.TakeSounds(world.SoundsPlayed);
            report.AchievementsReported = [.. world.Inputs.AchievementsReported];
            if (check is not null && !check.Matches(report))
                exitCode = ExitCodes.ReplayMismatch;
        }
        catch (Exception e)
        {
            Log.Error($"Unhandled exception: {e}");
            report.Exceptions++;
            exitCode = ExitCodes.UnexpectedError;
        }
        finally
        {
            if (world is not null)
                Settings.Save();
            runs?.Dispose();
            sessionServices?.Dispose();
            if (world is not null && sessionServices?.Games is { } games)
                HearLastAnswers(world, games, report);
            backend?.Dispose();
            ghosts?.Stop();
            watching?.Stop();
            if (session is not null && world is not null && options.Record is { } recordFile)
                SaveSession(recordFile, session, world);
            session?.Dispose();
            if (replay is not null)
                Directory.Delete(services.DataFolder, recursive: true);
            if (options.Report is { } path)
                WriteReport(report, path);
        }
        return exitCode;
    }

    /// <summary>
    /// The writes still waiting as the session ends are stored while the games service closes;
    /// their answers reach the game (its log lines are written) and the report counts them.
    /// </summary>
    private static void HearLastAnswers(World world, Platform.Services.Local.LocalGamesService games, RunReport report)
    {
        world.Enter();
        world.Services.Dispatcher.RunPending();
        report.LeaderboardPosts = games.LeaderboardPosts;
        report.AchievementsUnlocked = games.AchievementsUnlocked;
    }

    /// <summary>The day's best run on the leaderboard server, when there is one.</summary>
    private static Action<DateOnly, Action<Platform.Services.Online.DayBestRun?>>? WorldBest(Platform.Services.Online.OnlineLeaderboard? server) =>
        server is { } online ? (day, done) => online.FetchDayBestRun(PlayerScript.Leaderboard, day, done) : null;

    /// <summary>The kept runs' list, from the menu and the leaderboard view, plays a run in this window.</summary>
    private static Watching WatchInWindow(GameHost host, WorldServices services, Platform.Services.Local.LocalGamesService? games)
    {
        var watching = new Watching(host, services.DataFolder, Services.Style());
        services.ShowReplays = watching.OpenList;
        if (games is not null)
        {
            games.LeaderboardView.ShowReplays = watching.OpenList;
            games.LeaderboardView.RecentRuns = today => Watching.RecentLabels(services.DataFolder, today, DateOnly.FromDateTime(services.UtcNow()));
        }
        return watching;
    }

    private static void SaveSession(string file, SessionRecorder session, World world)
    {
        var recording = session.Recording;
        recording.Scores.AddRange(GameRecordings.PostedScores(world));
        recording.Achievements.AddRange(world.Inputs.AchievementsReported);
        recording.EndHash = GameRecordings.Hash(world);
        recording.RecordedAtUtc = DateTime.UtcNow;
        Replays.Save(file, recording.ToBytes());
    }

    /// <summary>Left by a copy of the game that was killed while it saved.</summary>
    private static void RemoveStaleTemporaryFiles(string dataFolder)
    {
        var now = DateTime.UtcNow;
        var removed = TemporaryFiles.RemoveStale(dataFolder, now) + TemporaryFiles.RemoveStale(RunRecordings.Folder(dataFolder), now)
            + TemporaryFiles.RemoveStale(KeptDailyRuns.Folder(dataFolder), now);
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
        using var signals = new StopSignals();
        // --frames counts logic steps, as the report does: a drawn frame may run none or several.
        long steps = 0;
        while (options.Frames is not { } limit || steps < limit)
        {
            if (signals.Received is { } signal)
            {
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
                Settings.Save();
        }
    }
}
