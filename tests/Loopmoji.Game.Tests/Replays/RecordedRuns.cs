using Loopmoji.Game.Autoplay;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services;

namespace Loopmoji.Game.Tests.Replays;

/// <summary>
/// A headless autoplay session (seed 7, 40,000 steps) whose advertising is always ready, so
/// it has restarts, second chances and item effects, recorded run by run as the program
/// records it; the world's hash after every step of its second run but the last is kept for comparison.
/// </summary>
public sealed class RecordedRuns : IDisposable
{
    public const ulong Seed = 7;
    public const int Steps = 40_000;

    /// <summary>Always ready, never shows anything: a headless card that passes at once.</summary>
    private sealed class ReadyAdvertising : IAdvertising
    {
        public void Initialize(string gameId, bool testMode)
        {
        }

        public bool IsReady(string placement) => true;

        public void Show(string placement)
        {
        }
    }

    private readonly GameHarness harness;
    private readonly RunRecorder recorder;

    public RecordedRuns()
    {
        harness = new GameHarness(Seed, start: false);
        harness.World.Services.Advertising = new ReadyAdvertising();
        recorder = new RunRecorder(harness.World, GameRecordings.Options, run => Runs.Add(run.ToBytes()));
        var host = new GameHost(harness.World, new HeadlessBackend()) { InputFeed = new Autoplayer(Seed), Tap = recorder };
        host.AfterStep = () =>
        {
            // The step that ends a run also builds the next scene: the run's last step is checked by its end hash.
            if (Runs.Count == 1 && recorder.Current is { FrameCount: > 0 })
                SecondRunHashes.Add(GameRecordings.Hash(harness.World));
        };
        Scenes.GameScenes.Start(harness.World);
        for (var i = 0; i < Steps; i++)
            host.RunFrame();
        Tally = harness.Tally;
    }

    /// <summary>The finished runs' files, in order; the run cut off by the session's end is not among them.</summary>
    public List<byte[]> Runs { get; } = [];

    public List<ulong> SecondRunHashes { get; } = [];

    public RunTally Tally { get; }

    /// <summary>A world of its own playing a run's file, with no advertising or games service behind it.</summary>
    public static (World World, GameHost Host, InputRecording Recording) Replay(byte[] run, string dataDir)
    {
        var recording = InputRecording.FromBytes(run, out var error) ?? throw new Xunit.Sdk.XunitException(error);
        var world = GameRecordings.ReplayWorld(recording, new WorldServices { DataFolder = dataDir });
        return (world, new GameHost(world, new HeadlessBackend()) { Tap = new ReplayPlayer(recording) }, recording);
    }

    public void Dispose()
    {
        recorder.Dispose();
        harness.Dispose();
    }
}
