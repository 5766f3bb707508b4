/*
 * Plays daily and normal runs until the emoji dies, against a fake games service, and checks which
 * boards get the score. The fake keeps claims in a set and answers through the main thread
 * dispatcher, so a second run of the same day is told it is not the first and shows PRACTICE. The
 * service factory is set before GameScenes.Start, and DailyRun.Begin comes before the scene that
 * plays the day. The last test records a counted run and a practice run, then replays the practice
 * one in a new world whose service holds no claims.
 */
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services;

namespace Loopmoji.Game.Tests.Daily;

/// <summary>The first daily run of a day is posted to the day's board; later ones are practice and say so.</summary>
public class DailyAttemptTests
{
    private static readonly DateOnly Day = new(2026, 12, 24);

    /// <summary>Remembers the claims, as games.db does, and every score by board.</summary>
    private sealed class DayRememberingService : IGamesService
    {
        /// <summary>
        /// Lives as long as the service: runs that share one instance share its claims, and a new
        /// instance starts with none.
        /// </summary>
        private readonly HashSet<string> claimed = [];

        public List<(string Board, long Score)> Posts { get; } = [];

        public void Initialize(GamesServiceConfig config)
        {
        }

        public void Activate() => GamesService.Active = this;

        /// <summary>
        /// The answer is handed to the dispatcher instead of being called here, so callers must not
        /// count on it when this method returns.
        /// </summary>
        public void Authenticate(Action<bool> completed) => MainThreadDispatcher.Shared.Post(() => completed(true));

        public void ReportProgress(string achievementId, double percent, Action<bool> completed) => MainThreadDispatcher.Shared.Post(() => completed(true));

        public void IncrementAchievement(string achievementId, int steps, Action<bool> completed) => MainThreadDispatcher.Shared.Post(() => completed(true));

        public void ReportScore(long score, string leaderboardId, Action<bool> completed)
        {
            // Kept at the call and not in the posted answer, so the list holds the scores in the
            // order they were reported.
            Posts.Add((leaderboardId, score));
            MainThreadDispatcher.Shared.Post(() => completed(true));
        }

        public void ShowAchievementsView()
        {
        }

        public void ShowLeaderboardView(string leaderboardId)
        {
        }

        public void ClaimOnce(string claim, Action<bool> first)
        {
            // Add gives true only for a claim not yet in the set: the first claim of a day answers
            // true, the next false. It runs here and not in the posted lambda, so the order of the
            // calls decides who is first.
            var isFirst = claimed.Add(claim);
            MainThreadDispatcher.Shared.Post(() => first(isFirst));
        }
    }

    /// <summary>Plays the run with no jumps until the emoji dies; gives the daily line shown once the run was on, if any.</summary>
    private static string? PlayUntilDeath(GameHarness game, int deathsBefore)
    {
        game.Step(2);
        game.StepUntil(() => game.Run.beginGame, maxFrames: 600);
        game.Step(2);
        // Read while the run is on, before the death. With no DailyTxt object the whole chain
        // gives null, which is what the normal run expects.
        var label = game.World.Find("DailyTxt")?.GetComponent<UiText>()!.Text;
        // The tally runs on across runs in one world, so the caller passes the deaths so far: 0
        // for the first run, 1 for the second.
        game.StepUntil(() => game.Tally.Deaths > deathsBefore);
        game.Step(2);
        return label;
    }

    [Fact]
    public void Only_the_first_daily_run_of_the_day_reaches_the_days_board()
    {
        var service = new DayRememberingService();
        using var game = new GameHarness(start: false);
        // The lambda gives the same instance however often it is called, so the claim of the first
        // run is still there for the second.
        game.World.Services.GamesFactory = () => service;
        DailyRun.Begin(game.World, Day);
        GameScenes.Start(game.World);

        Assert.Equal("DAILY  24 Dec 2026", PlayUntilDeath(game, 0));
        var dayBoard = DailyBoards.Id(PlayerScript.Leaderboard, Day);
        var first = game.Tally.Scores[0];
        // Exactly two posts with the same score, the leaderboard's first and the day's after it.
        Assert.Equal([(PlayerScript.Leaderboard, (long)first), (dayBoard, first)], service.Posts);

        DailyRun.Begin(game.World, Day);
        game.World.LoadScene(SceneNames.Game);
        Assert.Equal("PRACTICE  24 Dec 2026", PlayUntilDeath(game, 1));
        Assert.Equal((PlayerScript.Leaderboard, (long)game.Tally.Scores[1]), service.Posts[^1]);
        // Checked over both runs: the practice run added a post for the leaderboard, but the day's
        // board still has only the one from the first run.
        Assert.Single(service.Posts, p => p.Board == dayBoard);
    }

    [Fact]
    public void A_normal_run_shows_no_daily_line_and_posts_to_the_leaderboard_alone()
    {
        var service = new DayRememberingService();
        using var game = new GameHarness(start: false);
        game.World.Services.GamesFactory = () => service;
        GameScenes.Start(game.World);
        game.ToMenu();
        // Starts the run straight from the menu with no DailyRun.Begin before it, which is what
        // makes it a normal run.
        game.Run.startGame = true;

        Assert.Null(PlayUntilDeath(game, 0));
        Assert.Equal([PlayerScript.Leaderboard], service.Posts.Select(p => p.Board));
    }

    [Fact]
    public void A_practice_runs_recording_replays_as_practice_on_a_machine_that_never_played_the_day()
    {
        var service = new DayRememberingService();
        using var game = new GameHarness(start: false);
        game.World.Services.GamesFactory = () => service;
        var runs = new List<byte[]>();
        var recorder = new RunRecorder(game.World, GameRecordings.Options, run => runs.Add(run.ToBytes()));
        // The recorder listens as the host's Tap, so the frames below go through host.RunFrame and
        // not through the harness's Step.
        var host = new GameHost(game.World, new HeadlessBackend()) { Tap = recorder };
        DailyRun.Begin(game.World, Day);
        GameScenes.Start(game.World);
        while (game.Tally.Deaths < 1)
            host.RunFrame();
        DailyRun.Begin(game.World, Day);
        game.World.LoadScene(SceneNames.Game);
        while (game.Tally.Deaths < 2)
            host.RunFrame();
        // Closes the recording before runs is read, so that the last entry is the practice run.
        recorder.Finish();
        Assert.False(game.World.State<DailyState>().counts);

        // This machine never played the day, so it would call the run the day's first: the answer must come from the recording.
        var recording = InputRecording.FromBytes(runs[^1], out var error) ?? throw new Xunit.Sdk.XunitException(error);
        // The data folder is the live game's, but the service is new and its claim set empty.
        var replay = GameRecordings.ReplayWorld(recording, new WorldServices { DataFolder = game.DataDir, Games = new DayRememberingService() });
        var replayHost = new GameHost(replay, new HeadlessBackend()) { Tap = new ReplayPlayer(recording) };
        for (var i = 0; i < recording.FrameCount; i++)
            replayHost.RunFrame();

        Assert.Null(replay.Inputs.Divergence);
        Assert.False(replay.State<DailyState>().counts);
        Assert.Equal(recording.Scores, GameRecordings.PostedScores(replay));
    }
}
