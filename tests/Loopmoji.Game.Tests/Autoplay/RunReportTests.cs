using System.Text.Json;
using Loopmoji.App.Reporting;
using Loopmoji.Game.Tests.Harness;

namespace Loopmoji.Game.Tests.Autoplay;

public class RunReportTests
{
    [Fact]
    public void The_report_carries_the_runs_deaths_scores_best_zombies_and_items()
    {
        using var harness = new GameHarness(start: false);
        SaveLoadScript.SaveScore(31);
        harness.Tally.Deaths = 2;
        harness.Tally.Scores.AddRange([31, -1]);
        harness.Tally.ZombiesScored = 33;
        harness.Tally.ItemTaken("Shield");
        harness.Tally.ItemTaken("Poop");
        harness.Tally.ItemTaken("Poop");
        var report = new RunReport();
        report.TakeTally(harness.Tally, SaveLoadScript.BestScoreOrZero());

        using var json = JsonDocument.Parse(report.ToJson());
        var root = json.RootElement;
        Assert.Equal(2, root.GetProperty("deaths").GetInt32());
        Assert.Equal([31, -1], root.GetProperty("scores").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(31, root.GetProperty("bestScore").GetInt32());
        Assert.Equal(33, root.GetProperty("zombiesScored").GetInt32());
        Assert.Equal(2, root.GetProperty("itemsTaken").GetProperty("Poop").GetInt32());
        Assert.Equal(1, root.GetProperty("itemsTaken").GetProperty("Shield").GetInt32());
    }

    [Fact]
    public void With_no_runs_the_best_is_zero()
    {
        using var harness = new GameHarness(start: false);
        var report = new RunReport();
        report.TakeTally(harness.Tally, storedBest: null);
        Assert.Equal(0, report.BestScore);
        Assert.Empty(report.Scores);
    }
}
