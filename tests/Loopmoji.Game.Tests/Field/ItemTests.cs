/*
 * Checks how items lying on the field behave: their pulsing, fading in, contact, being passed, and
 * the flag they hold up. Every test makes a bench with a bare marker for a player and the run
 * controller off, so only what it spawns lies at the spawn points. It then moves objects or sets
 * the shared zone flags, steps frames, and reads the transforms and the shared GameScript fields.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Field;

public class ItemTests
{
    [Fact]
    public void An_item_pulses_between_half_and_eight_tenths_resting_at_each_bound()
    {
        using var bench = new FieldBench(realPlayer: false, spawning: false);
        var item = bench.Spawn(ItemTemplates.Of(PickUps.Beer), bench.Game.zSpawn1Up!, new Vector2(0, 1.4f));
        var scales = new List<float>();
        for (var i = 0; i < 420; i++)
        {
            bench.Step();
            scales.Add(item.Transform.LocalScale.X);
        }
        Assert.Equal(0.8f, scales.Max(), 1e-5f);
        Assert.Equal(0.5f, scales.Min(), 1e-5f);
        // Exact equality is meant here: the scale has to land on the bound itself and stay for
        // several frames, where a pulse that turned around just short of it would pass the two
        // checks above.
        Assert.True(scales.Count(s => s == 0.8f) >= 4);
        Assert.True(scales.Count(s => s == 0.5f) >= 4);
    }

    [Fact]
    public void Passed_poop_sinks_and_goes_without_a_point_while_a_passed_item_stays()
    {
        using var bench = new FieldBench(realPlayer: false, spawning: false);
        var poop = bench.Spawn(ItemTemplates.Poop, bench.Game.zSpawnRight!, new Vector2(0.1f, 0));
        var shield = bench.Spawn(ItemTemplates.Of(PickUps.Shield), bench.Game.zSpawnRight!, new Vector2(1.4f, 0));
        bench.Step();
        // Being passed takes both a place further down the right leg and the flag of that leg, and
        // the marker sets neither by itself.
        bench.Player.Transform.Position = new Vector3(5.5f, -2.0f, 0);
        PlayerScript.z2 = true;
        var frames = bench.StepUntil(() => !poop.IsAlive(), 100);

        // 0.55 inward at 0.02 a frame.
        Assert.InRange(frames, 27, 29);
        Assert.Equal(0, GameScript.score);
        // The shield has been passed under the same flag as the poop, so these extra frames show
        // that passing alone never starts its removal.
        bench.Step(200);
        Assert.True(shield.IsAlive());
    }

    public static TheoryData<string> Touchers() => new() { "Player", "Zombie" };

    [Theory]
    [MemberData(nameof(Touchers))]
    public void Any_contact_removes_an_item_and_poop_costs_a_point_even_at_zero(string toucher)
    {
        using var bench = new FieldBench(realPlayer: false, spawning: false);
        var poop = bench.Spawn(ItemTemplates.Poop, bench.Game.zSpawn2Down!, new Vector2(0, 0.1f));
        var beer = bench.Spawn(ItemTemplates.Of(PickUps.Beer), bench.Game.zSpawn2Down!, new Vector2(0, -1.4f));
        var other = bench.World.CreateObject(toucher);
        other.Tag = toucher;
        other.AddComponent<Body2D>();
        other.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.6f);
        other.Transform.Position = poop.Transform.Position;
        // The toucher visits the poop first and the beer second. The final score of -1 therefore
        // means one point for the poop, nothing for the beer, and no floor at zero.
        bench.Step(3);
        other.Transform.Position = beer.Transform.Position;
        bench.Step(3);

        Assert.False(poop.IsAlive());
        Assert.False(beer.IsAlive());
        Assert.Equal(-1, GameScript.score);
    }

    [Fact]
    public void Special_items_block_the_effect_items_while_they_lie_on_the_field()
    {
        using var bench = new FieldBench(realPlayer: false, spawning: false);
        var gun = bench.Spawn(ItemTemplates.Of(PickUps.Gun), bench.Game.zSpawn3Up!, new Vector2(0, 1.4f));
        bench.Step();
        Assert.True(GameScript.luat);
        bench.World.Destroy(gun);
        // The flag follows the item's presence with no timer: one frame after the gun is destroyed
        // it is down again.
        bench.Step();
        Assert.False(GameScript.luat);
    }

    [Fact]
    public void Items_and_zombies_fade_in_as_they_appear()
    {
        using var bench = new FieldBench(realPlayer: false, spawning: false);
        var zombie = bench.Spawn(ZombieTemplates.Walker, bench.Game.zSpawnLeft!);
        var ice = bench.Spawn(ItemTemplates.Of(PickUps.IceCream), bench.Game.zSpawnLeft!, new Vector2(-1.4f, 0));
        bench.Step(2);
        Assert.InRange(zombie.GetComponent<SpriteRenderer>()!.Color.a, 0.01f, 0.05f);
        Assert.InRange(ice.GetComponent<SpriteRenderer>()!.Color.a, 0.01f, 0.05f);
        bench.Step(60);
        Assert.True(zombie.GetComponent<SpriteRenderer>()!.Color.a >= 1);
    }
}
