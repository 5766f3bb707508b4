/*
 * Checks the sun's path: leftward movement at two speeds, one rest near the middle, and removal
 * far to the left. Each test puts a sun at a chosen x, steps whole frames and reads its position
 * back, so the expected values are per-frame distances.
 */
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Scenery;

public class SunTests
{
    /// <summary>
    /// A frame moves the sun 0.08 when it starts beyond 25 on either side, and 0.02 otherwise:
    /// 25.01 goes to 24.93, but 25 itself only to 24.98.
    /// </summary>
    [Theory]
    [InlineData(40f, 39.92f)]
    [InlineData(25.01f, 24.93f)]
    [InlineData(25f, 24.98f)]
    [InlineData(10f, 9.98f)]
    [InlineData(-25f, -25.02f)]
    [InlineData(-30f, -30.08f)]
    public void The_sun_moves_left_fast_far_out_and_slowly_near_the_middle(float start, float after)
    {
        using var sky = new SkyFixture();
        var sun = sky.AddSun(start);

        sky.Step();

        Assert.Equal(after, sun.Transform.Position.X, 1e-4f);
        Assert.Equal(2, sun.Transform.Position.Y);
        Assert.Equal(15, sun.Transform.Position.Z);
        Assert.Same(sun, SunScript.sun);
    }

    [Fact]
    public void A_sun_inside_the_centre_window_rests_there_15_seconds_of_game_time_then_moves_on()
    {
        using var sky = new SkyFixture();
        var sun = sky.AddSun(0.05f);

        sky.Step();
        sky.World.Clock.TimeScale = 0;
        // These 2000 frames would be over 33 seconds, more than the rest lasts, so the sun stays
        // only if the rest follows scaled time.
        sky.Step(2000);
        sky.World.Clock.TimeScale = 1;
        // With the first step this makes 899 running frames, one short of 15 seconds.
        sky.Step(898);
        Assert.Equal(0.05f, sun.Transform.Position.X);

        sky.Step(3);
        Assert.True(sun.Transform.Position.X < 0.05f);
        sky.Step(60);
        Assert.True(sun.Transform.Position.X < -1);
    }

    [Fact]
    public void A_sun_crossing_from_the_right_cannot_step_over_the_window_and_rests_only_once()
    {
        using var sky = new SkyFixture();
        var sun = sky.AddSun(40);
        var restFrames = 0;
        var previous = sun.Transform.Position.X;
        var lastRest = float.NaN;
        while (sun.IsAlive())
        {
            sky.Step();
            if (!sun.IsAlive())
                break;
            var x = sun.Transform.Position.X;
            // Exact equality is meant: a resting sun's position is not touched at all.
            if (x == previous)
            {
                restFrames++;
                lastRest = x;
            }
            previous = x;
        }

        // A slow step of 0.02 is a tenth of the window's width, so the sun must land inside.
        Assert.InRange(lastRest, -0.1f, 0.1f);
        Assert.InRange(restFrames, 900, 901);
        Assert.True(previous < -50);
    }

    /// <summary>±0.1 in single precision lie just outside the window in double precision.</summary>
    [Theory]
    [InlineData(0.1f, 0.08f)]
    [InlineData(-0.1f, -0.12f)]
    [InlineData(0.0999f, 0.0999f)]
    public void The_window_edges_are_compared_in_double_precision(float start, float after)
    {
        using var sky = new SkyFixture();
        var sun = sky.AddSun(start);

        sky.Step();

        Assert.Equal(after, sun.Transform.Position.X, 1e-6f);
    }

    [Fact]
    public void A_sun_left_of_minus_50_goes_in_its_first_frame()
    {
        using var sky = new SkyFixture();
        var sun = sky.AddSun(-50.01f);

        sky.Step();

        Assert.False(sun.IsAlive());
    }
}
