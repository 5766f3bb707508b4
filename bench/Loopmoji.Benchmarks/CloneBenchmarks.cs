using BenchmarkDotNet.Attributes;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Benchmarks;

/// <summary>Cloning the templates the game clones most: the trail particle (every frame) and a zombie.</summary>
[MemoryDiagnoser]
public class CloneBenchmarks
{
    private World world = null!;

    [GlobalSetup]
    public void SetUp()
    {
        Log.ToConsole = false;
        world = new World(1);
    }

    [Benchmark]
    public void CloneTrailParticle()
    {
        var clone = world.Clone(TrailParticle.Template);
        world.Destroy(clone);
        world.Step(default);
    }
}
