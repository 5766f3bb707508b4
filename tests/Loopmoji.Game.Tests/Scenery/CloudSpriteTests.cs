/*
 * Measures how often newly cloned clouds carry each picture. Over four world seeds it clones 5,000
 * clouds each, steps the world once, then tallies the sprites, 20,000 in all, and compares the
 * shares with fixed tolerances.
 */
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Scenery;

public class CloudSpriteTests
{
    [Fact]
    public void Clouds_show_the_four_pictures_and_the_templates_own_in_their_shares()
    {
        const int perSeed = 5000;
        var counts = new Dictionary<string, int>();
        var total = 0;
        for (ulong seed = 1; seed <= 4; seed++)
        {
            using var sky = new SkyFixture(seed);
            var clouds = new List<GameObject>();
            for (var i = 0; i < perSeed; i++)
                clouds.Add(sky.World.Clone(sky.CloudTemplate));
            sky.Step();
            foreach (var cloud in clouds)
            {
                var sprite = cloud.GetComponent<SpriteRenderer>()!.Sprite;
                // The template's sprite is told apart by reference, which works across the seeds
                // because the fixture holds it in a static property.
                var name = ReferenceEquals(sprite, SkyFixture.TemplateSprite) ? "template" : sprite!.ResourcePath;
                counts[name] = counts.GetValueOrDefault(name) + 1;
                total++;
            }
        }

        // The five expected shares add up to 1.
        Assert.Equal(5, counts.Count);
        Assert.Equal(0.5, Share("r1"), 0.015);
        Assert.Equal(0.17, Share("r2"), 0.01);
        Assert.Equal(0.066, Share("r3"), 0.007);
        Assert.Equal(0.0396, Share("r4"), 0.005);
        Assert.Equal(0.2244, Share("template"), 0.012);

        double Share(string name) => counts.GetValueOrDefault(name) / (double)total;
    }
}
