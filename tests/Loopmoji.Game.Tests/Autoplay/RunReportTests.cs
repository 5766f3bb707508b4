/*
 * Checks the run report from two ends. The first tests fill a tally by hand, pass it to
 * RunReport.TakeTally with a stored best score, and read back the result, in one case through its
 * JSON. The last goes the whole way: it parses command line options, lets GameRunner play a seeded
 * headless run, and reads the report file that run wrote.
 */
using System.Reflection;
using System.Text.Json;
using Loopmoji.App;
using Loopmoji.App.Reporting;
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;

namespace Loopmoji.Game.Tests.Autoplay;

public class RunReportTests
{
    [Fact]
    public void The_report_carries_the_runs_deaths_scores_best_zombies_items_and_screens()
    {
        using var harness = new GameHarness(start: false);
        SaveLoadScript.SaveScore(31);
        harness.Tally.Deaths = 2;
        // The list is compared in order, so -1 must come through unchanged and in second place.
        harness.Tally.Scores.AddRange([31, -1]);
        harness.Tally.ZombiesScored = 33;
        harness.Tally.ItemTaken("Shield");
        harness.Tally.ItemTaken("Poop");
        harness.Tally.ItemTaken("Poop");
        harness.Tally.GameOvers = 2;
        harness.Tally.SecondChances = 1;
        harness.Tally.Restarts = 1;
        harness.Tally.EffectStarted("beerOk");
        harness.Tally.ProjectilesFired = 9;
        harness.Tally.ZombiesShot = 4;
        var report = new RunReport();
        // The best score is an argument of its own, read here from the save made above, not worked
        // out from the tally's scores.
        report.TakeTally(harness.Tally, SaveLoadScript.BestScoreOrZero());

        using var json = JsonDocument.Parse(report.ToJson());
        var root = json.RootElement;
        Assert.Equal(2, root.GetProperty("deaths").GetInt32());
        Assert.Equal([31, -1], root.GetProperty("scores").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(31, root.GetProperty("bestScore").GetInt32());
        Assert.Equal(33, root.GetProperty("zombiesScored").GetInt32());
        Assert.Equal(2, root.GetProperty("itemsTaken").GetProperty("Poop").GetInt32());
        Assert.Equal(1, root.GetProperty("itemsTaken").GetProperty("Shield").GetInt32());
        Assert.Equal(
            (2, 1, 1, 1, 9, 4),
            (root.GetProperty("gameOvers").GetInt32(), root.GetProperty("secondChances").GetInt32(), root.GetProperty("restarts").GetInt32(),
                root.GetProperty("effectsStarted").GetProperty("beerOk").GetInt32(), root.GetProperty("projectilesFired").GetInt32(), root.GetProperty("zombiesShot").GetInt32()));
    }

    [Fact]
    public void With_no_runs_the_best_is_zero()
    {
        using var harness = new GameHarness(start: false);
        var report = new RunReport();
        // Null means that no best is stored, and the report must turn it into 0.
        report.TakeTally(harness.Tally, storedBest: null);
        Assert.Equal(0, report.BestScore);
        Assert.Empty(report.Scores);
    }

    // Seed 16 meets every event within five minutes: a gun, a shield broken and a game over without a new best.
    [Fact]
    public void A_headless_autoplay_run_reports_every_events_sound_played()
    {
        // The harness lends its data directory and nothing else; GameRunner plays the run itself.
        using var harness = new GameHarness(start: false);
        var report = Path.Combine(harness.DataDir, "report.json");
        var options = Options.Parse(["--headless", "--autoplay", "--frames", "18000", "--seed", "16", "--data-dir", harness.DataDir, "--report", report], out var error);
        Assert.Null(error);

        Assert.Equal(0, GameRunner.Run(options!));

        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        var played = json.RootElement.GetProperty("soundsPlayed").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        // There is no filter for constants here, so each public static field of SoundNames must be
        // a const string: GetRawConstantValue throws on other fields. A sound added there must
        // also be heard with this seed, or the test fails.
        var events = typeof(SoundNames).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetRawConstantValue()!);
        Assert.All(events, name => Assert.True(played.GetValueOrDefault(name) > 0, $"{name} never played: {string.Join(", ", played)}"));
        Assert.Equal(json.RootElement.GetProperty("zombiesScored").GetInt32(), played[SoundNames.Point]);
        // A death plays one of the two sounds, so three deaths with one new best would give 2 + 1.
        // Indexing cannot miss, because the check above has proved that each name was played.
        Assert.Equal(json.RootElement.GetProperty("deaths").GetInt32(), played[SoundNames.GameOver] + played[SoundNames.NewBest]);

        // Measured only because a report was asked for: the frames' times, and memory once a minute of play.
        Assert.Equal(18000, json.RootElement.GetProperty("frames").GetInt32());
        // Frame times depend on the machine, so the test asks only that something was measured.
        Assert.True(json.RootElement.GetProperty("frameMicros").GetProperty("p99").GetDouble() > 0);
        // At 60 frames a second, 18,000 frames are five minutes, hence five samples; readings of
        // zero are not counted.
        Assert.Equal(5, json.RootElement.GetProperty("residentMegabytes").EnumerateArray().Count(mb => mb.GetDouble() > 0));
    }
}
