/*
 * Tests when clouds are released, where they appear and how they drift. SkyFixture supplies the
 * world, spawner and cloud template; releases start only once a background has been added, and
 * tests change the clock's TimeScale to pause game time. Releases follow game time, while the
 * drift goes by frames and carries on through a pause.
 */
using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Scenery;

public class CloudReleaseTests
{
    [Fact]
    public void The_first_cloud_comes_in_the_first_frame_after_the_backgrounds_first_in_which_time_has_moved()
    {
        using var sky = new SkyFixture();
        sky.AddBackground();

        sky.Step();
        Assert.Empty(sky.Clouds());

        sky.World.Clock.TimeScale = 0;
        // 300 frames would be five seconds of running time, enough for two releases if the pause
        // did not count.
        sky.Step(300);
        Assert.Empty(sky.Clouds());

        sky.World.Clock.TimeScale = 1;
        sky.Step();
        Assert.Single(sky.Clouds());
    }

    [Fact]
    public void Then_one_cloud_every_2_5_seconds_of_game_time_and_none_while_paused()
    {
        using var sky = new SkyFixture();
        sky.AddBackground();
        var releases = new List<int>();
        var seen = 0;
        for (var frame = 1; frame <= 1200; frame++)
        {
            sky.World.Clock.TimeScale = frame is > 500 and <= 800 ? 0 : 1;
            sky.Step();
            var count = sky.Clouds().Count;
            // A cloud needs at least 26 / 0.02 = 1300 frames from x -11 to 15, so none vanishes
            // within these 1200 and a higher count always means a release.
            if (count > seen)
                releases.Add(frame);
            seen = count;
        }

        // 2.5 s is 150 frames; the strict test may need one more frame.
        Assert.Equal(2, releases[0]);
        var gaps = releases.Zip(releases.Skip(1), (a, b) => b - a).ToList();
        // Only gaps that end before the pause are measured; the one reaching across it is checked
        // on its own below.
        Assert.All(gaps.Where((_, i) => releases[i + 1] <= 500), gap => Assert.InRange(gap, 150, 151));
        Assert.DoesNotContain(releases, f => f is > 500 and <= 800);
        var acrossPause = releases.First(f => f > 800) - releases.Last(f => f <= 500);
        // The usual 150 or 151 frames of running time plus the 300 paused ones.
        Assert.InRange(acrossPause, 450, 451);
    }

    [Theory]
    [InlineData(-20f, -19f)]
    [InlineData(-10.3f, -19f)]
    [InlineData(-10.2f, -11f)]
    [InlineData(-10.1f, -11f)]
    public void A_cloud_starts_at_x_minus_19_at_the_menu_and_minus_11_in_play(float cameraZ, float x)
    {
        using var sky = new SkyFixture(cameraZ: cameraZ);
        sky.AddBackground();

        // Two steps, because the first frame never releases a cloud.
        sky.Step(2);

        var cloud = Assert.Single(sky.Clouds());
        Assert.Equal(x, cloud.Transform.Position.X);
        // The spawner itself has moved to the starting x, so the cloud's place is the spawner's.
        Assert.Equal(x, sky.Spawner.Transform.Position.X);
    }

    [Fact]
    public void Clouds_stand_free_at_the_spawners_depth_with_a_random_height_and_an_even_scale()
    {
        var heights = new List<float>();
        for (ulong seed = 1; seed <= 40; seed++)
        {
            using var sky = new SkyFixture(seed);
            sky.AddBackground();
            sky.Step(2);

            var cloud = Assert.Single(sky.Clouds());
            Assert.Null(cloud.Transform.Parent);
            Assert.Equal(SkyFixture.SpawnerZ, cloud.Transform.Position.Z);
            Assert.Equal(sky.Spawner.Transform.Position.Y, cloud.Transform.Position.Y);
            var scale = cloud.Transform.LocalScale;
            // Vector3 with one argument fills all three components, so this demands the same scale
            // on every axis.
            Assert.Equal(new Vector3(scale.X), scale);
            Assert.InRange(scale.X, 1, 4);
            heights.Add(cloud.Transform.Position.Y);
        }
        Assert.All(heights, y => Assert.InRange(y, -6, 6));
        // Heights spread over more than half of the 12 units allowed show that the seed really
        // matters.
        Assert.True(heights.Max() - heights.Min() > 6);
    }

    [Fact]
    public void A_cloud_drifts_right_by_0_01_to_0_02_a_frame_also_while_paused_and_goes_past_x_15()
    {
        using var sky = new SkyFixture();
        // Cloned straight from the template with no background added, so the only cloud in the sky
        // is this one.
        var cloud = sky.World.Clone(sky.CloudTemplate);
        cloud.Transform.Position = new Vector3(14.9f, 1, 2);
        sky.World.Clock.TimeScale = 0;

        var x = cloud.Transform.Position.X;
        // The loop must end: each step is at least 0.0099, so the 0.1 left to x 15 is used up
        // within eleven steps.
        while (cloud.IsAlive())
        {
            sky.Step();
            if (!cloud.IsAlive())
                break;
            var p = cloud.Transform.Position;
            Assert.InRange(p.X - x, 0.0099f, 0.0201f);
            Assert.Equal(1, p.Y);
            Assert.Equal(2, p.Z);
            Assert.True(p.X <= 15);
            x = p.X;
        }
        // The cloud is gone once it passes 15, so its last seen place is at most one step, about
        // 0.02, short of that.
        Assert.InRange(x, 14.98f, 15f);
    }
}
