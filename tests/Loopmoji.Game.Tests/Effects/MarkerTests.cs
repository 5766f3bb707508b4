/*
 * Checks two small scripts carried by spawned objects: the fade-in of the spawn indicator, and the
 * shared GameScript.luat flag that a marker raises when it starts and lowers when it is destroyed.
 */
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Effects;

public class MarkerTests
{
    [Fact]
    public void The_spawn_indicator_fades_in_from_clear_white_and_stops_once_past_1_on_the_51st_step()
    {
        using var stage = new EffectsStage();
        var obj = stage.Game.World.CreateObject("Indicator");
        var renderer = obj.AddComponent<SpriteRenderer>();
        // A tinted, opaque start colour proves that the script sets both the white and the alpha
        // itself.
        renderer.Color = new Color(0.2f, 0.4f, 0.6f, 1);
        obj.AddComponent<ISpawnScript>();

        stage.Game.Step();
        Assert.Equal(new Color(1, 1, 1, 0.02f), renderer.Color);

        stage.Game.Step(49);
        // Fifty steps of 0.02 add up to just under 1 in float arithmetic, so a 51st step is taken
        // and ends near 1.02.
        Assert.True(renderer.Color.a < 1);
        stage.Game.Step();
        Assert.InRange(renderer.Color.a, 1.01f, 1.03f);
        stage.Game.Step();
        Assert.InRange(renderer.Color.a, 1.01f, 1.03f);

        // A finished fade no longer writes the alpha, so a value set from outside stays.
        renderer.Color = renderer.Color.WithAlpha(0.5f);
        stage.Game.Step(5);
        Assert.Equal(0.5f, renderer.Color.a);
    }

    [Fact]
    public void The_marker_flag_is_single_so_either_of_two_markers_clears_it()
    {
        using var stage = new EffectsStage();
        var world = stage.Game.World;
        var first = world.CreateObject("Marker 1");
        first.AddComponent<SpecItemScript>();
        var second = world.CreateObject("Marker 2");
        second.AddComponent<SpecItemScript>();
        Assert.False(GameScript.luat);

        stage.Game.Step();
        Assert.True(GameScript.luat);

        world.Destroy(second);
        stage.Game.Step();
        // The first marker is still alive but does not raise the flag again; only a newly started
        // one does.
        Assert.False(GameScript.luat);
        Assert.True(first.IsAlive());

        world.CreateObject("Marker 3").AddComponent<SpecItemScript>();
        stage.Game.Step();
        Assert.True(GameScript.luat);
    }
}
