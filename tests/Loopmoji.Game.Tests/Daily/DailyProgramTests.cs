/*
 * Runs the whole program headless with two seeds on the same `--daily` date and compares the batch
 * lists in their JSON reports. ReportedCourse does one run, from command line to parsed report.
 * The theory exercises the option parser alone, with no run.
 */
using System.Text.Json;
using Loopmoji.App;
using Loopmoji.Game.Tests.Harness;

namespace Loopmoji.Game.Tests.Daily;

/// <summary>`--daily DATE`: the program starts straight into that day's run and its report lists the course.</summary>
public class DailyProgramTests
{
    private static List<string> ReportedCourse(ulong seed)
    {
        using var harness = new GameHarness(start: false);
        var report = Path.Combine(harness.DataDir, "report.json");
        var options = Options.Parse(["--headless", "--autoplay", "--daily", "2026-12-24", "--frames", "6000", "--seed", $"{seed}", "--data-dir", harness.DataDir, "--report", report], out var error);
        Assert.Null(error);
        Assert.Equal(0, GameRunner.Run(options!));
        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        return [.. json.RootElement.GetProperty("dailyBatches").EnumerateArray().Select(b => b.GetRawText())];
    }

    [Fact]
    public void Two_seeds_report_the_same_daily_batches_for_as_long_as_both_runs_last()
    {
        var one = ReportedCourse(1);
        var two = ReportedCourse(2);

        // The seeds may end their runs at different points, so just the shared prefix is compared;
        // the minimum of 8 keeps an empty or tiny prefix from passing.
        var common = Math.Min(one.Count, two.Count);
        Assert.True(common >= 8, $"only {common} batches in common");
        Assert.Equal(one[..common], two[..common]);
        Assert.Contains("\"leg\":1", one[0].Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value is a real day in the wrong format, the second has the right shape but names
    /// no existing day.
    /// </summary>
    [Theory]
    [InlineData("24.12.2026")]
    [InlineData("2026-02-30")]
    [InlineData("today")]
    public void A_day_that_is_not_a_date_is_refused_with_a_message(string value)
    {
        Assert.Null(Options.Parse(["--daily", value], out var error));
        Assert.Contains("--daily takes a date as YYYY-MM-DD", error, StringComparison.Ordinal);
    }
}
