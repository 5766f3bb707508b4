/*
 * Tests which finished runs stay on disk and with what best score they are listed. Each test
 * writes small hand-made recordings into a temporary folder through RunRecordings.Keep, reads them
 * back through RunRecordings.List, and deletes the folder even when an assertion fails.
 */
using Loopmoji.App;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Game.Tests.Replays;

public class RunRecordingsTests
{
    private static readonly DateTime start = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The last score given becomes the label's score, or 0 when none is given. The caller owns the
    /// writer and disposes of it.
    /// </summary>
    private static RecordingWriter Run(DateTime started, params int[] scores)
    {
        var run = new RecordingWriter(GameVersion.Current, 1, snapshot: [1])
        {
            RecordedAtUtc = started.AddMinutes(2),
            Label = new RunLabel(scores.LastOrDefault(), started, RunKind.Free),
            PlayStep = 0,
        };
        run.Scores.AddRange(scores);
        return run;
    }

    [Fact]
    public void The_best_ten_and_the_last_ten_runs_stay()
    {
        var dir = Directory.CreateTempSubdirectory("loopmoji-runs-").FullName;
        try
        {
            // Run i posts a best of (i * 7) % 25: the best ones are spread over time; all end in the same second.
            for (var i = 0; i < 25; i++)
            {
                // Starts lie one millisecond apart, so the offset from the common start later
                // tells which run a kept file came from.
                using var run = Run(start.AddMilliseconds(i), 3, (i * 7) % 25);
                RunRecordings.Keep(dir, run, i + 1);
            }

            var kept = RunRecordings.List(dir);
            // 7 and 25 share no factor, so the bests are 0 to 24, once each, with no ties. Run 7
            // has the highest: 49 % 25 = 24.
            var runs = Enumerable.Range(0, 25).Select(i => (i, Best: (i * 7) % 25)).ToList();
            var expected = runs.OrderByDescending(r => r.i).Take(10)
                .Concat(runs.OrderByDescending(r => r.Best).ThenByDescending(r => r.i).Take(10))
                .Select(r => r.i)
                .ToHashSet();
            // The last ten are runs 15 to 24; the best ten are 3, 6, 7, 10, 13, 14, 17, 20, 21 and
            // 24. Four are in both, so 16 files stay.
            Assert.Equal(expected.Count, kept.Count);
            Assert.Equal(expected.Order(), kept.Select(k => (int)(k.StartedUtc - start).TotalMilliseconds).Order());
            Assert.Equal(24, kept.MaxBy(k => k.Best)!.Best);
            Assert.EndsWith("-best00024.lmr", kept.MaxBy(k => k.Best)!.Path);
            // The list comes newest first.
            Assert.Equal(kept.Select(k => k.StartedUtc).OrderDescending(), kept.Select(k => k.StartedUtc));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(false, 0, null)]
    [InlineData(true, 0, 0)]
    [InlineData(true, -1, -1)]
    [InlineData(true, 12, 12)]
    public void A_run_is_kept_once_its_Play_was_pressed_posted_or_not(bool played, int endedAt, int? keptBest)
    {
        var dir = Directory.CreateTempSubdirectory("loopmoji-runs-").FullName;
        try
        {
            // Left by the pause panel, Quit or the window's close: no score posted.
            using var run = Run(start);
            run.Label = played ? new RunLabel(endedAt, start, RunKind.Practice) : null;
            RunRecordings.Keep(dir, run, 1);
            // An empty list gives null, which stands for a run not kept; a kept run with 0 or -1
            // still gives its number.
            Assert.Equal(keptBest, RunRecordings.List(dir).SingleOrDefault()?.Best);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
