using Loopmoji.Game;
using Loopmoji.Platform.Services.Local;

namespace Loopmoji.App.Reporting;

/// <summary>Watches the run's game state and its own games service after every frame for what the report counts.</summary>
public sealed class RunProbe(RunReport report, LocalGamesService? games)
{
    private const int StepsPerMinute = 3_600;
    private bool wasBegun;
    private long steps;

    public void AfterFrame()
    {
        if (++steps % StepsPerMinute == 0)
            report.ResidentMegabytes.Add(Math.Round(Environment.WorkingSet / (1024.0 * 1024.0), 1));
        if (GameScript.beginGame && !wasBegun)
            report.RunsBegun++;
        wasBegun = GameScript.beginGame;
        if (games is not null)
        {
            report.LeaderboardPosts = games.LeaderboardPosts;
            report.AchievementsUnlocked = games.AchievementsUnlocked;
        }
    }
}
