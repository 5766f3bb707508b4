using BenchmarkDotNet.Attributes;
using Loopmoji.Game;
using Loopmoji.Game.Autoplay;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;
using Loopmoji.Platform.Services;

namespace Loopmoji.Benchmarks;

/// <summary>
/// One whole frame of a busy run, as `--headless --autoplay` plays it: a fixed seed, warmed
/// up to the middle of a run with the trail, the field and the effects live.
/// </summary>
[MemoryDiagnoser]
public class BusyFrameBenchmarks
{
    private const int WarmUpFrames = 3_000;
    private GameHost host = null!;
    private string folder = "";

    [GlobalSetup]
    public void SetUp()
    {
        SharedState.ResetToProcessStart();
        Log.ToConsole = false;
        folder = Directory.CreateTempSubdirectory("loopmoji-bench-").FullName;
        DataFolder.Path = folder;
        Settings.Reset();
        MainThreadDispatcher.Shared = new MainThreadDispatcher();
        GamesService.Factory = static () => new NullGamesService();
        Advertising.Client = new NoAdvertising();
        var world = new World(1) { Dispatcher = MainThreadDispatcher.Shared };
        GameScenes.Install(world);
        GameScenes.Start(world);
        host = new GameHost(world, new HeadlessBackend()) { InputFeed = new Autoplayer(1) };
        for (var i = 0; i < WarmUpFrames; i++)
            host.RunFrame();
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public bool Frame() => host.RunFrame();
}
