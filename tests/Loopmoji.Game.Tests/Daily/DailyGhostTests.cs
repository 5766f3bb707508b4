using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Game.Tests.Daily;

/// <summary>The ghost of the day's best run plays in a world of its own beside the live run and never touches it.</summary>
public class DailyGhostTests
{
    private static readonly DateOnly Day = new(2026, 12, 24);
    private const int Frames = 3000;
    private const int Every = 300;

    private static void ToDailyRun(AutoplaySession session)
    {
        while (!session.World.State<DailyState>().on)
            session.Run(1);
    }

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

    [Fact]
    public void The_live_run_beside_a_ghost_plays_as_it_plays_alone_and_the_ghost_as_it_was_recorded()
    {
        var recorder = new Recorder(new InputRecording(GameVersion.Current, seed: 1));
        List<ulong> recorded;
        using (var original = new AutoplaySession(1, recorder, daily: Day))
        {
            ToDailyRun(original);
            recorded = Hashes(original);
        }

        List<ulong> solo;
        using (var alone = new AutoplaySession(2, daily: Day))
        {
            ToDailyRun(alone);
            solo = Hashes(alone);
        }

        using var live = new AutoplaySession(2, daily: Day);
        ToDailyRun(live);
        var ghostFolder = Directory.CreateTempSubdirectory("loopmoji-ghost-").FullName;
        var ghost = DailyGhost.Start(recorder.Recording, Day, ghostFolder);
        live.World.Enter();
        Assert.NotNull(ghost);
        live.Host.Ghost = ghost;
        var ghostHashes = new List<ulong>();
        var beside = Hashes(live, () => WorldHash.Compute(ghost!.World, GhostExtra(ghost.World)), ghostHashes);

        Assert.Equal(solo, beside);
        Assert.Equal(recorded, ghostHashes);
        Directory.Delete(ghostFolder, recursive: true);
    }

    /// <summary>What <see cref="AutoplaySession.Hash"/> mixes in, read from the ghost's own world.</summary>
    private static byte[] GhostExtra(World world)
    {
        var extra = new byte[8];
        BitConverter.TryWriteBytes(extra.AsSpan(0, 4), world.State<RunState>().score);
        BitConverter.TryWriteBytes(extra.AsSpan(4), world.State<PlayerState>().speed);
        return extra;
    }
}
