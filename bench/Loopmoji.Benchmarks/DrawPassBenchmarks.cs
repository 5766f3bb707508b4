using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loopmoji.Game.Autoplay;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;

namespace Loopmoji.Benchmarks;

/// <summary>
/// The drawing pass a window runs after each step, on the busy world of the frame benchmark:
/// sprites culled, sorted back to front and handed over with their world matrices, then the
/// UI. The renderer takes the calls and does nothing, so this is the engine's share alone
/// (the host skips the pass for a renderer that draws nothing; this calls it all the same).
/// </summary>
[MemoryDiagnoser]
public class DrawPassBenchmarks
{
    private const int WarmUpFrames = 3_000;
    private readonly FrameDrawer drawer = new();
    private readonly NullRenderer renderer = new(new Vector2(1920, 1080));
    private BenchGame game = null!;

    [GlobalSetup]
    public void SetUp()
    {
        game = new BenchGame();
        var host = new GameHost(game.World, new HeadlessBackend()) { InputFeed = new Autoplayer(1) };
        for (var i = 0; i < WarmUpFrames; i++)
            host.RunFrame();
    }

    [GlobalCleanup]
    public void CleanUp() => game.Dispose();

    [Benchmark]
    public void Draw() => drawer.Draw(game.World, renderer);
}
