/*
 * Covers the objects that the gun and flashlight effects hang on the emoji: where they are placed
 * on each leg, how they follow it, and when they are replaced or removed. EffectsStage supplies
 * the game, the emoji and the controller. A request is raised through GameScript.gone or a PickUp
 * method, then handled either by a direct controller call or by a game step. The clones are then
 * looked up by name.
 */
using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Effects;

public class AttachmentTests
{
    private static readonly Vector3 At = new(-2, 2.5f, 0);

    /// <summary>
    /// Each offset is the previous leg's turned 90 degrees clockwise: (1, 0.05) becomes (0.05, -1).
    /// On leg 1 the gun therefore lands at (-1, 2.55).
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 0.05f)]
    [InlineData(2, 0.05f, -1f)]
    [InlineData(3, -1f, -0.05f)]
    [InlineData(4, -0.05f, 1f)]
    public void The_gun_rides_one_unit_ahead_and_a_little_outside(int leg, float dx, float dy)
    {
        using var stage = new EffectsStage();
        stage.Emoji.Position = At;
        stage.SetZone(leg);
        GameScript.gone = true;

        // Directly: a frame with the emoji on a leg would also release that leg's spawn batch.
        stage.Controller.GunEffects();

        var gun = stage.Named("Gun (Clone)").Single();
        Assert.Same(stage.Emoji, gun.Transform.Parent);
        AssertNear(At + new Vector3(dx, dy, 0), gun.Transform.Position);
        Assert.False(GameScript.gone);
    }

    [Theory]
    [InlineData(1, 0.9f, 0.05f)]
    [InlineData(2, 0.05f, -0.9f)]
    [InlineData(3, -0.9f, -0.05f)]
    [InlineData(4, -0.05f, 0.9f)]
    public void The_flashlight_brings_a_lantern_ahead_and_a_light_where_cloning_puts_it(int leg, float dx, float dy)
    {
        using var stage = new EffectsStage();
        stage.Emoji.Position = At;
        stage.SetZone(leg);
        GameScript.gone = true;

        stage.Controller.FlashlightEffects();

        var lantern = stage.Named("Lantern (Clone)").Single();
        var light = stage.Named("Light (Clone)").Single();
        Assert.Same(stage.Emoji, lantern.Transform.Parent);
        Assert.Same(stage.Emoji, light.Transform.Parent);
        AssertNear(At + new Vector3(dx, dy, 0), lantern.Transform.Position);
        // The light gets no offset by leg: its local position must equal that of the template
        // olight on all four.
        AssertNear(stage.Controller.olight!.Transform.LocalPosition, light.Transform.LocalPosition);
    }

    [Fact]
    public void With_no_leg_the_gun_stays_where_cloning_put_it_and_the_request_is_consumed()
    {
        using var stage = new EffectsStage();
        stage.Emoji.Position = At;
        stage.SetZone(0);
        stage.PickUpGun();

        stage.Game.Step();

        var gun = stage.Named("Gun (Clone)").Single();
        AssertNear(stage.Controller.gun!.Transform.LocalPosition, gun.Transform.LocalPosition);
        Assert.False(GameScript.gone);
        // Ten more frames must not add a second gun, which they would if the request were still
        // standing.
        stage.Game.Step(10);
        Assert.Single(stage.Named("Gun (Clone)"));
    }

    [Fact]
    public void The_attachment_turns_and_travels_with_the_emoji()
    {
        using var stage = new EffectsStage();
        stage.Emoji.Position = new Vector3(5, 2.5f, 0);
        stage.SetZone(1);
        stage.PickUpGun();
        stage.Game.Step();

        stage.Emoji.Rotation = GameMath.RotationZ(-90);
        stage.Emoji.Position = new Vector3(5.5f, 1, 0);

        var gun = stage.Named("Gun (Clone)").Single();
        // On leg 1 the gun sits at (1, 0.05) from the emoji. A turn of -90 degrees makes that
        // (0.05, -1), so from (5.5, 1) it ends at (5.55, 0). No frame is stepped after the move,
        // so the position must follow from the parent when it is read.
        AssertNear(new Vector3(5.5f + 0.05f, 1 - 1, 0), gun.Transform.Position);
    }

    [Fact]
    public void A_second_gun_replaces_the_first()
    {
        using var stage = new EffectsStage();
        stage.SetZone(1);
        stage.PickUpGun();
        stage.Game.Step();
        var first = stage.Named("Gun (Clone)").Single();

        stage.PickUpGun();
        stage.Game.Step();

        Assert.False(first.IsAlive());
        Assert.Single(stage.Named("Gun (Clone)"));
    }

    [Fact]
    public void A_gun_taken_during_the_flashlight_comes_first_and_the_flashlight_flag_stays()
    {
        using var stage = new EffectsStage();
        stage.SetZone(1);
        stage.PickUpFlashlight();
        stage.Game.Step();

        stage.PickUpGun();
        stage.Game.Step(60);

        Assert.Single(stage.Named("Gun (Clone)"));
        Assert.Empty(stage.Named("Lantern (Clone)"));
        Assert.Empty(stage.Named("Light (Clone)"));
        // The flashlight's objects are gone but its flag stays up beneath the gun, and both flags
        // fall in the same step when the gun's time ends.
        Assert.True(GameScript.flashlightOk);
        stage.Game.StepUntil(() => !GameScript.gunOk, 600);
        Assert.False(GameScript.flashlightOk);
        Assert.Empty(stage.Named("Gun (Clone)"));
    }

    /// <summary>
    /// Compares by component with a small tolerance, because rotated offsets carry float rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 1e-4f);
        Assert.Equal(expected.Y, actual.Y, 1e-4f);
        Assert.Equal(expected.Z, actual.Z, 1e-4f);
    }
}
