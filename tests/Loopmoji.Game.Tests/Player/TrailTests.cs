/*
 * Checks how long a trail particle lives and how many the moving player leaves behind. Lifetime
 * steps a lone particle in a bench without a real player, while the last test counts the clones of
 * a real one.
 */
using System.Numerics;
using Loopmoji.Game.Tests.Field;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Player;

public class TrailTests
{
    private static int Lifetime(float alpha)
    {
        using var bench = new FieldBench(realPlayer: false, spawning: false);
        var template = Templates.Create("Dot");
        template.AddComponent<SpriteRenderer>().Color = new Color(1, 1, 1, alpha);
        template.AddComponent<TrailScript>();
        var dot = bench.World.Clone(template);
        return bench.StepUntil(() => !dot.IsAlive(), 200);
    }

    /// <summary>
    /// The second alpha starts just above the limit, so a single frame of fading ends the particle.
    /// </summary>
    [Theory]
    [InlineData(1f, 54)]
    [InlineData(0.0744f, 1)]
    public void A_trail_particle_lives_until_its_alpha_drops_below_0_057(float alpha, int frames) =>
        Assert.Equal(frames, Lifetime(alpha));

    [Fact]
    public void The_emoji_leaves_one_particle_a_frame_where_it_was_and_the_trail_stays_bounded()
    {
        using var bench = new FieldBench(spawning: false);
        bench.PlacePlayer(1, new Vector2(-4, 2.5f), speed: 0.045f);
        bench.Step(200);
        var trail = bench.World.Objects.Where(o => o.Name == "Trail (Clone)" && !o.IsDestroyed).ToList();

        // At one particle a frame, each living about 54 frames, 200 steps are enough for the count
        // to level off.
        Assert.InRange(trail.Count, 40, 55);
        Assert.All(trail, t => Assert.Null(t.Transform.Parent));
        // Distinct X values show that no two particles were dropped at the same place.
        var xs = trail.Select(t => t.Transform.Position.X).Distinct().Count();
        Assert.Equal(trail.Count, xs);
    }
}
