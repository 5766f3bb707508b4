/*
 * Compares the obstacle batches that autoplayed daily runs are given, written out as text so that
 * whole courses can be checked with list equality. Sessions differ in seed, which changes how they
 * play, or in day, which must change the course. How many batches a run meets depends on how long
 * it survives, so courses are compared only over the part both reached.
 */
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;

namespace Loopmoji.Game.Tests.Daily;

/// <summary>Everybody's run of one day meets the same course, whatever they do and whatever came before.</summary>
public class DailyCourseTests
{
    private static readonly DateOnly Day = new(2026, 12, 24);

    /// <summary>
    /// Each batch becomes one line that starts with its leg number, with positions rounded to three
    /// decimals. A normal run records no daily batches and gives an empty list.
    /// </summary>
    private static List<string> Course(AutoplaySession session) =>
        [.. session.World.State<RunTally>().DailyBatches.Select(b => $"{b.Leg}: {string.Join(", ", b.Obstacles.Select(o => $"{o.Kind} {o.Position.X:0.###} {o.Position.Y:0.###}"))}")];

    /// <summary>Runs until the first run has ended in a death, or the frames run out.</summary>
    private static List<string> PlayFirstRun(AutoplaySession session, int maxFrames = 30_000)
    {
        for (var frame = 0; frame < maxFrames && session.World.State<RunTally>().Deaths == 0; frame++)
            session.Run(1);
        return Course(session);
    }

    private static void AssertSameCourse(List<string> a, List<string> b, int atLeast)
    {
        // The minimum keeps the check from passing on nothing: two runs that died at once would
        // share an empty, equal beginning.
        var common = Math.Min(a.Count, b.Count);
        Assert.True(common >= atLeast, $"only {common} batches in common");
        Assert.Equal(a[..common], b[..common]);
    }

    [Fact]
    public void Two_players_of_one_day_with_different_inputs_face_the_same_batches_on_every_leg()
    {
        using var one = new AutoplaySession(1, daily: Day);
        using var two = new AutoplaySession(2, daily: Day);
        var first = PlayFirstRun(one);
        var second = PlayFirstRun(two);

        AssertSameCourse(first, second, atLeast: 8);
        Assert.NotEqual(one.World.State<RunTally>().Scores, two.World.State<RunTally>().Scores);
        // The first character of a line is the leg digit, so the eight batches cover legs 1 to 4
        // twice.
        Assert.Equal([1, 2, 3, 4, 1, 2, 3, 4], first.Take(8).Select(b => b[0] - '0'));
    }

    [Fact]
    public void The_day_started_from_the_menu_after_other_runs_is_the_day_started_fresh()
    {
        using var fresh = new AutoplaySession(1, daily: Day);
        var course = PlayFirstRun(fresh);

        using var session = new AutoplaySession(5);
        PlayFirstRun(session);
        Assert.NotEmpty(session.World.State<RunTally>().Scores);
        // Leaves player state behind on purpose, in addition to the finished run, to show that the
        // daily start does not depend on it.
        session.World.State<PlayerState>().act = 2;
        // Earlier deaths stay in the tally, so the loop below waits for the count to change and
        // not for the first death.
        var deaths = session.World.State<RunTally>().Deaths;
        DailyRun.Begin(session.World, Day);
        session.World.LoadScene(SceneNames.Game);
        for (var frame = 0; frame < 30_000 && session.World.State<RunTally>().Deaths == deaths; frame++)
            session.Run(1);

        AssertSameCourse(course, Course(session), atLeast: 8);
    }

    [Fact]
    public void Another_day_is_another_course_and_a_normal_run_lists_none()
    {
        using var christmasEve = new AutoplaySession(1, daily: Day);
        using var christmas = new AutoplaySession(1, daily: Day.AddDays(1));
        using var normal = new AutoplaySession(1);
        christmasEve.Run(3000);
        christmas.Run(3000);
        normal.Run(3000);

        // Four batches are enough to tell two days apart; the slice would throw if either run had
        // met fewer.
        Assert.NotEqual(Course(christmasEve)[..4], Course(christmas)[..4]);
        Assert.Empty(Course(normal));
    }
}
