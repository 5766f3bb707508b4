/*
 * Checks what the beer, ice cream, doughnut and lollipop effects do to the camera. The first three
 * each turn it about one axis, while the lollipop shakes it and recolours the background. A test
 * raises a flag on Game.Run through EffectsStage, steps frames, then reads the camera transform or
 * projects points of the field to the screen. When effects overlap, the lollipop wins over beer
 * whichever came first.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Effects;

public class CameraEffectTests
{
    /// <summary>
    /// Names an effect in test data, since an attribute cannot carry the reference to a flag that
    /// PickUp needs.
    /// </summary>
    public enum Sway
    {
        Beer,
        Ice,
        Doughnut,
    }

    private static void PickUp(EffectsStage stage, Sway sway)
    {
        switch (sway)
        {
            case Sway.Beer:
                stage.PickUp(ref stage.Game.Run.beerOk);
                break;
            case Sway.Ice:
                stage.PickUp(ref stage.Game.Run.iceOk);
                break;
            case Sway.Doughnut:
                stage.PickUp(ref stage.Game.Run.donnutOk);
                break;
        }
    }

    [Fact]
    public void Beer_rolls_the_field_on_screen_and_zooms()
    {
        using var stage = new EffectsStage();
        stage.CameraTransform.Position = new Vector3(0, 0, -12);
        PickUp(stage, Sway.Beer);
        stage.Game.Step(52);

        var t = stage.CameraTransform;
        // Forward stays on Z while Up leans sideways, which is a pure roll.
        Assert.Equal(1f, t.Forward.Z, 1e-5f);
        Assert.True(MathF.Abs(t.Up.X) > 0.05f);
        // The track's right end no longer lies level with its centre.
        Assert.True(MathF.Abs(stage.Project(new Vector3(5.5f, 0, 0)).Y) > 0.01f);
        // Beer moves the camera back 0.015 a frame, so 52 frames take it from -12 to -12.78.
        Assert.Equal(-12 - (52 * 0.015f), t.Position.Z, 1e-3f);
    }

    [Fact]
    public void Ice_cream_pitches_the_field_so_one_long_side_looks_wider_than_the_other()
    {
        using var stage = new EffectsStage();
        stage.CameraTransform.Position = new Vector3(0, 0, -12);
        PickUp(stage, Sway.Ice);
        stage.Game.Step(52);

        var t = stage.CameraTransform;
        Assert.True(MathF.Abs(t.Forward.Y) > 0.05f);
        Assert.Equal(0f, t.Forward.X, 1e-5f);
        // Widths of the field's upper and lower edges on screen; a pitch brings one nearer than
        // the other, so they differ.
        var top = stage.Project(new Vector3(5.5f, 2.5f, 0)).X - stage.Project(new Vector3(-5.5f, 2.5f, 0)).X;
        var bottom = stage.Project(new Vector3(5.5f, -2.5f, 0)).X - stage.Project(new Vector3(-5.5f, -2.5f, 0)).X;
        Assert.True(MathF.Abs(top - bottom) > 0.01f);
        Assert.Equal(-12f, t.Position.Z);
    }

    [Fact]
    public void Doughnut_yaws_the_field_so_one_short_side_looks_taller_than_the_other()
    {
        using var stage = new EffectsStage();
        stage.CameraTransform.Position = new Vector3(0, 0, -12);
        PickUp(stage, Sway.Doughnut);
        stage.Game.Step(52);

        var t = stage.CameraTransform;
        Assert.True(MathF.Abs(t.Forward.X) > 0.05f);
        Assert.Equal(0f, t.Forward.Y, 1e-5f);
        // The same comparison for a yaw, with the heights of the right and left edges.
        var right = stage.Project(new Vector3(5.5f, 2.5f, 0)).Y - stage.Project(new Vector3(5.5f, -2.5f, 0)).Y;
        var left = stage.Project(new Vector3(-5.5f, 2.5f, 0)).Y - stage.Project(new Vector3(-5.5f, -2.5f, 0)).Y;
        Assert.True(MathF.Abs(right - left) > 0.01f);
    }

    [Theory]
    [InlineData(Sway.Beer)]
    [InlineData(Sway.Ice)]
    [InlineData(Sway.Doughnut)]
    public void The_sways_swing_back_and_forth_about_their_own_axis(Sway sway)
    {
        using var stage = new EffectsStage();
        PickUp(stage, sway);
        var signs = new HashSet<int>();

        // 470 frames stay just short of the 480 that an effect lasts, so the swing is seen without
        // the easing back that follows it.
        for (var frame = 0; frame < 470; frame++)
        {
            stage.Game.Step();
            var angle = TurnDegrees(stage.CameraTransform.Rotation);
            // Close to zero the axis is mostly rounding noise, so such frames are skipped.
            if (angle > 1)
            {
                var axis = Vector3.Normalize(Axis(stage.CameraTransform.Rotation));
                Assert.Equal(1f, MathF.Abs(Vector3.Dot(axis, AxisOf(sway))), 1e-4f);
                // The sign tells the direction of the turn; two different signs prove that the
                // camera swung both ways.
                signs.Add(MathF.Sign(Vector3.Dot(axis, AxisOf(sway))));
            }
        }

        Assert.Equal(2, signs.Count);
    }

    [Fact]
    public void Beer_taken_during_a_lollipop_never_shows()
    {
        using var stage = new EffectsStage();
        stage.PickUp(ref stage.Game.Run.loliOk);
        stage.Game.Step(60);
        stage.PickUp(ref stage.Game.Run.beerOk);
        var z = stage.CameraTransform.Position.Z;

        stage.Game.Step(300);

        // Both flags are up, yet the beer shows neither roll nor zoom, and it ends together with
        // the lollipop.
        Assert.True(GameScript.beerOk && GameScript.loliOk);
        Assert.Equal(Quaternion.Identity, stage.CameraTransform.Rotation);
        Assert.Equal(z, stage.CameraTransform.Position.Z);
        stage.Game.StepUntil(() => !GameScript.loliOk, 600);
        Assert.False(GameScript.beerOk);
    }

    [Fact]
    public void A_lollipop_taken_during_beer_takes_over_and_keeps_the_last_roll()
    {
        using var stage = new EffectsStage();
        stage.CameraTransform.Position = new Vector3(0, 0, -12);
        stage.PickUp(ref stage.Game.Run.beerOk);
        stage.Game.Step(60);
        var roll = stage.CameraTransform.Rotation;
        var z = stage.CameraTransform.Position.Z;

        stage.PickUp(ref stage.Game.Run.loliOk);
        var colour = stage.Camera.BackgroundColor;
        stage.Game.Step(120);

        // Exact equality: the lollipop leaves roll and depth frozen where beer left them, without
        // easing them back.
        Assert.Equal(roll, stage.CameraTransform.Rotation);
        Assert.Equal(z, stage.CameraTransform.Position.Z);
        Assert.NotEqual(colour, stage.Camera.BackgroundColor);
    }

    /// <summary>
    /// Two starts lie outside the square and one just inside its edge. The check runs from the
    /// first frame, so the camera must be brought in at once.
    /// </summary>
    [Theory]
    [InlineData(5f, -5f)]
    [InlineData(-3f, 0f)]
    [InlineData(0f, 1.19f)]
    public void The_lollipop_shake_stays_within_the_square_of_1_2(float x, float y)
    {
        using var stage = new EffectsStage();
        stage.CameraTransform.Position = new Vector3(x, y, -12);
        stage.PickUp(ref stage.Game.Run.loliOk);

        for (var frame = 0; frame < 240; frame++)
        {
            stage.Game.Step();
            var p = stage.CameraTransform.Position;
            Assert.InRange(p.X, -1.2f, 1.2f);
            Assert.InRange(p.Y, -1.2f, 1.2f);
            Assert.Equal(-12f, p.Z);
        }
    }

    [Fact]
    public void The_lollipop_recolours_at_once_and_then_every_tenth_of_a_second()
    {
        using var stage = new EffectsStage();
        stage.PickUp(ref stage.Game.Run.loliOk);
        var changes = 0;
        var colour = stage.Camera.BackgroundColor;

        for (var frame = 0; frame < 60; frame++)
        {
            stage.Game.Step();
            if (stage.Camera.BackgroundColor != colour)
                changes++;
            if (frame == 0)
                Assert.Equal(1, changes);
            colour = stage.Camera.BackgroundColor;
        }

        // 60 frames are one second: one change at once, then one each tenth, makes 10, or 9 if
        // rounding pushes the last past the end.
        Assert.InRange(changes, 9, 10);
        stage.Game.StepUntil(() => !GameScript.loliOk, 600);
        Assert.Equal(Palette.Sky, stage.Camera.BackgroundColor);
    }

    private static Vector3 AxisOf(Sway sway) => sway switch
    {
        Sway.Beer => Vector3.UnitZ,
        Sway.Ice => Vector3.UnitX,
        _ => Vector3.UnitY,
    };

    /// <summary>
    /// The scalar part is the cosine of half the angle: 0.9962 gives 2 * 5 = 10 degrees. Abs treats
    /// q and -q as the same rotation, and Min keeps rounding above 1 from giving NaN.
    /// </summary>
    private static float TurnDegrees(Quaternion q) => 2 * MathF.Acos(MathF.Min(1, MathF.Abs(q.W))) / GameMath.Deg2Rad;

    /// <summary>
    /// Flips the vector when W is negative, so that q and -q yield one axis; otherwise a mere sign
    /// change would look like a swing back. The result is not normalised.
    /// </summary>
    private static Vector3 Axis(Quaternion q) => q.W < 0 ? -new Vector3(q.X, q.Y, q.Z) : new Vector3(q.X, q.Y, q.Z);
}
