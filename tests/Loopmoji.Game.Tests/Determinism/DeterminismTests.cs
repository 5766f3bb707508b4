/*
 * Checks that a seed determines a run, and that a recording reproduces one after a round trip
 * through bytes. Both compare lists of world hashes taken every 600 frames, so a mismatch also
 * shows roughly when the runs parted.
 */
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Game.Tests.Determinism;

public class DeterminismTests
{
    private static List<ulong> Hashes(AutoplaySession session, int frames, int every)
    {
        var hashes = new List<ulong>();
        // Blocks are run whole, so the total is rounded up: 20,000 frames in blocks of 600 give 34
        // hashes and 20,400 frames.
        for (var f = 0; f < frames; f += every)
        {
            session.Run(every);
            hashes.Add(session.Hash());
        }
        return hashes;
    }

    private static List<ulong> Hashes(ulong seed, int frames)
    {
        using var session = new AutoplaySession(seed);
        return Hashes(session, frames, 600);
    }

    [Fact]
    public void A_seeded_autoplay_run_repeats_bit_for_bit()
    {
        var first = Hashes(seed: 7, frames: 3000);
        Assert.Equal(first, Hashes(seed: 7, frames: 3000));
        // Guards against a hash that ignores the state, which would pass the equality above.
        Assert.NotEqual(first, Hashes(seed: 8, frames: 3000));
    }

    [Fact]
    public void A_recorded_session_replays_frame_for_frame()
    {
        List<ulong> original;
        byte[] bytes;
        using (var session = new AutoplaySession(11, world => new SessionRecorder(world, GameVersion.Current)))
        {
            original = Hashes(session, 20_000, 600);
            bytes = ((SessionRecorder)session.Tap!).Recording.ToBytes();
        }

        var loaded = InputRecording.FromBytes(bytes, out var error);
        Assert.Null(error);
        Assert.True(bytes.Length < 64 * 1024, $"{bytes.Length} bytes");

        // The harness is not started; it lends its data folder to the world rebuilt from the
        // recording.
        using var harness = new GameHarness(loaded!.Seed, start: false);
        var world = GameRecordings.ReplayWorld(loaded, new WorldServices { DataFolder = harness.DataDir });
        var host = new GameHost(world, new HeadlessBackend()) { Tap = new ReplayPlayer(loaded) };
        var replayed = new List<ulong>();
        // Same bounds as in Hashes, so both lists hold 34 entries taken at equal frames.
        for (var f = 0; f < 20_000; f += 600)
        {
            for (var i = 0; i < 600; i++)
                host.RunFrame();
            replayed.Add(GameRecordings.Hash(world));
        }
        Assert.Equal(original, replayed);
    }
}
