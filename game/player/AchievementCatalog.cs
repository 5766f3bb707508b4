/*
 * Describes the leaderboard and achievements for a local games service, keyed by the PlayerScript
 * constants, so an entry and the code that unlocks it share one identifier.
 */
using Loopmoji.Platform.Services.Local;

namespace Loopmoji.Game;

/// <summary>The game's leaderboard and its ten achievements, as a local games service shows them.</summary>
public static class AchievementCatalog
{
    /// <summary>
    /// Builds a new catalog on each call. Shield, gun and beer icons come from their PickUps rows
    /// and follow a sprite change there. Only the beer entry sets Steps, which has to agree with
    /// the 10 in its description.
    /// </summary>
    public static GamesCatalog Create() => new(PlayerScript.Leaderboard, DailyBoards.Naming,
    [
        new(PlayerScript.Score10, "Warming Up", "Score 10 in one run", "Star"),
        new(PlayerScript.Score25, "Getting There", "Score 25 in one run", "Star"),
        new(PlayerScript.Score50, "Half a Hundred", "Score 50 in one run", "Star"),
        new(PlayerScript.Score100, "Century", "Score 100 in one run", "Leaderboard"),
        new(PlayerScript.Score250, "Unstoppable", "Score 250 in one run", "Leaderboard"),
        new(PlayerScript.ShieldHit, "Saved by the Shield", "Let the shield take a zombie hit", PickUps.Shield.Sprite),
        new(PlayerScript.Restart, "Never Give Up", "Restart after a game over", "Play"),
        new(PlayerScript.SecondChance, "Second Wind", "Take a second chance", "Video"),
        new(PlayerScript.GunHits, "Sharpshooter", "Hit three zombies with one gun", PickUps.Gun.Sprite),
        new(PlayerScript.Beers, "Bar Crawl", "Pick up 10 beers", PickUps.Beer.Sprite, Steps: 10),
    ]);
}
