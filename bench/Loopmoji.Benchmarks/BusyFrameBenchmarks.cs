using BenchmarkDotNet.Attributes;
using Loopmoji.Game.Autoplay;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;

namespace Loopmoji.Benchmarks;

/// <summary>
/// One whole frame of a busy run, as `--headless --autoplay` plays it: a fixed seed, warmed
/// up to the middle of a run with the trail, the field and the effects live.
/// </summary>
[MemoryDiagnoser]
public class BusyFrameBenchmarks
{
    private const int WarmUpFrames = 3_000;
    private BenchGame game = null!;
    private GameHost host = null!;

    [GlobalSetup]
    public void SetUp()
    {
        game = new BenchGame();
        host = new GameHost(game.World, new HeadlessBackend()) { InputFeed = new Autoplayer(1) };
        for (var i = 0; i < WarmUpFrames; i++)
            host.RunFrame();
    }

    [GlobalCleanup]
    public void CleanUp() => game.Dispose();

    [Benchmark]
    public bool Frame() => host.RunFrame();
}
