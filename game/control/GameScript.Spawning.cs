using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// Spawning: the first frame in which the player is on a leg releases one batch on the
/// next leg — one or two obstacles and, half of the time, a pick-up. In the day's run the
/// obstacles of each batch (the zombie variant, where they stand, zombie or poop) draw from
/// a generator of the batch's own, so every player meets the same course; the pick-ups
/// draw from the world's generator as in any run.
/// </summary>
public partial class GameScript
{
    /// <summary>Weighted draw: the index chosen, or length − 1 when rounding leaves none (−1 for no weights).</summary>
    // The day's batches reseed this one; it holds nothing between batches.
    private readonly RandomSource course = new(0);
    private DailyBatch? released;

    public float Choose(float[] probs) => Choose(probs, World.Current.Random);

    private static float Choose(float[] probs, RandomSource random)
    {
        float total = 0;
        foreach (var p in probs)
            total += p;
        var point = total * random.Value;
        for (var i = 0; i < probs.Length; i++)
        {
            if (point < probs[i])
                return i;
            point -= probs[i];
        }
        return probs.Length - 1;
    }

    private void SpawningPass()
    {
        ok1 = false;
        ok2 = false;
        var daily = GameObject.World!.State<DailyState>();

        PickZombie(daily);
        if (!PlayerScript.z1)
            enter1 = true;
        else if (enter1 && beginGame)
        {
            var course = BatchSource(daily, 1);
            SideBatch(course, zSpawnRight!, itemOffset: new(1.4f, 0), poopOffset: new(0.1f, 0));
            enter1 = false;
        }

        PickZombie(daily);
        if (!PlayerScript.z2)
            enter2 = true;
        else if (enter2)
        {
            var course = BatchSource(daily, 2);
            LongBatch(course, zSpawn1Down!, zSpawn2Down!, zSpawn3Down!, zSpawn4Down!, itemOffset: new(0, -1.4f));
            enter2 = false;
        }

        PickZombie(daily);
        if (!PlayerScript.z3)
            enter3 = true;
        else if (enter3)
        {
            var course = BatchSource(daily, 3);
            SideBatch(course, zSpawnLeft!, itemOffset: new(-1.4f, 0), poopOffset: new(0.1f, 0));
            enter3 = false;
        }

        PickZombie(daily);
        if (!PlayerScript.z4)
            enter4 = true;
        else if (enter4)
        {
            var course = BatchSource(daily, 4);
            LongBatch(course, zSpawn1Up!, zSpawn2Up!, zSpawn3Up!, zSpawn4Up!, itemOffset: new(0, 1.4f));
            enter4 = false;
        }
        released = null;
    }

    /// <summary>The zombie variant is drawn for every leg in every frame, batch or not; in the day's run once per batch.</summary>
    private void PickZombie(DailyState daily)
    {
        if (!daily.on)
            zombie = PickVariant(GameObject.World!.Random);
    }

    private GameObject? PickVariant(RandomSource random) => random.Range(1, 3) == 1 ? walker1 : walker2;

    /// <summary>Where a batch's obstacles draw from: the world's generator, or in the day's run the batch's own.</summary>
    private RandomSource BatchSource(DailyState daily, int leg)
    {
        if (!daily.on)
            return GameObject.World!.Random;
        DailyCourse.Seed(course, daily.day, daily.batch++);
        zombie = PickVariant(course);
        released = new DailyBatch(leg);
        GameObject.World!.State<RunTally>().DailyBatches.Add(released);
        return course;
    }

    /// <summary>First and third legs: one obstacle at the single point, then the item step.</summary>
    private void SideBatch(RandomSource random, Transform point, Vector2 itemOffset, Vector2 poopOffset)
    {
        Obstacle(random, point, poopOffset);
        ItemStep(point, itemOffset);
    }

    /// <summary>Second and fourth legs: a zombie at a random point of four; at an end point, a second obstacle at the other end.</summary>
    private void LongBatch(RandomSource random, Transform p1, Transform p2, Transform p3, Transform p4, Vector2 itemOffset)
    {
        var n = random.Range(0, 4) + 1;
        var point = n switch
        {
            1 => p1,
            2 => p2,
            3 => p3,
            _ => p4,
        };
        Note(Scene.Clone(zombie!, point));
        ItemStep(point, itemOffset);
        if (n == 1)
            ok1 = true;
        if (n == 4)
            ok2 = true;
        var poopOffset = new Vector2(0, 0.1f);
        if (ok1)
            Obstacle(random, p4, poopOffset);
        else if (ok2)
            Obstacle(random, p1, poopOffset);
    }

    private void Obstacle(RandomSource random, Transform point, Vector2 poopOffset)
    {
        var c = Choose(choose2, random);
        if (c == 0)
        {
            Note(Scene.Clone(zombie!, point));
        }
        else if (c == 1)
        {
            iObj = Scene.Clone(poop!, point);
            MoveBy(iObj, poopOffset);
            Note(iObj);
        }
    }

    /// <summary>Writes an obstacle of the day's run into the course the report lists.</summary>
    private void Note(GameObject obstacle) => released?.Add(obstacle.Name, obstacle.Transform.Position);

    private void ItemStep(Transform point, Vector2 offset)
    {
        if (GameRandom.Range(1, 3) != 1)
            return;
        var i = (int)Choose(choose1);
        var gated = span < GameTime.Time && !luat;
        if (i >= PickUps.Drawn.Length || (PickUps.Drawn[i].WaitsForEffects && !gated))
            return;
        iObj = Scene.Clone(Scenes.ItemTemplates.Of(PickUps.Drawn[i]), point);
        MoveBy(iObj, offset);
    }

    private static void MoveBy(GameObject obj, Vector2 offset)
    {
        var p = obj.Transform.Position;
        obj.Transform.Position = new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z);
    }
}
