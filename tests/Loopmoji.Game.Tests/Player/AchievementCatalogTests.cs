/*
 * Keeps AchievementCatalog in step with PlayerScript by reflecting over its public string
 * constants, leaving out Leaderboard. Any other public string constant added there counts as an
 * achievement id and must be in the catalogue. Sorting both sides makes order irrelevant, but
 * duplicates still fail.
 */
using System.Reflection;

namespace Loopmoji.Game.Tests.Player;

public class AchievementCatalogTests
{
    [Fact]
    public void The_catalogue_lists_exactly_the_achievements_and_the_leaderboard_the_game_reports()
    {
        var reported = typeof(PlayerScript).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name != nameof(PlayerScript.Leaderboard))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Order(StringComparer.Ordinal);
        var catalog = AchievementCatalog.Create();

        Assert.Equal(PlayerScript.Leaderboard, catalog.Leaderboard);
        Assert.Equal(reported, catalog.Achievements.Select(a => a.Id).Order(StringComparer.Ordinal));
    }
}
