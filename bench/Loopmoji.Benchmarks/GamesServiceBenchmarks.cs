using BenchmarkDotNet.Attributes;
using Loopmoji.App;
using Loopmoji.Game;
using Loopmoji.Platform;
using Loopmoji.Platform.Services.Local;

namespace Loopmoji.Benchmarks;

/// <summary>
/// The local games service: a frame's reports of the five score milestones once they are
/// unlocked (the per-frame path, expected free of writes and allocations), and a score post.
/// </summary>
[MemoryDiagnoser]
public class GamesServiceBenchmarks
{
    private static readonly string[] milestones =
        ["Tq4Hv2-na7PDKBMSAg", "Tq4Hv2-na7PDKBMSAw", "Tq4Hv2-na7PDKBMSBA", "Tq4Hv2-na7PDKBMSBQ", "Tq4Hv2-na7PDKBMSBg"];

    /// <summary>
    /// One shared delegate, so the memory figures include no callback allocated by the benchmark
    /// itself.
    /// </summary>
    private static readonly Action<bool> ignore = static _ => { };

    private string folder = "";
    private World world = null!;
    private LocalGamesService service = null!;
    private WorldScope entered;

    [GlobalSetup]
    public void SetUp()
    {
        Log.ToConsole = false;
        folder = Directory.CreateTempSubdirectory("loopmoji-bench-").FullName;
        world = new World(1, new WorldServices { DataFolder = folder });
        // The service answers through the world's dispatcher: it stays entered for the benchmark's run.
        entered = world.Enter();
        service = new LocalGamesService(Path.Combine(folder, "games.db"), AchievementCatalog.Create(), Services.Style());
        foreach (var id in milestones)
            service.ReportProgress(id, 100, ignore);
        world.Dispatcher.RunPending();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        service.Dispose();
        entered.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void FrameOfUnlockedMilestones()
    {
        foreach (var id in milestones)
            service.ReportProgress(id, 100, ignore);
        world.Dispatcher.RunPending();
    }

    [Benchmark]
    public void PostScore()
    {
        // The score is 42 every time, so this measures repeated equal posts, not a rising best.
        service.ReportScore(42, PlayerScript.Leaderboard, ignore);
        world.Dispatcher.RunPending();
    }
}
