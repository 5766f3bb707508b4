using BenchmarkDotNet.Attributes;
using Loopmoji.Game.Autoplay;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;

namespace Loopmoji.Benchmarks;

/// <summary>
/// Five minutes of headless autoplay (18,000 frames, from the game's start) in each of N worlds,
/// one thread each: how much play this machine re-simulates per second.
/// </summary>
public class ParallelWorldsBenchmarks
{
    private const int Frames = 18_000;

    [Params(1, 4, 8, 15)]
    public int Worlds { get; set; }

    [Benchmark]
    public void FiveMinutesOfPlayInEachWorld()
    {
        var threads = new Thread[Worlds];
        for (var i = 0; i < Worlds; i++)
        {
            var seed = (ulong)i + 1;
            threads[i] = new Thread(() => Play(seed));
            threads[i].Start();
        }
        foreach (var thread in threads)
            thread.Join();
    }

    private static void Play(ulong seed)
    {
        using var game = new BenchGame(seed);
        var host = new GameHost(game.World, new HeadlessBackend()) { InputFeed = new Autoplayer(seed) };
        for (var frame = 0; frame < Frames; frame++)
            host.RunFrame();
    }
}
