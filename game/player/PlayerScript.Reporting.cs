/*
 * Sends scores and achievement progress to the active games service through callbacks that at most
 * log the outcome, so a failed report changes nothing in the run and is not retried here. The
 * milestones are checked each frame from Update, pick-up and shield contacts report as they
 * happen, and the contact that ends the run posts its score.
 */
using Loopmoji.Platform;
using Loopmoji.Platform.Services;

namespace Loopmoji.Game;

/// <summary>Achievements and the leaderboard: fire-and-forget reports to the games service.</summary>
public partial class PlayerScript
{
    /// <summary>
    /// DailyBoards.Id also takes this id, to derive the board of a given day.
    /// </summary>
    public const string Leaderboard = "Tq4Hv2-na7PDKBMSAQ";
    public const string Score10 = "Tq4Hv2-na7PDKBMSAg";
    public const string Score25 = "Tq4Hv2-na7PDKBMSAw";
    public const string Score50 = "Tq4Hv2-na7PDKBMSBA";
    public const string Score100 = "Tq4Hv2-na7PDKBMSBQ";
    public const string Score250 = "Tq4Hv2-na7PDKBMSBg";
    public const string ShieldHit = "Tq4Hv2-na7PDKBMSBw";
    public const string Restart = "Tq4Hv2-na7PDKBMSCA";
    public const string SecondChance = "Tq4Hv2-na7PDKBMSCQ";
    public const string GunHits = "Tq4Hv2-na7PDKBMSCg";
    public const string Beers = "Tq4Hv2-na7PDKBMSCw";

    /// <summary>
    /// Captures nothing, so one delegate serves the milestone reports that repeat frame after
    /// frame.
    /// </summary>
    private static readonly Action<bool> ignoreOutcome = static _ => { };
    private static readonly Action<bool> posted = static success =>
    {
        if (success)
            Log.Info("Posted new score to leaderboard");
        else
            Log.Error("Unable to post new score to leaderboard");
    };

    public static void UnlockAchievement(string id) => GamesService.Active.ReportProgress(id, 100.0, ignoreOutcome);

    public void IncrementAchievement(string id, int ct) => GamesService.Active.IncrementAchievement(id, ct, ignoreOutcome);

    private static readonly Action<bool> postedForTheDay = static success =>
    {
        if (success)
            Log.Info("Posted the daily run's score to the day's board");
        else
            Log.Error("Unable to post the daily run's score to the day's board");
    };

    /// <summary>Every run's score goes to the leaderboard; that of the day's run that counts also to the day's board.</summary>
    private void PostToLeaderboard(long newScore)
    {
        // Runs whether or not SaveBest found a new best; when DailyRun.Counting is null, this is
        // the only post.
        GamesService.Active.ReportScore(newScore, Leaderboard, posted);
        if (DailyRun.Counting is { } day)
            GamesService.Active.ReportScore(newScore, DailyBoards.Id(Leaderboard, day), postedForTheDay);
    }

    /// <summary>The score milestones, each tested only when the one below it held.</summary>
    private static void ReportScoreAchievements()
    {
        // A score of 60 reports the milestones 10, 25 and 50, then returns at the test for 100; a
        // milestone once reached is reported again on each later frame.
        var score = GameScript.score;
        if (score < 10)
            return;
        UnlockAchievement(Score10);
        if (score < 25)
            return;
        UnlockAchievement(Score25);
        if (score < 50)
            return;
        UnlockAchievement(Score50);
        if (score < 100)
            return;
        UnlockAchievement(Score100);
        if (score < 250)
            return;
        UnlockAchievement(Score250);
    }
}
