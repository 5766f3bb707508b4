/*
 * Records a daily run with the autoplayer, plays it as the ghost of a second live session, and
 * compares the hashes of both worlds with those each gave without the other. FirstRun makes the
 * recordings, and Hashes samples a session at a fixed interval, with a second world at the same
 * moments if asked. The other test hands DailyGhost.Start recordings it must turn down, each with
 * its own problem text, and then one it must take.
 */
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Game.Tests.Daily;

/// <summary>The ghost of a day's run plays its run recording in a world of its own beside the live run and never touches it.</summary>
public class DailyGhostTests
{
    private static readonly DateOnly Day = new(2026, 12, 24);
    /// <summary>
    /// With a sample every 300 frames this gives ten hashes, at 300, 600 and so on up to 3000.
    /// </summary>
    private const int Frames = 3000;
    private const int Every = 300;

    private static void ToDailyRun(AutoplaySession session)
    {
        // Stops at the first frame with the daily run on, so the solo session and the one beside
        // the ghost start sampling at the same point.
        while (!session.World.State<DailyState>().on)
            session.Run(1);
    }

    /// <summary>
    /// The other world is hashed right after the session's own, so equal places in the two lists
    /// belong to the same frame. Whoever passes other must pass others too.
    /// </summary>
    private static List<ulong> Hashes(AutoplaySession session, Func<ulong>? other = null, List<ulong>? others = null)
    {
        var hashes = new List<ulong>();
        for (var frame = Every; frame <= Frames; frame += Every)
        {
            session.Run(Every);
            hashes.Add(session.Hash());
            if (other is not null)
                others!.Add(other());
        }
        return hashes;
    }

    /// <summary>The first run a session records, cut off after <paramref name="steps"/> steps of it.</summary>
    private static InputRecording FirstRun(ulong seed, DateOnly? daily, int steps, out List<ulong> hashes)
    {
        var runs = new List<byte[]>();
        RunRecorder? recorder = null;
        using var session = new AutoplaySession(seed, world => recorder = new RunRecorder(world, GameRecordings.Options, run => runs.Add(run.ToBytes())), daily: daily);
        // Steps count from the moment a run is being recorded, not from the start of the session.
        while (recorder!.Current is null)
            session.Run(1);
        // For a full-length run the sampling itself plays the 3000 frames. A shorter one, such as
        // 60 steps, gives an empty list and is played by the next lines.
        hashes = steps >= Frames ? Hashes(session) : [];
        if (steps < Frames)
            session.Run(steps);
        // Hands over the run cut off here; without it runs could still be empty when its first
        // entry is read.
        recorder.Finish();
        return InputRecording.FromBytes(runs[0], out _)!;
    }

    [Fact]
    public void The_live_run_beside_a_ghost_plays_as_it_plays_alone_and_the_ghost_as_it_was_recorded()
    {
        var recording = FirstRun(1, Day, Frames, out var recorded);
        Assert.True(recording.FrameCount >= Frames, "the recorded run lasts the whole comparison");

        List<ulong> solo;
        using (var alone = new AutoplaySession(2, daily: Day))
        {
            ToDailyRun(alone);
            solo = Hashes(alone);
        }

        using var live = new AutoplaySession(2, daily: Day);
        ToDailyRun(live);
        var ghostFolder = Directory.CreateTempSubdirectory("loopmoji-ghost-").FullName;
        var ghost = DailyGhost.Start(recording, Day, ghostFolder, live.World.Services.Resources, out var problem);
        Assert.True(ghost is not null, problem);
        // Set only once the live run is on, so the ghost's steps begin with the first sampled
        // stretch.
        live.Host.Ghost = ghost;
        var ghostHashes = new List<ulong>();
        var beside = Hashes(live, () => GameRecordings.Hash(ghost.World), ghostHashes);

        Assert.Equal(solo, beside);
        Assert.Equal(recorded, ghostHashes);
        Directory.Delete(ghostFolder, recursive: true);
    }

    [Fact]
    public void Only_a_daily_run_of_the_day_this_game_recorded_becomes_its_ghost()
    {
        var daily = FirstRun(1, Day, 60, out _).ToBytes();
        var normal = FirstRun(1, null, 60, out _).ToBytes();
        using var session = new RecordingWriter(GameVersion.Current, 1, snapshot: null);
        session.Add(default);
        (InputRecording Recording, DateOnly Day, string Problem)[] cases =
        [
            (InputRecording.FromBytes(daily, out _)!, Day.AddDays(1), "not a daily run of 2026-12-25"),
            (InputRecording.FromBytes(normal, out _)!, Day, "not a daily run of 2026-12-24"),
            (InputRecording.FromBytes(session.ToBytes(), out _)!, Day, "a whole session"),
            (Recorded(new RecordingWriter("0.0.1-other", 1, snapshot: [1])), Day, "recorded by Loopmoji 0.0.1-other"),
            (Recorded(new RecordingWriter(GameVersion.Current, 1, snapshot: [1, 2, 3])), Day, "snapshot does not fit"),
        ];
        var folder = Directory.CreateTempSubdirectory("loopmoji-ghost-").FullName;
        using var live = new GameHarness(3);
        foreach (var (recording, day, expected) in cases)
        {
            Assert.Null(DailyGhost.Start(recording, day, folder, live.World.Services.Resources, out var problem));
            Assert.Contains(expected, problem, StringComparison.Ordinal);
        }
        // The same folder and live world then take a good recording, so the refusals above were
        // due to the recording or the day asked for.
        Assert.NotNull(DailyGhost.Start(InputRecording.FromBytes(daily, out _)!, Day, folder, live.World.Services.Resources, out _));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Adds a single default frame and disposes the writer, so each writer passed in can be used
    /// only once.
    /// </summary>
    private static InputRecording Recorded(RecordingWriter writer)
    {
        using (writer)
        {
            writer.Add(default);
            return InputRecording.FromBytes(writer.ToBytes(), out var _)!;
        }
    }
}
