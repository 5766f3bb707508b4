using BenchmarkDotNet.Attributes;
using Loopmoji.Game;
using Loopmoji.Platform;

namespace Loopmoji.Benchmarks;

/// <summary>A save and a load of each record, through the real files.</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string folder = "";
    private WorldScope entered;

    [GlobalSetup]
    public void SetUp()
    {
        Log.ToConsole = false;
        folder = Directory.CreateTempSubdirectory("loopmoji-bench-").FullName;
        // The saves go through the world entered: its data folder, its seams.
        entered = new World(1, new WorldServices { DataFolder = folder }).Enter();
        SaveLoadScript.SaveScore(42);
        SaveLoadScript.SaveSkin("b13");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        entered.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void SaveScore() => SaveLoadScript.SaveScore(42);

    [Benchmark]
    public int LoadScore() => SaveLoadScript.LoadScore()!.highscore;

    [Benchmark]
    public void SaveSkin() => SaveLoadScript.SaveSkin("b13");

    [Benchmark]
    public string? LoadSkin() => SaveLoadScript.LoadSkin()!.spr;
}
