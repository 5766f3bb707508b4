/*
 * Checks which contacts use up the flashlight lying on the field: a body tagged Player that
 * reaches it removes it, while one tagged Burrito crosses it and leaves it alive. Visitor makes
 * the moving body with its collider, so neither test needs a real player or a fired shot.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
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
        // At 60 frames a second this speed carries the body exactly one unit in 39 frames, from y
        // -2.5 to about -3.5.
        stage.Game.Step(39);

        Assert.False(flashlight.IsAlive());
    }

    [Fact]
    public void Anything_else_passes_the_flashlight_by()
    {
        using var stage = new EffectsStage();
        var flashlight = stage.Game.World.FindWithTag("Flashlight")!;

        // Starts two units to the left and covers 9 * 40 / 60 = 6 units, so it passes right across
        // the flashlight.
        Visitor(stage, "Burrito", ItemEffectsStage.FlashlightPosition + new Vector3(-2, 0, 0), new Vector2(9, 0));
        stage.Game.Step(40);

        Assert.True(flashlight.IsAlive());
    }
}
