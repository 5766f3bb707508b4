
/*
 * Checks that physics follows game time while updates follow frames, and that RandomSource keeps
 * its ranges and repeats for a seed. The timing tests step a TestWorld, whose entered scope makes
 * the static GameTime refer to it; the random tests need no world.
 */
namespace Loopmoji.Platform.Tests.Engine;

public class TimeAndRandomTests
{
    [Fact]
    public void Time_scale_zero_stops_game_time_and_physics_but_not_frame_steps()
    {
        using var t = new TestWorld();
        t.Spawn("a");
        t.Step(6);
        // Six frames are 0.1 s of game time, so both readings are past zero and a reset would show
        // as well as an advance.
        var time = GameTime.Time;
        var steps = t.World.Physics.StepsRun;
        GameTime.TimeScale = 0;
        Probe.Journal.Clear();

        t.Step(30);

        Assert.Equal(time, GameTime.Time);
        Assert.Equal(0, GameTime.DeltaTime);
        Assert.Equal(steps, t.World.Physics.StepsRun);
        // One probe over 30 frames gives 30 update lines; the first six frames were cleared from
        // the journal above.
        Assert.Equal(30, Probe.Journal.Count(l => l.Contains("update")));
    }

    [Fact]
    public void Physics_runs_one_step_per_50th_of_a_second_of_game_time()
    {
        using var t = new TestWorld();
        t.Step(60);
        Assert.Equal(50, t.World.Physics.StepsRun);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(0, 4)]
    [InlineData(-5, 5)]
    public void Integer_draws_exclude_the_maximum(int min, int max)
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 10_000; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Ten thousand draws over at most ten values reach each one, so -5 to 5 must yield exactly
        // the ten values -5 to 4.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Float_draws_stay_inside_both_ends_and_a_seed_repeats_its_sequence()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (var i = 0; i < 10_000; i++)
        {
            var v = a.Range(-0.15f, 0.15f);
            Assert.InRange(v, -0.15f, 0.15f);
            Assert.Equal(v, b.Range(-0.15f, 0.15f));
        }
        // Equal integer ends leave no value below the maximum, and the draw then gives the minimum
        // instead of failing.
        Assert.Equal(3, new RandomSource(1).Range(3, 3));
    }

    [Fact]
    public void Hsv_colours_are_opaque_and_in_range()
    {
        var random = new RandomSource(3);
        for (var i = 0; i < 1000; i++)
        {
            var c = random.ColorHsv();
            Assert.Equal(1, c.a);
            Assert.InRange(c.r, 0, 1);
            Assert.InRange(c.g, 0, 1);
            Assert.InRange(c.b, 0, 1);
        }
    }
}
