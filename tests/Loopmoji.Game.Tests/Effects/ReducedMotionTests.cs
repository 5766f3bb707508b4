/*
 * Runs the pick-up effects with reduced motion switched on and watches the camera after each
 * frame. The setting goes on before PickUp raises the effect's flag, and the run controller then
 * plays the effect as the stage is stepped. One test compares the random sequence with and without
 * the setting, so that it cannot change how a run unfolds.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Effects;

/// <summary>With reduced motion on, no effect moves the camera or flashes the screen, and the run draws the same numbers.</summary>
public class ReducedMotionTests
{
    public enum Item
    {
        Lollipop,
        Beer,
        Ice,
        Doughnut,
    }

    /// <summary>
    /// Returns a reference to the run's own field, so that PickUp can raise the flag through it; a
    /// plain bool would only change a copy.
    /// </summary>
    private static ref bool Flag(EffectsStage stage, Item item)
    {
        var run = stage.Game.Run;
        switch (item)
        {
            case Item.Lollipop:
                return ref run.loliOk;
            case Item.Beer:
                return ref run.beerOk;
            case Item.Ice:
                return ref run.iceOk;
            default:
                return ref run.donnutOk;
        }
    }

    [Theory]
    [InlineData(Item.Lollipop)]
    [InlineData(Item.Beer)]
    [InlineData(Item.Ice)]
    [InlineData(Item.Doughnut)]
    public void The_camera_stays_where_it_is_for_the_whole_effect(Item item)
    {
        using var stage = new EffectsStage();
        PlaySettings.Now.ReducedMotion = true;
        var start = stage.CameraTransform.Position;
        stage.PickUp(ref Flag(stage, item));

        // Position and rotation are checked after each of the 500 frames, because a shake that
        // ends where it began would escape a single check at the end.
        for (var frame = 0; frame < 500; frame++)
        {
            stage.Game.Step();
            Assert.Equal(start, stage.CameraTransform.Position);
            Assert.Equal(Quaternion.Identity, stage.CameraTransform.Rotation);
        }
    }

    [Fact]
    public void The_lollipop_colour_drifts_a_little_each_frame_and_eases_back_to_the_sky()
    {
        using var stage = new EffectsStage();
        PlaySettings.Now.ReducedMotion = true;
        stage.PickUp(ref stage.Game.Run.loliOk);
        var colour = stage.Camera.BackgroundColor;
        var farthest = 0f;

        for (var frame = 0; frame < 480; frame++)
        {
            stage.Game.Step();
            var now = stage.Camera.BackgroundColor;
            // Each frame is compared with the one before, so a slow drift may go far while a
            // sudden jump fails.
            Assert.True(Distance(now, colour) < 0.02f, $"frame {frame}: {colour} to {now} is a flash");
            farthest = MathF.Max(farthest, Distance(now, Palette.Sky));
            colour = now;
        }

        // Without this, a colour that never changed would pass the flash check.
        Assert.True(farthest > 0.1f, $"the colour hardly changed: {farthest}");
        stage.Game.StepUntil(() => !GameScript.loliOk, 100);
        stage.Game.Step(180);
        Assert.True(Distance(stage.Camera.BackgroundColor, Palette.Sky) < 0.01f);
    }

    [Fact]
    public void A_run_with_reduced_motion_draws_the_same_random_numbers_as_one_without()
    {
        // Each call builds a fresh stage that differs only in the setting. One draw more or fewer
        // in the 200 frames would shift the sequence and change the next value.
        float NextDraw(bool reduced)
        {
            using var stage = new EffectsStage();
            PlaySettings.Now.ReducedMotion = reduced;
            stage.PickUp(ref stage.Game.Run.loliOk);
            stage.Game.Step(200);
            return stage.Game.World.Random.Value;
        }

        Assert.Equal(NextDraw(false), NextDraw(true));
    }

    /// <summary>
    /// The largest difference in any one colour channel, with alpha ignored: (0.1, 0.2, 0.3) and
    /// (0.1, 0.25, 0.1) are 0.2 apart.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.r - b.r), MathF.Max(MathF.Abs(a.g - b.g), MathF.Abs(a.b - b.b)));
}
