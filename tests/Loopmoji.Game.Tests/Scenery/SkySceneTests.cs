/*
 * Plays the real game scene and compares object positions with what a perspective camera can show.
 * HalfHeight gives the visible half height at a distance, and multiplying by WideAspect gives the
 * half width. Each test starts at the menu; those that also look at play set GameScript.startGame
 * and step until beginGame before measuring again.
 */
using System.Numerics;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Scenery;

/// <summary>The sky as the game scene sets it up, seen through the real camera flight.</summary>
public class SkySceneTests
{
    /// <summary>Half the height of the view at a distance, with the 60° vertical field of view.</summary>
    private static float HalfHeight(float distance) => distance * MathF.Tan(MathF.PI / 6);

    /// <summary>
    /// At distance 10 the half height is about 5.77, so the half width is about 10.26.
    /// </summary>
    private const float WideAspect = 16f / 9f;

    /// <summary>
    /// A cloud counts as new if it is not in the set, so callers must add the clouds they have
    /// already seen. The set is only read here.
    /// </summary>
    private static GameObject NewCloud(GameHarness game, ISet<GameObject> known)
    {
        game.StepUntil(() => game.World.Objects.Any(o => o.Name == "Cloud (Clone)" && !known.Contains(o)), 400);
        return game.World.Objects.First(o => o.Name == "Cloud (Clone)" && !known.Contains(o));
    }

    [Fact]
    public void Clouds_and_the_sun_draw_behind_the_track_and_in_front_of_the_sky()
    {
        using var game = new GameHarness();
        game.ToMenu();
        Assert.Equal(1f, game.Find("Background").GetComponent<SpriteRenderer>()!.Color.a);
        var cloud = NewCloud(game, new HashSet<GameObject>());

        int Order(GameObject obj) => obj.GetComponent<SpriteRenderer>()!.SortingOrder;
        var sky = Order(game.Find("Background"));
        var sun = Order(game.Find("Sun"));
        var track = Order(game.Find("Track"));

        Assert.True(sky < sun);
        Assert.True(sun < Order(cloud));
        Assert.True(Order(cloud) < track);
    }

    [Fact]
    public void The_sky_fills_the_view_from_the_menu_and_from_play()
    {
        using var game = new GameHarness();
        game.ToMenu();
        var sky = game.Find("Background");
        var renderer = sky.GetComponent<SpriteRenderer>()!;
        Assert.NotNull(renderer.Sprite);
        // World size times scale, halved, gives the sky's half extents. They are compared with the
        // view's half extents, which suits a sky centred on the view axis.
        var half = renderer.Sprite!.WorldSize * new Vector2(sky.Transform.LossyScale.X, sky.Transform.LossyScale.Y) / 2;
        var camera = game.World.FindWithTag("MainCamera")!;

        void AssertFilled()
        {
            // Distance is read afresh on each call because the camera moves between the menu and
            // play.
            var distance = sky.Transform.Position.Z - camera.Transform.Position.Z;
            Assert.True(half.Y >= HalfHeight(distance), $"{half.Y} < {HalfHeight(distance)} at {distance}");
            Assert.True(half.X >= HalfHeight(distance) * WideAspect);
        }

        AssertFilled();
        GameScript.startGame = true;
        game.StepUntil(() => GameScript.beginGame, 600);
        AssertFilled();
    }

    [Fact]
    public void Menu_clouds_fall_behind_the_camera_in_the_flight_and_play_clouds_start_out_of_view()
    {
        using var game = new GameHarness();
        game.ToMenu();
        var known = new HashSet<GameObject>();
        var menuCloud = NewCloud(game, known);
        known.Add(menuCloud);
        Assert.Equal(-19, menuCloud.Transform.Position.X);

        GameScript.startGame = true;
        game.StepUntil(() => GameScript.beginGame, 600);
        var cameraZ = game.World.FindWithTag("MainCamera")!.Transform.Position.Z;
        Assert.True(menuCloud.Transform.Position.Z < cameraZ);

        // Clouds that appeared during the flight are marked as known too, so the next new one is
        // certain to have spawned in play.
        foreach (var o in game.World.Objects.Where(o => o.Name == "Cloud (Clone)"))
            known.Add(o);
        var playCloud = NewCloud(game, known);
        var p = playCloud.Transform.Position;
        Assert.Equal(-11, p.X);
        // More than 1 keeps the cloud in front of the camera. The half width is about 1.026 times
        // the distance, so staying under 9 allows a distance of up to about 8.7.
        var distance = p.Z - cameraZ;
        Assert.True(distance > 1);
        Assert.True(p.Z < 0);
        // Its centre starts beyond the left edge of a 16:9 view, with room for a middling cloud.
        Assert.True(HalfHeight(distance) * WideAspect < 11 - 2, $"visible to x {HalfHeight(distance) * WideAspect}");
    }

    [Fact]
    public void The_sun_starts_right_of_the_menu_view_and_rests_in_the_middle_after_about_25_seconds()
    {
        using var game = new GameHarness();
        game.ToMenu();
        var sun = game.Find("Sun");
        var camera = game.World.FindWithTag("MainCamera")!;
        // The sun's own distance decides how wide the view is where it stands, so the sky's
        // distance would give a wrong edge here.
        var distance = sun.Transform.Position.Z - camera.Transform.Position.Z;
        Assert.True(sun.Transform.Position.X > HalfHeight(distance) * WideAspect);
        Assert.True(sun.Transform.Position.Z < game.Find("Background").Transform.Position.Z);

        // The 3000 frames allow 50 seconds; the accepted range of 20 to 30 seconds is 1200 to 1800
        // frames.
        var frames = game.StepUntil(() => MathF.Abs(sun.Transform.Position.X) <= 0.1f, 3000);

        Assert.InRange(frames / 60f, 20, 30);
    }
}
