/*
 * Runs several worlds in one process, by turns on one thread or each on its own thread, and
 * compares their hashes with the recorded ones for a world alone. The last test checks that making
 * a second world leaves the static game fields with the running one.
 */
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Determinism;

/// <summary>Worlds in one process never meet: each plays exactly as it plays alone.</summary>
public class SideBySideTests
{
    [Fact]
    public void Two_worlds_stepped_in_turn_on_one_thread_each_reach_their_solo_hashes()
    {
        using var one = new AutoplaySession(1);
        using var two = new AutoplaySession(2);
        var hashes = new Dictionary<ulong, List<string>> { [1] = [], [2] = [] };
        // The worlds change places after each frame, so state leaking between them would show in a
        // later hash. Sampling every 600th frame gives 30 lines for each world.
        for (var frame = 1; frame <= RecordedHashesTests.Frames; frame++)
        {
            one.Run(1);
            two.Run(1);
            if (frame % RecordedHashesTests.Every != 0)
                continue;
            hashes[1].Add(RecordedHashesTests.Line(1, frame, one));
            hashes[2].Add(RecordedHashesTests.Line(2, frame, two));
        }

        Assert.Equal(RecordedHashesTests.Recorded(1), hashes[1]);
        Assert.Equal(RecordedHashesTests.Recorded(2), hashes[2]);
    }

    [Fact]
    public void Eight_worlds_on_eight_threads_each_reach_their_solo_hashes()
    {
        ulong[] seeds = [1, 2, 3, 1, 2, 3, 1, 2];
        var results = new List<string>[seeds.Length];
        // Each thread writes only its own slot, and the results are read after all threads have
        // been joined. Repeated seeds put identical worlds side by side too.
        var threads = seeds.Select((seed, i) => new Thread(() => results[i] = [.. RecordedHashesTests.Lines(seed)])).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        for (var i = 0; i < seeds.Length; i++)
            Assert.Equal(RecordedHashesTests.Recorded(seeds[i]), results[i]);
    }

    [Fact]
    public void A_world_made_beside_a_running_one_leaves_the_shared_fields_on_the_running_one()
    {
        using var game = new GameHarness();
        game.ToMenu();
        GameScript.score = 7;

        var other = new World(2);
        // Written after the second world exists: the value lands in the running game's state, and
        // the new world's score stays 0.
        GameScript.score = 99;

        Assert.Same(game.World, World.Current);
        Assert.Equal(99, game.Run.score);
        Assert.Equal(0, other.State<RunState>().score);
    }
}
