/*
 * Checks how a trail particle fades and shrinks until it is removed, and that the game's own
 * particle template suits those rates. Life runs one particle to its end and reports the frame
 * count and last scale, which the first two tests compare with hand-worked values.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Scenery;

public class TrailTests
{
    /// <summary>Frame steps until the particle is gone, and its scale in its last frame.</summary>
    private static (int Frames, Vector3 LastScale) Life(float alpha, float scale)
    {
        using var sky = new SkyFixture();
        var particle = sky.World.CreateObject("Trail");
        particle.Transform.LocalScale = new Vector3(scale);
        particle.AddComponent<SpriteRenderer>().Color = new Color(0.2f, 0.4f, 0.6f, alpha);
        particle.AddComponent<TrailScript>();
        var frames = 0;
        var last = particle.Transform.LocalScale;
        while (particle.IsAlive())
        {
            sky.Step();
            frames++;
            // Read after the step, so the shrink of the removing frame is included.
            last = particle.Transform.LocalScale;
            var color = particle.GetComponent<SpriteRenderer>()!.Color;
            Assert.Equal((0.2f, 0.4f, 0.6f), (color.r, color.g, color.b));
            // Stops the loop with a failure if the particle never goes.
            Assert.True(frames < 1000);
        }
        return (frames, last);
    }

    /// <summary>
    /// From alpha 1, 53 frames leave 0.0725 and the 54th leaves 0.055, below 0.057. From 0.075 the
    /// first frame leaves 0.0575, just enough for a second.
    /// </summary>
    [Theory]
    [InlineData(1f, 54)]
    [InlineData(0.9f, 49)]
    [InlineData(0.075f, 2)]
    [InlineData(0.0744f, 1)]
    [InlineData(0.01f, 1)]
    public void A_particle_fades_by_0_0175_a_frame_and_goes_once_below_0_057(float alpha, int frames)
    {
        Assert.Equal(frames, Life(alpha, 1).Frames);
    }

    [Fact]
    public void From_alpha_1_it_shrinks_by_0_378_on_every_axis_and_keeps_shrinking_below_zero()
    {
        var (_, last) = Life(1, 0.3f);

        // 54 frames of 0.007 make 0.378, so 0.3 ends at -0.078.
        Assert.Equal(new Vector3(0.3f - 0.378f), last, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void The_games_trail_particle_fades_out_before_it_shrinks_away_and_draws_under_the_field()
    {
        // Templates are built in the world entered on this thread.
        using var entered = new World().Enter();
        var template = TrailParticle.Template;
        var renderer = template.GetComponent<SpriteRenderer>()!;
        // Frames until the alpha is below the limit, rounded up as a part frame counts whole.
        var steps = (int)MathF.Ceiling((renderer.Color.a - 0.057f) / 0.0175f);

        Assert.NotNull(renderer.Sprite);
        Assert.True(template.Transform.LocalScale.X - (0.007f * steps) > 0.1f);
        Assert.InRange(renderer.SortingOrder, -9, -1);
        Assert.NotNull(template.GetComponent<TrailScript>());
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < tolerance;

        /// <summary>
        /// Values within the tolerance may differ in their bits, so a constant is the hash that
        /// agrees with Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
