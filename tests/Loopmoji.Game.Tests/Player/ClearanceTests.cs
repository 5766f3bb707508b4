/*
 * Plays single legs of the field frame by frame and checks which take-off distances carry the
 * player over a zombie or out to an item. Legs 1 to 4 run clockwise: right along y = 2.5, down x =
 * 5.5, left along y = -2.5 and up x = -5.5, and the switch helpers hide that difference from the
 * tests. A jump test builds a FieldBench, places the player, spawns at a spawn point, then either
 * taps or steps in each pass of its loop. Results are read from the static state of PlayerScript
 * and GameScript.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Field;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Player;

/// <summary>
/// The colliders and spawn points against the jump: a jump started in time clears a zombie,
/// a late or early one does not, no jump dies at the zombie, and a jump reaches the item
/// lying 1.4 outside the line.
/// </summary>
public class ClearanceTests
{
    /// <summary>
    /// Distance from e to z along the running direction, positive while z is still ahead and
    /// negative once it is passed. On leg 1, x = 2 and x = 3.75 give 1.75; the height of a jump
    /// doesn't count.
    /// </summary>
    private static float Ahead(int leg, Vector3 e, Vector3 z) => leg switch
    {
        1 => z.X - e.X,
        2 => e.Y - z.Y,
        3 => e.X - z.X,
        _ => z.Y - e.Y,
    };

    /// <summary>A place on the leg, 3.5 units before the point.</summary>
    private static Vector2 RunUp(int leg, Vector3 z) => leg switch
    {
        1 => new Vector2(z.X - 3.5f, 2.5f),
        2 => new Vector2(5.5f, z.Y + 3.5f),
        3 => new Vector2(z.X + 3.5f, -2.5f),
        _ => new Vector2(-5.5f, z.Y - 3.5f),
    };

    private static Transform Point(FieldBench bench, int leg) => leg switch
    {
        1 => bench.Game.zSpawn1Up!,
        2 => bench.Game.zSpawnRight!,
        3 => bench.Game.zSpawn1Down!,
        _ => bench.Game.zSpawnLeft!,
    };

    /// <summary>Runs at the zombie, taps when it lies <paramref name="takeOff"/> ahead (never when null), and runs on past it.</summary>
    private static bool Survives(int leg, float speed, float? takeOff)
    {
        using var bench = new FieldBench(spawning: false);
        var point = Point(bench, leg);
        bench.PlacePlayer(leg, RunUp(leg, point.Position), speed);
        var zombie = bench.Spawn(ZombieTemplates.Zombie, point);
        bench.Step();
        var tapped = false;
        // At 0.045 a frame, 150 frames cover 6.75 units: the 3.5 of run-up and nearly as much
        // beyond the zombie.
        for (var frame = 0; frame < 150; frame++)
        {
            var ahead = Ahead(leg, bench.Player.Transform.Position, zombie.Transform.Position);
            // A null takeOff never matches the pattern, so that case runs straight into the
            // zombie. Otherwise the tap comes on the first frame at or under the distance, and
            // only once.
            if (!tapped && takeOff is { } d && ahead <= d)
            {
                bench.Tap();
                tapped = true;
                continue;
            }
            bench.Step();
        }
        return PlayerScript.Life == 1 && GameScript.score == 1;
    }

    public static TheoryData<int, float, float?, bool> Jumps()
    {
        var data = new TheoryData<int, float, float?, bool>();
        // Seen as frames of running, the distances that clear lie between about 28 (1.6 / 0.057)
        // and 48 (2.15 / 0.045); 1.0 is too late at 22 and 2.6 too early at 58.
        for (var leg = 1; leg <= 4; leg++)
        {
            data.Add(leg, 0.045f, null, false);
            data.Add(leg, 0.045f, 1.0f, false);
            data.Add(leg, 0.045f, 1.35f, true);
            data.Add(leg, 0.045f, 1.75f, true);
            data.Add(leg, 0.045f, 2.15f, true);
            data.Add(leg, 0.045f, 2.6f, false);
            data.Add(leg, 0.057f, 1.6f, true);
            data.Add(leg, 0.057f, 2.2f, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_jump_started_in_time_clears_the_zombie_and_no_jump_dies_at_it(int leg, float speed, float? takeOff, bool survives) =>
        Assert.Equal(survives, Survives(leg, speed, takeOff));

    public static TheoryData<int, float> Pairs() => new()
    {
        { 1, 0.045f },
        { 1, 0.057f },
        { 3, 0.045f },
        { 3, 0.057f },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Both_zombies_at_the_ends_of_a_long_leg_are_cleared_by_two_timely_jumps(int leg, float speed)
    {
        using var bench = new FieldBench(spawning: false);
        var first = leg == 1 ? bench.Game.zSpawn1Up! : bench.Game.zSpawn1Down!;
        var last = leg == 1 ? bench.Game.zSpawn4Up! : bench.Game.zSpawn4Down!;
        bench.PlacePlayer(leg, leg == 1 ? new Vector2(-4.4f, 2.5f) : new Vector2(4.4f, -2.5f), speed);
        var zombies = new[] { bench.Spawn(ZombieTemplates.Walker, first), bench.Spawn(ZombieTemplates.Walker, last) };
        bench.Step();
        // The middle of the clear span, about 38 frames of running before the zombie; at the
        // top speed the second jump waits for the first to land, and the tap is repeated.
        var takeOff = 38.5f * speed;
        // Index of the zombie to jump next; 2 means both jumps have begun and the player just runs
        // on.
        var next = 0;
        var lastOutward = 0f;
        var wasRising = false;
        for (var frame = 0; frame < 300; frame++)
        {
            var p = bench.Player.Transform.Position;
            // Height above the line, mirrored on leg 3, where a jump goes down: y = -3 gives 0.5.
            var outward = leg == 1 ? p.Y - 2.5f : -2.5f - p.Y;
            var rising = outward > lastOutward + 0.01f;
            // A jump counts when its first rising frame is seen, not when it is tapped. A tap that
            // starts no jump leaves next unchanged and so is repeated, and wasRising keeps one
            // rise from counting twice.
            if (next < 2 && rising && !wasRising)
                next++;
            wasRising = rising;
            lastOutward = outward;
            // The test of next comes first, as zombies has no index 2.
            if (next < 2 && Ahead(leg, p, zombies[next].Transform.Position) <= takeOff)
                bench.Tap();
            else
                bench.Step();
        }
        Assert.Equal(1, PlayerScript.Life);
        Assert.Equal(2, GameScript.score);
    }

    public static TheoryData<int> Legs() => new() { 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Legs))]
    public void A_jump_over_a_zombie_takes_the_item_lying_outside_it(int leg)
    {
        using var bench = new FieldBench(spawning: false);
        var point = Point(bench, leg);
        bench.PlacePlayer(leg, RunUp(leg, point.Position), 0.045f);
        var zombie = bench.Spawn(ZombieTemplates.Zombie, point);
        var outward = leg switch
        {
            1 => new Vector2(0, 1.4f),
            2 => new Vector2(1.4f, 0),
            3 => new Vector2(0, -1.4f),
            _ => new Vector2(-1.4f, 0),
        };
        var item = bench.Spawn(ItemTemplates.Of(PickUps.Doughnut), point, outward);
        bench.Step();
        var tapped = false;
        for (var frame = 0; frame < 150; frame++)
        {
            if (!tapped && Ahead(leg, bench.Player.Transform.Position, zombie.Transform.Position) <= 1.75f)
            {
                bench.Tap();
                tapped = true;
                continue;
            }
            bench.Step();
        }
        Assert.False(item.IsAlive());
        // The item being gone is not enough; the flag shows that it was picked up.
        Assert.True(GameScript.donnutOk);
        Assert.Equal(1, PlayerScript.Life);
    }

    [Fact]
    public void Running_along_the_line_never_touches_an_item_outside_it()
    {
        using var bench = new FieldBench(spawning: false);
        bench.PlacePlayer(1, new Vector2(-4, 2.5f), 0.045f);
        var item = bench.Spawn(ItemTemplates.Of(PickUps.Beer), bench.Game.zSpawn2Up!, new Vector2(0, 1.4f));
        // At 0.045 a frame, 200 frames cover 9 units, from x = -4 to 5, which stays on the top
        // line, short of the corner at 5.5.
        bench.Step(200);
        Assert.True(item.IsAlive());
    }
}
