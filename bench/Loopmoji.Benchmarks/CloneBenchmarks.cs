using BenchmarkDotNet.Attributes;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Benchmarks;

/// <summary>Cloning the template the game clones most, the trail particle (every frame), then its removal: fresh, and reusing the last one.</summary>
[MemoryDiagnoser]
public class CloneBenchmarks
{
    private World world = null!;
    private WorldScope entered;

    [GlobalSetup]
    public void SetUp()
    {
        Log.ToConsole = false;
        world = new World(1);
        // The templates are the world's: it stays entered for the benchmark's run.
        entered = world.Enter();
    }

    [GlobalCleanup]
    public void CleanUp() => entered.Dispose();

    [Benchmark]
    public void CloneTrailParticle()
    {
        var clone = world.Clone(TrailParticle.Template);
        world.Destroy(clone);
        world.Step(default);
    }

    [Benchmark]
    public void CloneTrailParticleReusing()
    {
        var clone = world.PoolOf(TrailParticle.Template).Clone();
        world.Destroy(clone);
        world.Step(default);
    }
}
