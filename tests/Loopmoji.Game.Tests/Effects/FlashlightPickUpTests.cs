/*
 * Checks that the flashlight goes when a body tagged Player reaches it, stays when another one
 * passes, and is drawn only once the run is on. The contact tests need no real emoji: a visitor
 * with a body, a box collider and a fixed velocity is sent at the flashlight.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Effects;

public class FlashlightPickUpTests
{
    private static GameObject Visitor(EffectsStage stage, string tag, Vector3 from, Vector2 velocity)
    {
        var visitor = stage.Game.World.CreateObject("Visitor");
        visitor.Tag = tag;
        visitor.Transform.Position = from;
        visitor.AddComponent<Body2D>().Velocity = velocity;
        visitor.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.6f);
        return visitor;
    }

    [Fact]
    public void The_flashlight_lies_outside_the_bottom_leg_and_goes_when_the_emoji_touches_it()
    {
        using var stage = new EffectsStage();
        var flashlight = stage.Game.World.FindWithTag("Flashlight")!;
        Assert.Equal(ItemEffectsStage.FlashlightPosition, flashlight.Transform.Position);

        // From the bottom line straight out, as far as a jump goes.
        Visitor(stage, "Player", new Vector3(ItemEffectsStage.FlashlightPosition.X, -2.5f, 0), new Vector2(0, -1f * 60 / 39));
        // At 60 steps a second, 39 steps at 60/39 units a second cover one unit, from y -2.5 down
        // to -3.5.
        stage.Game.Step(39);

        Assert.False(flashlight.IsAlive());
    }

    [Fact]
    public void Anything_else_passes_the_flashlight_by()
    {
        using var stage = new EffectsStage();
        var flashlight = stage.Game.World.FindWithTag("Flashlight")!;

        // Starts 2 units to the left and covers 9 * 40 / 60 = 6 units, so it crosses the
        // flashlight's place and ends 4 units beyond it.
        Visitor(stage, "Burrito", ItemEffectsStage.FlashlightPosition + new Vector3(-2, 0, 0), new Vector2(9, 0));
        stage.Game.Step(40);

        Assert.True(flashlight.IsAlive());
    }

    [Fact]
    public void The_flashlight_shows_only_once_the_run_is_on_and_breathes_like_a_pick_up_without_moving()
    {
        using var game = new GameHarness();
        game.ToMenu();
        var flashlight = game.World.FindWithTag("Flashlight")!;
        var renderer = flashlight.GetComponent<SpriteRenderer>()!;
        // Compared again after the run has played, so the pulse must come from DrawScale and leave
        // the transform alone.
        var pose = (flashlight.Transform.Position, flashlight.Transform.LocalScale);
        game.Step(30);
        Assert.False(renderer.Enabled);

        game.BeginRun();
        var drawn = new List<float>();
        for (var i = 0; i < 240; i++)
        {
            game.Step();
            // The size on screen is the renderer's scale times the transform's. The bounds below
            // are narrow, so the 240 steps must bring it close to both ends of the pulse.
            drawn.Add(renderer.DrawScale * flashlight.Transform.LocalScale.X);
        }

        Assert.True(renderer.Enabled);
        Assert.Equal(pose, (flashlight.Transform.Position, flashlight.Transform.LocalScale));
        // The pick-ups' pulse: between 0.5 and 0.8.
        Assert.InRange(drawn.Min(), 0.5f, 0.51f);
        Assert.InRange(drawn.Max(), 0.79f, 0.8f);
    }
}
