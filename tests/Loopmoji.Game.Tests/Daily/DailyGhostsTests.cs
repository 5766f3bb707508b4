/*
 * Starts a daily run from the menu with a kept run of the day already on disk, and checks which
 * recording plays as its ghost. KeptRun, a fixture shared by the tests, plays the needed runs
 * once. Each Player writes the kept file into its session's data folder, sets the clock to the
 * day, hooks DailyGhosts into the host's steps and clicks the daily button. The world's best comes
 * through a callback that the test answers itself, in the middle of the run.
 */
using Loopmoji.App;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Online;

namespace Loopmoji.Game.Tests.Daily;

/// <summary>
/// Which run a daily run plays as its ghost: the day's run kept from an earlier daily run
/// (also when the daily run starts from the menu), or the world's best when it scored more.
/// </summary>
public sealed class DailyGhostsTests : IClassFixture<DailyGhostsTests.KeptRun>
{
    /// <summary>
    /// Must agree with the date in Player's UtcNow and in the board id of the world's best, which
    /// are written out on their own.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 12, 24);

    private readonly KeptRun kept;

    public DailyGhostsTests(KeptRun kept) => this.kept = kept;

    /// <summary>A daily run of <see cref="Day"/> played to its end by the autoplayer, kept as the game keeps it, and another day's run.</summary>
    public sealed class KeptRun
    {
        public KeptRun()
        {
            using (var session = new AutoplaySession(1, world => RunRecordings.Recorder(world, world.Services.DataFolder), daily: Day))
            {
                // Ends as soon as a kept run of the day can be found, or after 40,000 frames, when
                // the throw below reports a run that never ended.
                for (var i = 0; i < 40_000 && KeptDailyRuns.Best(session.World.Services.DataFolder, Day) is null; i++)
                    session.Run(1);
                var best = KeptDailyRuns.Best(session.World.Services.DataFolder, Day) ?? throw new Xunit.Sdk.XunitException("the daily run never ended");
                // Read into memory while the session is open, so later tests need nothing from its
                // data folder.
                File = System.IO.File.ReadAllBytes(best.Path);
                Name = Path.GetFileName(best.Path);
                Score = best.Score;
            }
            // Both use seed 3 and 400 frames and differ in the day, so one can become the day's
            // ghost and the other cannot.
            Better = Run(3, Day);
            OtherDay = Run(3, Day.AddDays(1));
        }

        public byte[] File { get; }

        public string Name { get; }

        public int Score { get; }

        /// <summary>A daily run of the day from another player.</summary>
        public byte[] Better { get; }

        public byte[] OtherDay { get; }

        private static byte[] Run(ulong seed, DateOnly day)
        {
            byte[]? bytes = null;
            RunRecorder? recorder = null;
            // Keeps the first run handed over, even if another one ends within the 400 frames or
            // at Finish.
            using var session = new AutoplaySession(seed, world => recorder = new RunRecorder(world, GameRecordings.Options, run => bytes ??= run.ToBytes()), daily: day);
            session.Run(400);
            recorder!.Finish();
            return bytes!;
        }
    }

    /// <summary>A player who has the day's run kept and starts the day's run again from the menu.</summary>
    private sealed class Player : IDisposable
    {
        private readonly AutoplaySession session = new(2, autoplay: false);

        public Player(KeptRun kept, Action<DateOnly, Action<DayBestRun?>>? fetch = null, bool ghostOn = true)
        {
            var folder = KeptDailyRuns.Folder(session.World.Services.DataFolder);
            Directory.CreateDirectory(folder);
            // Written before the daily run begins, under the name the game gave it, so it is there
            // when a ghost is looked for.
            File.WriteAllBytes(Path.Combine(folder, kept.Name), kept.File);
            session.World.Services.UtcNow = () => new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
            if (!ghostOn)
                DailyGhost.Shown = false;
            Ghosts = new DailyGhosts(session.Host) { FetchWorldBest = fetch };
            session.Host.AfterStep = Ghosts.AfterStep;
            session.Harness.ToMenu();
            // The button is looked up only after ToMenu, and its position serves as the pointer
            // position of the clicks.
            var daily = session.Harness.Find("DailyBut").Transform.Position;
            session.Host.InputFeed = new Clicks(new System.Numerics.Vector2(daily.X, daily.Y));
            // The constructor returns with the daily run just on, so the frames a test runs count
            // from the start of that run.
            while (!session.World.State<DailyState>().on)
                session.Run(1);
        }

        public DailyGhosts Ghosts { get; }

        public GhostRun? Ghost => session.Host.Ghost;

        public World World => session.World;

        public LogCapture Logs => session.Harness.Logs;

        public void Run(int frames) => session.Run(frames);

        public void Dispose()
        {
            // The ghosts work on the session's host, so they are stopped before the session is
            // disposed.
            Ghosts.Stop();
            session.Dispose();
        }
    }

    /// <summary>A press and a release at one point, then nothing.</summary>
    private sealed class Clicks(System.Numerics.Vector2 at) : IInputFeed
    {
        private int frame;

        public void Fill(World world, ref InputSnapshot input)
        {
            // Press and release fall on two successive frames; from the third on, the input is
            // left as it came in.
            if (frame == 0)
                input = new InputSnapshot { PointerDown = true, PointerHeld = true, PointerPosition = at };
            else if (frame == 1)
                input = new InputSnapshot { PointerUp = true, PointerPosition = at };
            frame++;
        }
    }

    /// <summary>
    /// The end hash serves to tell the recordings apart: a ghost with this value plays the kept
    /// run.
    /// </summary>
    private ulong? KeptEndHash => InputRecording.FromBytes(kept.File, out _)!.EndHash;

    [Fact]
    public void A_daily_run_from_the_menu_plays_the_days_kept_run_beside_it_unless_the_setting_turns_it_off()
    {
        using (var player = new Player(kept))
        {
            player.Run(120);
            Assert.NotNull(player.Ghost);
            Assert.Equal(KeptEndHash, player.Ghost.Recording.EndHash);
            // One ghost step for each live frame since the run began.
            Assert.Equal(120, player.Ghost.Steps);
            Assert.Equal(Day, player.Ghost.World.State<DailyState>().day);
            // Its world loads no picture of its own: it draws with the live game's.
            Assert.Same(player.World.Services.Resources, player.Ghost.World.Services.Resources);
        }

        using var off = new Player(kept, ghostOn: false);
        off.Run(120);
        Assert.Null(off.Ghost);
    }

    [Fact]
    public void The_ghosts_log_lines_carry_its_tag_and_its_settings_are_its_own()
    {
        using var player = new Player(kept);
        player.Run(1);
        var ghost = player.Ghost!.World;
        LogCapture heard;
        // The capture is made inside the ghost's world, so it hears that world's lines, and it
        // goes on listening after the world is left again.
        using (ghost.Enter())
            heard = new LogCapture();
        using (heard)
        {
            player.Run(300);
            Assert.Contains(heard.Lines, l => l.Line.EndsWith("The run begins", StringComparison.Ordinal));
            Assert.All(heard.Lines, l => Assert.StartsWith($"[{DailyGhost.LogTag}] ", l.Line));
        }
        Assert.NotSame(player.World.Services.Settings, ghost.Services.Settings);
        Assert.Null(ghost.Services.Settings.file);
    }

    /// <summary>
    /// The number is added to the kept run's score, so 1 beats it and -1 does not. The last value
    /// says whether the ghost is replaced.
    /// </summary>
    public static TheoryData<string, long, bool> Answers => new()
    {
        { "better", 1, true },
        { "better", -1, false },
        { "none", 1, false },
        { "damaged", 1, false },
        { "not a recording", 1, false },
        { "other day", 1, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_worlds_best_run_becomes_the_ghost_only_when_it_beats_the_kept_one_and_plays_here(string answer, long scoreOverKept, bool replaces)
    {
        Action<DayBestRun?>? done = null;
        // The fetch only stores the reply, so the test decides when the answer comes: here 90
        // frames into the run, with the kept ghost already playing.
        using var player = new Player(kept, (_, reply) => done = reply);
        player.Run(90);
        // The answer "none" also ends in the last arm, but its recording goes unused because null
        // is passed to the callback.
        var recording = answer switch
        {
            "better" => Convert.ToBase64String(kept.Better),
            "damaged" => "not base64!",
            "not a recording" => Convert.ToBase64String([1, 2, 3, 4]),
            _ => Convert.ToBase64String(kept.OtherDay),
        };
        var entry = new BoardEntry(1, 9, "Zoe", kept.Score + scoreOverKept);
        done!(answer == "none" ? null : new DayBestRun($"{PlayerScript.Leaderboard}/2026-12-24", entry, recording));
        // Waits for the decoding, if there is one, so that the 30 frames after it can act on the
        // result.
        player.Ghosts.Decoding?.Wait(TimeSpan.FromSeconds(10));
        player.Run(30);

        Assert.NotNull(player.Ghost);
        var expected = replaces ? InputRecording.FromBytes(kept.Better, out _)!.EndHash : KeptEndHash;
        Assert.Equal(expected, player.Ghost.Recording.EndHash);
        // Caught up with the live run: as far into its run as the kept ghost would be.
        Assert.Equal(120, player.Ghost.Steps);
        // Only an answer that cannot be played here logs an error. No answer, or a lower score, is
        // an ordinary outcome and stays quiet.
        var errors = player.Logs.Lines.Count(l => l.Level == LogLevel.Error && l.Line.Contains("world's best", StringComparison.Ordinal));
        Assert.Equal(answer is "damaged" or "not a recording" or "other day" ? 1 : 0, errors);
    }
}
