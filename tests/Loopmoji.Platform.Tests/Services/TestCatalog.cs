using Loopmoji.Platform.Services.Local;

namespace Loopmoji.Platform.Tests.Services;

/// <summary>A small game's leaderboard and achievements: two one-step ones and one of ten steps.</summary>
internal static class TestCatalog
{
    public const string Leaderboard = "Tq4Hv2-na7PDKBMSAQ";

    public static GamesCatalog Games { get; } = new(Leaderboard,
    [
        new("Tq4Hv2-na7PDKBMSAg", "Warming Up", "Score 10 in one run", "Star"),
        new("Tq4Hv2-na7PDKBMSAw", "Getting There", "Score 25 in one run", "Star"),
        new("Tq4Hv2-na7PDKBMSCw", "Bar Crawl", "Pick up 10 beers", "Beer", Steps: 10),
    ]);
}
