/*
 * Measures one physics step on a world that SetUp fills from a fixed seed, so the starting layout
 * repeats; the world is not rebuilt between calls, so each step carries on from where the last
 * left it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loopmoji.Platform;

namespace Loopmoji.Benchmarks;

/// <summary>One fixed physics step over 100 colliders: a few moving bodies among static boxes.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private World world = null!;

    [GlobalSetup]
    public void SetUp()
    {
        Log.ToConsole = false;
        world = new World(1);
        var random = new RandomSource(3);
        for (var i = 0; i < 100; i++)
        {
            var obj = world.CreateObject($"box{i}");
            obj.Transform.LocalPosition = new Vector3(random.Range(-6f, 6f), random.Range(-3f, 3f), 0);
            obj.Transform.LocalRotation = GameMath.RotationZ(random.Range(0f, 360f));
            obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
            // True for i = 0, 10, up to 90, so ten of the hundred boxes get a body.
            if (i % 10 == 0)
                obj.AddComponent<Body2D>().Velocity = new Vector2(random.Range(-2f, 2f), random.Range(-2f, 2f));
        }
    }

    [Benchmark]
    public void Step() => world.Physics.Step();
}
