using Loopmoji.Game;

namespace Loopmoji.App.Reporting;

/// <summary>Watches the game's shared state after every frame for what the report counts.</summary>
public sealed class RunProbe(RunReport report)
{
    private bool wasBegun;

    public void AfterFrame()
    {
        if (GameScript.beginGame && !wasBegun)
            report.RunsBegun++;
        wasBegun = GameScript.beginGame;
        if (Services.Games is { } games)
        {
            report.LeaderboardPosts = games.LeaderboardPosts;
            report.AchievementsUnlocked = games.AchievementsUnlocked;
        }
    }
}
