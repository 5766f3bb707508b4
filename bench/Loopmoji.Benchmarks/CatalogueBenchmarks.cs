using BenchmarkDotNet.Attributes;
using Loopmoji.Game;

namespace Loopmoji.Benchmarks;

/// <summary>Opening the skins screen on the largest category (26 faces): the row of tiles is built in the first frames.</summary>
[MemoryDiagnoser]
public class CatalogueBenchmarks
{
    private BenchGame game = null!;

    [GlobalSetup]
    public void SetUp()
    {
        game = new BenchGame();
        for (var i = 0; i < 3; i++)
            game.World.Step(default);
    }

    [GlobalCleanup]
    public void CleanUp() => game.Dispose();

    [Benchmark]
    public int OpenAndBuildFacesRow()
    {
        var world = game.World;
        var screen = world.Clone(GameScript.custCanv!);
        world.Step(default);
        world.Step(default);
        var tiles = EmojiSpawning.list?.Count ?? 0;
        world.Destroy(screen);
        world.Step(default);
        return tiles;
    }
}
