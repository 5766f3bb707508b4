using System.Diagnostics;
using Loopmoji.App.Reporting;
using Loopmoji.Game;
using Loopmoji.Game.Autoplay;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Local;
using Loopmoji.Platform.Services.Online;

namespace Loopmoji.App;

/// <summary>
/// One run of the program. Its parts start in this order and stop in the reverse
/// (<see cref="StartedParts"/>): the report (written last), the world (entered for the
/// session; its settings saved), its recorder, the games service (its last answers heard as
/// it closes), the window or the headless backend, the watched runs and the daily ghost; then
/// the game loop plays. A replay has no recorder, games service or watched runs, and a data
/// folder of its own, which goes as its world does.
/// </summary>
public sealed class GameSession
{
    private readonly Options options;
    private readonly string dataFolder;
    private readonly InputRecording? replay;
    private readonly RunReport report;
    private readonly StartedParts parts;
    private RunRecorder? runs;
    private int exitCode = ExitCodes.Success;

    public GameSession(Options options, string dataFolder, InputRecording? replay)
    {
        this.options = options;
        this.dataFolder = dataFolder;
        this.replay = replay;
        report = new RunReport { Seed = replay?.Seed ?? (options.SeedGiven ? options.Seed : (ulong)Stopwatch.GetTimestamp()) };
        parts = new StartedParts { Failed = Failed };
    }

    /// <summary>Plays the session out and stops what it started; the process exit code.</summary>
    public int Run()
    {
        try
        {
            exitCode = StartAndPlay();
        }
        catch (Exception e)
        {
            Log.Error($"Unhandled exception: {e}");
            Failed();
        }
        finally
        {
            parts.StopAll();
        }
        return exitCode;
    }

    private void Failed()
    {
        report.Exceptions++;
        exitCode = ExitCodes.UnexpectedError;
    }

    private int StartAndPlay()
    {
        StartReport();
        World world;
        try
        {
            world = StartWorld();
        }
        catch (InvalidDataException e) when (replay is not null)
        {
            // A run kept by another build of the game: its snapshot holds other state.
            Console.Error.WriteLine($"loopmoji: cannot replay {options.Replay}: {e.Message}");
            return ExitCodes.BadInput;
        }
        var tap = StartRecorder(world);
        var services = StartServices(world);
        if (StartBackend(world) is not { } backend)
            return ExitCodes.NoWindow;
        var host = Host(world, backend, tap, services);
        if (StartWatching(host, services) is { } watching && options.Watch is { } file && watching.Play(Path.GetFullPath(file)) is { } problem)
        {
            Console.Error.WriteLine($"loopmoji: {problem}");
            return ExitCodes.BadInput;
        }
        StartGhosts(host, services);
        return PlayOut(host);
    }

    private void StartReport()
    {
        if (options.Report is { } path)
            parts.Started("report", () => WriteReport(path));
    }

    /// <summary>A replay writes its saves into a folder of its own: the player's stay untouched.</summary>
    private World StartWorld()
    {
        var services = new WorldServices { DataFolder = dataFolder };
        if (replay is not null)
        {
            services.DataFolder = SandboxFolders.Create(dataFolder, "replay");
            parts.Started("replay's data folder", () => Directory.Delete(services.DataFolder, recursive: true));
        }
        var world = replay is null ? GameScenes.NewWorld(report.Seed, services) : GameRecordings.ReplayWorld(replay, services);
        var entered = world.Enter();
        parts.Started("world", () =>
        {
            Settings.Save();
            entered.Dispose();
        });
        return world;
    }

    /// <summary>What taps the frames: the replay's recording, a whole session's recorder (--record), or the recorder that keeps every run.</summary>
    private IFrameTap StartRecorder(World world)
    {
        if (replay is not null)
            return new ReplayPlayer(replay);
        if (options.Record is { } file)
        {
            var session = new SessionRecorder(world, GameVersion.Current);
            parts.Started("session's recording", () =>
            {
                using (session)
                    SaveSession(file, session, world);
            });
            return session;
        }
        var recorder = RunRecordings.Recorder(world, dataFolder);
        runs = recorder;
        parts.Started("run recorder", recorder.Dispose);
        return recorder;
    }

    /// <summary>Before the window: games.db opens on a worker thread while the window does.</summary>
    private SessionServices StartServices(World world)
    {
        var services = Services.Install(world.Services, options, replay is not null, runs);
        parts.Started("games service", () =>
        {
            services.Dispose();
            if (services.Games is { } closed)
                HearLastAnswers(world, closed);
        });
        if (services.Games is { } games)
            games.Toast.Shown = () => SoundBoard.Cue(world, SoundNames.Achievement);
        return services;
    }

    private IBackend? StartBackend(World world)
    {
        if (Backends.Create(options, world.Services, dataFolder) is not { } backend)
            return null;
        world.Audio = backend.Audio;
        parts.Started("window", () =>
        {
            // What the game would sound after this (a toast of the last answers) goes nowhere.
            world.Audio = SilentAudioDevice.Instance;
            backend.Dispose();
        });
        return backend;
    }

    private GameHost Host(World world, IBackend backend, IFrameTap tap, SessionServices services)
    {
        if (replay is null && options.Daily is { } day)
            DailyRun.Begin(world, day);
        if (replay is null)
            GameScenes.Start(world);
        // Drawn in the player's window only: a replay or a headless check has nobody to teach or tell.
        if (replay is null && !options.Headless)
        {
            FirstRunHint.Install(world);
            GameOverCaption.Install(world);
        }
        if (replay is null && services.Online is not null)
            UnsentScoreNote.Install(world);
        return new GameHost(world, backend)
        {
            Stats = options.Report is null ? null : new FrameStats(),
            InputFeed = options.Autoplay && replay is null ? new Autoplayer(report.Seed) : null,
            Tap = tap,
            AfterStep = new RunProbe(report, services.Games).AfterFrame,
        };
    }

    /// <summary>The kept runs' list, from the menu and the leaderboard view, plays a run in this window; the view's last runs are the kept ones.</summary>
    private Watching? StartWatching(GameHost host, SessionServices services)
    {
        if (options.Headless || replay is not null)
            return null;
        var watching = new Watching(host, dataFolder, Services.Style());
        var world = host.World;
        world.Services.ShowReplays = watching.OpenList;
        if (services.Games is { } games)
        {
            games.LeaderboardView.ShowReplays = watching.OpenList;
            games.LeaderboardView.WatchRun = watching.Play;
            games.LeaderboardView.RecentRuns = today => Watching.RecentLabels(dataFolder, today, DateOnly.FromDateTime(world.Services.UtcNow()));
        }
        parts.Started("watched run", watching.Stop);
        return watching;
    }

    /// <summary>A ghost is only drawn: a headless run has none.</summary>
    private void StartGhosts(GameHost host, SessionServices services)
    {
        if (options.Headless)
            return;
        var ghosts = new DailyGhosts(host) { FetchWorldBest = WorldBest(services.Online) };
        var probe = host.AfterStep;
        host.AfterStep = () =>
        {
            probe?.Invoke();
            ghosts.AfterStep();
        };
        parts.Started("daily ghost", ghosts.Stop);
    }

    private int PlayOut(GameHost host)
    {
        var world = host.World;
        var check = replay is null ? null : new ReplayCheck(world, replay);
        GameRunner.RunLoop(host, replay is null ? options : options with { Frames = options.Frames ?? replay.FrameCount }, report);
        if (options.Screenshot is { } shot && options.Headless)
            Log.Error($"No screenshot was saved to {shot}: there is no window in a headless run");
        else if (options.Screenshot is { } file)
            host.Backend.SaveScreenshot(file);
        runs?.Finish();
        if (host.Stats is { } stats)
            report.TakeStats(stats);
        report.TakeTally(world.State<RunTally>(), replay is null ? SaveLoadScript.BestScoreOrZero() : null);
        report.TakeSounds(world.SoundsPlayed);
        report.AchievementsReported = [.. world.Inputs.AchievementsReported];
        return check is null || check.Matches(report) ? ExitCodes.Success : ExitCodes.ReplayMismatch;
    }

    /// <summary>
    /// The writes still waiting as the session ends are stored while the games service closes;
    /// their answers reach the game (its log lines are written) and the report counts them.
    /// </summary>
    private void HearLastAnswers(World world, LocalGamesService games)
    {
        world.Services.Dispatcher.RunPending();
        report.LeaderboardPosts = games.LeaderboardPosts;
        report.AchievementsUnlocked = games.AchievementsUnlocked;
    }

    /// <summary>The day's best run on the leaderboard server, when there is one.</summary>
    private static Action<DateOnly, Action<DayBestRun?>>? WorldBest(OnlineLeaderboard? server) =>
        server is { } online ? (day, done) => online.FetchBestRun(DailyBoards.Id(PlayerScript.Leaderboard, day), done) : null;

    private static void SaveSession(string file, SessionRecorder session, World world)
    {
        var recording = session.Recording;
        recording.Scores.AddRange(GameRecordings.PostedScores(world));
        recording.Achievements.AddRange(world.Inputs.AchievementsReported);
        recording.EndHash = GameRecordings.Hash(world);
        recording.RecordedAtUtc = DateTime.UtcNow;
        Replays.Save(file, recording.ToBytes());
    }

    private void WriteReport(string path)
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
}
