/*
 * Keeps the ids and texts as static data built once, with lookups by id served from an index
 * derived from the achievement list, so a new list entry needs no second registration.
 */
namespace Loopmoji.Platform.Services.Local;

/// <summary>What the local service knows: the game's leaderboard and its ten achievements, in display order.</summary>
public static class LocalCatalog
{
    public const string Leaderboard = "Tq4Hv2-na7PDKBMSAQ";

    public static IReadOnlyList<AchievementDefinition> Achievements { get; } =
    [
        new("Tq4Hv2-na7PDKBMSAg", "Warming Up", "Score 10 in one run", "Star"),
        new("Tq4Hv2-na7PDKBMSAw", "Getting There", "Score 25 in one run", "Star"),
        new("Tq4Hv2-na7PDKBMSBA", "Half a Hundred", "Score 50 in one run", "Star"),
        new("Tq4Hv2-na7PDKBMSBQ", "Century", "Score 100 in one run", "Leaderboard"),
        new("Tq4Hv2-na7PDKBMSBg", "Unstoppable", "Score 250 in one run", "Leaderboard"),
        new("Tq4Hv2-na7PDKBMSBw", "Saved by the Shield", "Let the shield take a zombie hit", "Shield"),
        new("Tq4Hv2-na7PDKBMSCA", "Never Give Up", "Restart after a game over", "Play"),
        new("Tq4Hv2-na7PDKBMSCQ", "Second Wind", "Take a second chance", "Video"),
        new("Tq4Hv2-na7PDKBMSCg", "Sharpshooter", "Hit three zombies with one gun", "Gun"),
        new("Tq4Hv2-na7PDKBMSCw", "Bar Crawl", "Pick up 10 beers", "Beer", Steps: 10),
    ];

    /// <summary>
    /// Must stay below the list: static initializers run in textual order, and above it this would
    /// read null. Two entries sharing an id make ToDictionary throw, which fails the whole class at
    /// first use.
    /// </summary>
    private static readonly Dictionary<string, AchievementDefinition> byId = Achievements.ToDictionary(static a => a.Id, StringComparer.Ordinal);

    /// <summary>
    /// Matches case exactly; an unknown id, the leaderboard's included, gives null.
    /// </summary>
    public static AchievementDefinition? Find(string id) => byId.GetValueOrDefault(id);
}
