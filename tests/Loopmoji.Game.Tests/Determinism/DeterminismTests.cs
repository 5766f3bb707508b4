using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Game.Tests.Determinism;

public class DeterminismTests
{
    private static List<ulong> Hashes(AutoplaySession session, int frames, int every)
    {
        var hashes = new List<ulong>();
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
        Assert.NotEqual(first, Hashes(seed: 8, frames: 3000));
    }

    [Fact]
    public void A_recorded_run_replays_frame_for_frame()
    {
        var recorder = new Recorder(new InputRecording(GameVersion.Current, seed: 11));
        List<ulong> original;
        using (var session = new AutoplaySession(11, recorder))
            original = Hashes(session, 20_000, 600);

        var bytes = recorder.Recording.ToBytes();
        var loaded = InputRecording.FromBytes(bytes, out var error);
        Assert.Null(error);
        Assert.True(bytes.Length < 64 * 1024, $"{bytes.Length} bytes");

        using var replay = new AutoplaySession(loaded!.Seed, new ReplayPlayer(loaded), autoplay: false);
        Assert.Equal(original, Hashes(replay, 20_000, 600));
    }
}
