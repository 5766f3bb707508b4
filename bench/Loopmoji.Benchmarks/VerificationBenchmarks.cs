using BenchmarkDotNet.Attributes;
using Loopmoji.Game;
using Loopmoji.Game.Autoplay;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;
using Loopmoji.Platform.Replays;
using Loopmoji.Server.Verification;

namespace Loopmoji.Benchmarks;

/// <summary>
/// The leaderboard server's check of a claimed score: one hour of recorded autoplay (216,000
/// frames) replayed by the server's simulator on one thread. An hour divided by the mean is
/// how many times faster than real time one core verifies.
/// </summary>
public class VerificationBenchmarks
{
    private const int HourOfFrames = 216_000;
    private readonly HeadlessRunSimulator simulator = new();
    private InputRecording recording = null!;

    [GlobalSetup]
    public void SetUp()
    {
        const ulong seed = 4;
        using var game = new BenchGame(seed);
        using var recorder = new SessionRecorder(game.World, GameVersion.Current);
        var host = new GameHost(game.World, new HeadlessBackend()) { InputFeed = new Autoplayer(seed), Tap = recorder };
        for (var i = 0; i < HourOfFrames; i++)
            host.RunFrame();
        recording = InputRecording.FromBytes(recorder.Recording.ToBytes(), out _)!;
    }

    [Benchmark]
    public int VerifyAnHour() => simulator.Replay(recording).Posted.Count;
}
