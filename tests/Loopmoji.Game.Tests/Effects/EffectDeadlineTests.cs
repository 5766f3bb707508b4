/*
 * Checks how long effects last, what is cleared when they end, and how the camera recovers. Flags
 * are raised through Game.Run and read back through GameScript. The frame counts rest on 60 frames
 * per second of game time, so eight seconds are 480 frames. The deadline and the turns follow game
 * time, while the zoom and the shake advance per frame, which the pause tests tell apart by
 * setting TimeScale to 0.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Effects;

public class EffectDeadlineTests
{
    [Fact]
    public void An_effect_lasts_eight_seconds_of_game_time()
    {
        using var stage = new EffectsStage();
        stage.PickUp(ref stage.Game.Run.iceOk);
        stage.Game.Step();

        var frames = stage.Game.StepUntil(() => !GameScript.iceOk, 600);

        // 480 frames, with one either way for rounding of the summed frame time.
        Assert.InRange(frames, 479, 481);
        Assert.False(GameScript.itemOk);
    }

    [Fact]
    public void A_second_pick_up_restarts_the_full_eight_seconds()
    {
        using var stage = new EffectsStage();
        stage.PickUp(ref stage.Game.Run.loliOk);
        stage.Game.Step(4 * 60);
        Assert.True(GameScript.loliOk);

        stage.PickUp(ref stage.Game.Run.loliOk);
        // 240 and 420 frames make 11 seconds since the first pick-up, so the effect is alive only
        // if the second one restarted the clock. One second, about 60 frames, is then left.
        stage.Game.Step(7 * 60);
        Assert.True(GameScript.loliOk);

        var frames = stage.Game.StepUntil(() => !GameScript.loliOk, 120);
        Assert.InRange(frames, 59, 61);
    }

    [Fact]
    public void The_end_of_an_effect_clears_every_flag_and_removes_the_attachments()
    {
        using var stage = new EffectsStage();
        stage.SetZone(1);
        stage.PickUpFlashlight();
        stage.Game.Step();
        var lantern = stage.Named("Lantern (Clone)").Single();
        var light = stage.Named("Light (Clone)").Single();
        // Raised directly, without pick-ups of their own, so the flashlight's deadline has to
        // clear them too.
        GameScript.loliOk = GameScript.beerOk = GameScript.iceOk = GameScript.donnutOk = GameScript.gunOk = true;

        stage.Game.StepUntil(() => !GameScript.flashlightOk, 600);
        stage.Game.Step();

        Assert.False(GameScript.loliOk || GameScript.beerOk || GameScript.iceOk || GameScript.donnutOk || GameScript.gunOk);
        Assert.False(lantern.IsAlive());
        Assert.False(light.IsAlive());
        Assert.Equal(Palette.Sky, stage.Camera.BackgroundColor);
    }

    [Fact]
    public void A_reloaded_scene_clears_the_flags_left_by_the_last_run_in_its_first_frame()
    {
        using var stage = new EffectsStage();
        stage.PickUp(ref stage.Game.Run.beerOk);
        GameScript.donnutOk = true;
        stage.Game.Step(60);
        // With itemOk down the other flags are leftovers, which the reloaded scene has to clear by
        // itself.
        GameScript.itemOk = false;

        stage.Game.World.LoadScene(SceneNames.Game);
        stage.Game.Step(2);

        Assert.False(GameScript.beerOk || GameScript.donnutOk);
    }

    [Fact]
    public void While_paused_the_effects_run_on_but_the_deadline_never_passes()
    {
        using var stage = new EffectsStage();
        stage.CameraTransform.Position = new Vector3(0, 0, -12);
        stage.PickUp(ref stage.Game.Run.beerOk);
        stage.Game.Step(30);
        GameTime.TimeScale = 0;
        var rotation = stage.CameraTransform.Rotation;
        var z = stage.CameraTransform.Position.Z;

        // 1,200 frames, well over twice the normal length of an effect.
        stage.Game.Step(20 * 60);

        Assert.True(GameScript.beerOk);
        // Frame time 0: no turn at all (only rounding of the blend itself).
        var now = Quaternion.Normalize(stage.CameraTransform.Rotation);
        // For unit quaternions a dot product of 1 or -1 means the same rotation, hence Abs.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rotation), now)) > 0.9999999f);
        // The zoom moves on although no game time passes.
        Assert.NotEqual(z, stage.CameraTransform.Position.Z);
    }

    [Fact]
    public void While_paused_the_lollipop_still_shakes_but_keeps_its_colour()
    {
        using var stage = new EffectsStage();
        stage.PickUp(ref stage.Game.Run.loliOk);
        stage.Game.Step();
        GameTime.TimeScale = 0;
        // One frame passes under the pause before the colour is read, so the comparison starts
        // from a settled value.
        stage.Game.Step();
        var colour = stage.Camera.BackgroundColor;
        var positions = new HashSet<Vector3>();

        for (var i = 0; i < 30; i++)
        {
            stage.Game.Step();
            positions.Add(stage.CameraTransform.Position);
            Assert.Equal(colour, stage.Camera.BackgroundColor);
        }

        // The shake picks positions at random, so a few repeats among the 30 are tolerated.
        Assert.True(positions.Count > 20);
        Assert.True(GameScript.loliOk);
    }

    [Fact]
    public void Without_an_effect_the_camera_covers_one_percent_of_its_way_home_in_x_and_y_only()
    {
        using var stage = new EffectsStage();
        var home = CameraRig.MenuPosition;
        stage.CameraTransform.Position = new Vector3(home.X + 1, home.Y - 0.8f, -11.5f);

        stage.Game.Step();
        var p = stage.CameraTransform.Position;
        // One percent of the way home leaves 0.99 of an offset of 1, and 0.792 of 0.8; Z keeps its
        // value.
        Assert.Equal(home.X + 0.99f, p.X, 1e-5f);
        Assert.Equal(home.Y - 0.792f, p.Y, 1e-5f);
        Assert.Equal(-11.5f, p.Z);

        stage.Game.Step(599);
        p = stage.CameraTransform.Position;
        // The first frame and these 599 make 600, which leave 0.99^600, about 0.0024, of the
        // offset.
        Assert.Equal(1 * MathF.Pow(0.99f, 600), p.X - home.X, 1e-3f);
        Assert.Equal(-11.5f, p.Z);
    }

    [Fact]
    public void After_a_beer_the_zoom_stays_and_the_roll_eases_back()
    {
        using var stage = new EffectsStage();
        stage.CameraTransform.Position = new Vector3(0, 0, -12);
        stage.PickUp(ref stage.Game.Run.beerOk);
        stage.Game.StepUntil(() => !GameScript.beerOk, 600);
        var zoom = stage.CameraTransform.Position.Z;
        var rolled = RollDegrees(stage.CameraTransform.Rotation);
        Assert.NotEqual(-12f, zoom);

        stage.Game.Step(10 * 60);

        Assert.Equal(zoom, stage.CameraTransform.Position.Z);
        // Ten seconds must take away more than nine tenths of the roll, while the depth stays
        // exactly where beer left it.
        Assert.True(MathF.Abs(RollDegrees(stage.CameraTransform.Rotation)) < MathF.Abs(rolled) / 10);
    }

    private static float RollDegrees(Quaternion q) => GameMath.AngleZ(q);

    [Fact]
    public void The_next_effect_swings_afresh_after_the_reset()
    {
        float freshRoll;
        // The fresh stage is disposed before the second is created, so the two are never alive
        // together.
        using (var fresh = new EffectsStage())
            freshRoll = RollAfterOneSecondOfBeer(fresh);

        using var stage = new EffectsStage();
        stage.PickUp(ref stage.Game.Run.iceOk);
        stage.Game.StepUntil(() => !GameScript.iceOk, 600);
        // Twenty seconds let the tilt left by the ice cream fade; the tolerance of 0.05 degrees
        // covers what remains.
        stage.Game.Step(20 * 60);

        Assert.Equal(freshRoll, RollAfterOneSecondOfBeer(stage), 0.05f);
        // Beer moves out for 52 frames and back for 8: -12 - 0.78 + 0.12 = -12.66. A swing resumed
        // midway would turn at another frame and miss this depth.
        Assert.Equal(-12 - (52 * 0.015f) + (8 * 0.015f), stage.CameraTransform.Position.Z, 1e-3f);
    }

    private static float RollAfterOneSecondOfBeer(EffectsStage stage)
    {
        // Both measurements start from the same place, so the depth can be checked as an absolute
        // number.
        stage.CameraTransform.Position = new Vector3(0, 0, -12);
        stage.PickUp(ref stage.Game.Run.beerOk);
        stage.Game.Step(60);
        return RollDegrees(stage.CameraTransform.Rotation);
    }
}
