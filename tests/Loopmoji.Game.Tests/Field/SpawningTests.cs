/*
 * Drives the run controller's random choice and its batches of zombies, poop and items. Choose is
 * called directly in a bare world whose seed fixes the draw. The other tests use a marker player
 * and play visits: set one zone flag, step so the controller spawns, inspect the clones under the
 * spawn points, then destroy them and change the zone. Leaving a zone is what allows the next
 * batch, so that order must be kept.
 */
using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Field;

/// <summary>The run controller's spawning seen from outside, on the field's own spawn points and templates.</summary>
public class SpawningTests
{
    /// <summary>Seeds whose first draw in [0, 1] is exactly 0 and exactly 1.</summary>
    private const ulong FirstDrawZero = 9078256;
    private const ulong FirstDrawOne = 10234613;

    private static readonly string[] GatedTags = ["Beer", "Loli", "Donnut", "IceCream"];

    /// <summary>
    /// Each row holds a seed, the weights and the expected index. With all weights at 0 even r = 0
    /// finds nothing to pick and ends on the last index, 2 of three; with no weights there is no
    /// last index and the answer is -1.
    /// </summary>
    public static TheoryData<ulong, float[], float> Choices() => new()
    {
        // r = 1 walks past every weight and falls back on the last index, even a weight of 0.
        { FirstDrawOne, [1, 0], 1 },
        { FirstDrawOne, [10, 12], 1 },
        // r = 0 never picks a weight of 0.
        { FirstDrawZero, [0, 5], 1 },
        { FirstDrawZero, [5, 0], 0 },
        { FirstDrawZero, [0, 0, 0], 2 },
        { FirstDrawOne, [], -1 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Choose_on_its_edges(ulong seed, float[] weights, float expected)
    {
        // The world is entered so that Choose draws from its generator. Nothing else may draw
        // before the call, since the seeds are picked for their first draw only.
        using var entered = new World(seed).Enter();
        Assert.Equal(expected, new GameScript().Choose(weights));
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Raises the flag of one leg and lowers the rest; 0 matches no leg and so clears all four,
    /// which the tests use to end a visit.
    /// </summary>
    private static void SetZone(int leg)
    {
        PlayerScript.z1 = leg == 1;
        PlayerScript.z2 = leg == 2;
        PlayerScript.z3 = leg == 3;
        PlayerScript.z4 = leg == 4;
    }

    /// <summary>
    /// Gathers the live, tagged clones directly under a point. The result is a new list, so callers
    /// can destroy its objects while looping over it.
    /// </summary>
    private static List<GameObject> Clones(Transform point)
    {
        var list = new List<GameObject>();
        foreach (var child in point.Children)
        {
            if (!child.GameObject.IsDestroyed && child.GameObject.Name.EndsWith("(Clone)", StringComparison.Ordinal) && child.GameObject.Tag != "Untagged")
                list.Add(child.GameObject);
        }
        return list;
    }

    [Fact]
    public void The_first_leg_waits_for_the_run_then_releases_one_batch_per_visit()
    {
        using var bench = new FieldBench(realPlayer: false);
        // Batches appear on the leg after the one the player is on: zone 1, the top, fills the
        // right point, zone 2 the lower points, zone 3 the left and zone 4 the upper ones.
        var point = bench.Game.zSpawnRight!;
        SetZone(1);
        bench.Step(10);
        Assert.Empty(Clones(point));

        GameScript.beginGame = true;
        bench.Step();
        var first = Clones(point).Count;
        Assert.InRange(first, 1, 2);
        // The zone flag stays up for these frames, so an unchanged count shows that a batch
        // belongs to the visit and not to the frame.
        bench.Step(30);
        Assert.Equal(first, Clones(point).Count);

        // The first batch is cleared away so that the last count sees only what the second visit
        // released.
        foreach (var clone in Clones(point))
            bench.World.Destroy(clone);
        SetZone(2);
        bench.Step();
        SetZone(1);
        bench.Step(5);
        Assert.InRange(Clones(point).Count, 1, 2);
    }

    public static TheoryData<int> LongLegs() => new() { 2, 4 };

    [Theory]
    [MemberData(nameof(LongLegs))]
    public void A_long_leg_gets_a_second_obstacle_only_when_its_zombie_stands_at_an_end(int leg)
    {
        using var bench = new FieldBench(realPlayer: false);
        GameScript.beginGame = true;
        var g = bench.Game;
        var points = leg == 2
            ? new[] { g.zSpawn1Down!, g.zSpawn2Down!, g.zSpawn3Down!, g.zSpawn4Down! }
            : new[] { g.zSpawn1Up!, g.zSpawn2Up!, g.zSpawn3Up!, g.zSpawn4Up! };
        // Items lie 1.4 outside the track, below the bottom leg and above the top one, while poop
        // sits 0.1 above its point on both.
        var outward = leg == 2 ? new Vector3(0, -1.4f, 0) : new Vector3(0, 1.4f, 0);
        var pairs = 0;
        var singles = 0;
        for (var visit = 0; visit < 80; visit++)
        {
            SetZone(leg);
            bench.Step();
            var obstacles = new int[4];
            var zombies = new List<GameObject>();
            for (var i = 0; i < 4; i++)
            {
                foreach (var clone in Clones(points[i]))
                {
                    if (clone.Tag is "Zombie" or "Poop")
                        obstacles[i]++;
                    if (clone.Tag == "Zombie")
                        zombies.Add(clone);
                    if (clone.Tag == "Poop")
                        Near(points[i].Position + new Vector3(0, 0.1f, 0), clone.Transform.Position);
                    if (clone.Tag is not ("Zombie" or "Poop"))
                        Near(points[i].Position + outward, clone.Transform.Position);
                    bench.World.Destroy(clone);
                }
            }
            var total = obstacles.Sum();
            // Only two shapes are allowed. Counts of 1,0,0,1 are a pair and 0,1,0,0 or 0,0,1,0 a
            // single; a lone obstacle at an end, such as 1,0,0,0, fails the test.
            if (obstacles[0] == 1 && obstacles[3] == 1 && total == 2)
                pairs++;
            else if (total == 1 && (obstacles[1] == 1 || obstacles[2] == 1))
                singles++;
            else
                Assert.Fail($"batch {string.Join(",", obstacles)}");
            Assert.NotEmpty(zombies);
            // When both obstacles of a pair are zombies, they must come from the same template.
            Assert.All(zombies, z => Assert.Equal(zombies[0].Name, z.Name));
            SetZone(0);
            bench.Step();
        }
        Assert.True(pairs > 20 && singles > 20, $"{pairs} pairs, {singles} singles");
    }

    public static TheoryData<bool> Gates() => new() { true, false };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Effect_items_wait_while_a_special_item_lies_out_or_an_effect_runs(bool byMarker)
    {
        using var bench = new FieldBench(realPlayer: false);
        GameScript.beginGame = true;
        var point = bench.Game.zSpawnLeft!;
        var special = 0;
        for (var visit = 0; visit < 400; visit++)
        {
            // The gate is raised again before every visit, because the running game may lower it
            // between batches.
            if (byMarker)
                GameScript.luat = true;
            else
                GameScript.itemOk = true;
            SetZone(3);
            bench.Step();
            foreach (var clone in Clones(point))
            {
                Assert.DoesNotContain(clone.Tag, GatedTags);
                if (clone.Tag is "Gun" or "Shield")
                {
                    special++;
                    Near(point.Position + new Vector3(-1.4f, 0, 0), clone.Transform.Position);
                }
                bench.World.Destroy(clone);
            }
            SetZone(0);
            bench.Step();
        }
        // Without this the test would also pass if no item ever spawned; it proves that the gate
        // holds back the effect items and lets guns and shields through.
        Assert.True(special > 0);
    }
}
