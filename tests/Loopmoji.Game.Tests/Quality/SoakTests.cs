using Loopmoji.Game.Tests.Harness;

namespace Loopmoji.Game.Tests.Quality;

/// <summary>
/// Long autoplay runs: no exception, a bounded number of live objects, managed memory flat
/// after warm-up, save files valid at the end. The default run is short; set
/// LOOPMOJI_SOAK=long for 10 seeds of an hour of play each.
/// </summary>
[Collection(ProcessMemoryCollection.Name)]
public class SoakTests
{
    private const int MaxLiveObjects = 200;
    private const long MaxGrowthBytes = 2 << 20;

    public static TheoryData<ulong, int> Runs()
    {
        var data = new TheoryData<ulong, int>();
        var soak = Environment.GetEnvironmentVariable("LOOPMOJI_SOAK") == "long";
        var seeds = soak ? 10 : 3;
        for (ulong seed = 1; seed <= (ulong)seeds; seed++)
            data.Add(seed, soak ? 216_000 : 20_000);
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Autoplay_runs_long_without_leaks(ulong seed, int frames)
    {
        using var session = new AutoplaySession(seed);
        var warmUp = Math.Min(5_000, frames / 4);
        var maxLive = 0;
        long memoryAfterWarmUp = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            session.Run(1);
            // The skins screen the autoplayer opens once at the start holds a hundred tiles and parts of its own.
            if (session.World.Find("CustCan (Clone)") is null)
                maxLive = Math.Max(maxLive, session.World.LiveObjectCount);
            if (frame == warmUp)
                memoryAfterWarmUp = GC.GetTotalMemory(forceFullCollection: true);
        }
        var memoryAtEnd = GC.GetTotalMemory(forceFullCollection: true);

        Assert.InRange(maxLive, 1, MaxLiveObjects);
        Assert.True(memoryAtEnd - memoryAfterWarmUp < MaxGrowthBytes, $"managed memory grew by {memoryAtEnd - memoryAfterWarmUp} bytes");
        var best = SaveLoadScript.LoadScore();
        Assert.NotNull(best);
        Assert.Equal(session.Harness.Tally.Scores.Count == 0 ? 0 : Math.Max(0, session.Harness.Tally.Scores.Max()), best.highscore);
        Assert.NotNull(SaveLoadScript.LoadSkin());
    }
}
