/*
 * Files daily runs under a day and reads back the best one, in a temporary folder deleted at the
 * end. The order of the calls matters, as each run is judged against what the earlier ones left.
 */
using Loopmoji.App;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Game.Tests.Replays;

/// <summary>Each day keeps its best daily run, the one a later daily run of that day plays as its ghost.</summary>
public class KeptDailyRunsTests
{
    private static readonly DateOnly Day = new(2026, 12, 24);

    /// <summary>
    /// With no scores given, the run has none to be kept for.
    /// </summary>
    private static void Keep(string dir, DateOnly day, params int[] scores)
    {
        using var run = new RecordingWriter(GameVersion.Current, 1, snapshot: [1]);
        run.Scores.AddRange(scores);
        KeptDailyRuns.Keep(dir, run.Header, run.ToBytes(), day);
    }

    [Fact]
    public void A_days_run_is_kept_when_it_beats_the_kept_one_and_never_replaced_by_a_worse_or_equal_one()
    {
        var dir = Directory.CreateTempSubdirectory("loopmoji-daily-").FullName;
        try
        {
            Keep(dir, Day);
            Assert.Null(KeptDailyRuns.Best(dir, Day));

            // The second score, 30, becomes the day's best; 29 and another 30 leave it in place,
            // and the next day's 5 counts for that day alone.
            Keep(dir, Day, 12, 30);
            Keep(dir, Day, 29);
            Keep(dir, Day, 30);
            Keep(dir, Day.AddDays(1), 5);
            Assert.Equal(30, KeptDailyRuns.Best(dir, Day)?.Score);

            Keep(dir, Day, 31);
            Assert.Equal(31, KeptDailyRuns.Best(dir, Day)?.Score);
            // One file a day remains: 31 has taken the place of 30. The list of ordinary runs
            // stays empty.
            Assert.Equal(["2026-12-24-best00031.lmr", "2026-12-25-best00005.lmr"], Directory.GetFiles(KeptDailyRuns.Folder(dir)).Select(Path.GetFileName).Order());
            Assert.Empty(RunRecordings.List(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
