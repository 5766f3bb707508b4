using BenchmarkDotNet.Attributes;
using Loopmoji.Game;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Services;

namespace Loopmoji.Benchmarks;

/// <summary>Opening the skins screen on the largest category (26 faces): the row of tiles is built in the first frames.</summary>
[MemoryDiagnoser]
public class CatalogueBenchmarks
{
    private World world = null!;
    private string folder = "";

    [GlobalSetup]
    public void SetUp()
    {
        SharedState.ResetToProcessStart();
        Log.ToConsole = false;
        folder = Directory.CreateTempSubdirectory("loopmoji-bench-").FullName;
        DataFolder.Path = folder;
        MainThreadDispatcher.Shared = new MainThreadDispatcher();
        GamesService.Factory = static () => new NullGamesService();
        world = new World(1) { Dispatcher = MainThreadDispatcher.Shared };
        GameScenes.Install(world);
        GameScenes.Start(world);
        for (var i = 0; i < 3; i++)
            world.Step(default, 1.0 / 60);
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public int OpenAndBuildFacesRow()
    {
        var screen = world.Clone(GameScript.custCanv!);
        world.Step(default, 1.0 / 60);
        world.Step(default, 1.0 / 60);
        var tiles = EmojiSpawning.list?.Count ?? 0;
        world.Destroy(screen);
        world.Step(default, 1.0 / 60);
        return tiles;
    }
}
