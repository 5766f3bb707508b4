using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// Spawning: the first frame in which the player is on a leg releases one batch on the
/// next leg — one or two obstacles and, half of the time, a pick-up.
/// </summary>
public partial class GameScript
{
    /// <summary>Weighted draw: the index chosen, or length − 1 when rounding leaves none (−1 for no weights).</summary>
    public float Choose(float[] probs)
    {
        float total = 0;
        foreach (var p in probs)
            total += p;
        var point = total * GameRandom.Value;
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

        PickZombie();
        if (!PlayerScript.z1)
            enter1 = true;
        else if (enter1 && beginGame)
        {
            SideBatch(zSpawnRight!, itemOffset: new(1.4f, 0), poopOffset: new(0.1f, 0));
            enter1 = false;
        }

        PickZombie();
        if (!PlayerScript.z2)
            enter2 = true;
        else if (enter2)
        {
            LongBatch(zSpawn1Down!, zSpawn2Down!, zSpawn3Down!, zSpawn4Down!, itemOffset: new(0, -1.4f));
            enter2 = false;
        }

        PickZombie();
        if (!PlayerScript.z3)
            enter3 = true;
        else if (enter3)
        {
            SideBatch(zSpawnLeft!, itemOffset: new(-1.4f, 0), poopOffset: new(0.1f, 0));
            enter3 = false;
        }

        PickZombie();
        if (!PlayerScript.z4)
            enter4 = true;
        else if (enter4)
        {
            LongBatch(zSpawn1Up!, zSpawn2Up!, zSpawn3Up!, zSpawn4Up!, itemOffset: new(0, 1.4f));
            enter4 = false;
        }
    }

    /// <summary>The zombie variant is drawn for every leg in every frame, batch or not.</summary>
    private void PickZombie() => zombie = GameRandom.Range(1, 3) == 1 ? walker1 : walker2;

    /// <summary>First and third legs: one obstacle at the single point, then the item step.</summary>
    private void SideBatch(Transform point, Vector2 itemOffset, Vector2 poopOffset)
    {
        Obstacle(point, poopOffset);
        ItemStep(point, itemOffset);
    }

    /// <summary>Second and fourth legs: a zombie at a random point of four; at an end point, a second obstacle at the other end.</summary>
    private void LongBatch(Transform p1, Transform p2, Transform p3, Transform p4, Vector2 itemOffset)
    {
        var n = GameRandom.Range(0, 4) + 1;
        var point = n switch
        {
            1 => p1,
            2 => p2,
            3 => p3,
            _ => p4,
        };
        Scene.Clone(zombie!, point);
        ItemStep(point, itemOffset);
        if (n == 1)
            ok1 = true;
        if (n == 4)
            ok2 = true;
        var poopOffset = new Vector2(0, 0.1f);
        if (ok1)
            Obstacle(p4, poopOffset);
        else if (ok2)
            Obstacle(p1, poopOffset);
    }

    private void Obstacle(Transform point, Vector2 poopOffset)
    {
        var c = Choose(choose2);
        if (c == 0)
        {
            Scene.Clone(zombie!, point);
        }
        else if (c == 1)
        {
            iObj = Scene.Clone(poop!, point);
            MoveBy(iObj, poopOffset);
        }
    }

    private void ItemStep(Transform point, Vector2 offset)
    {
        if (GameRandom.Range(1, 3) != 1)
            return;
        var i = Choose(choose1);
        var gated = span < GameTime.Time && !luat;
        var template = i switch
        {
            0 => pistol,
            1 => scut,
            2 when gated => bere,
            3 when gated => acadea,
            4 when gated => gogo,
            5 when gated => inghe,
            _ => null,
        };
        if (template is null)
            return;
        iObj = Scene.Clone(template, point);
        MoveBy(iObj, offset);
    }

    private static void MoveBy(GameObject obj, Vector2 offset)
    {
        var p = obj.Transform.Position;
        obj.Transform.Position = new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z);
    }
}
