using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>The sky picture with its pulse and cloud release, and the sun.</summary>
public static class SkyScenery
{
    /// <summary>Far behind everything the camera ever sees.</summary>
    private const float SkyZ = 30;

    /// <summary>
    /// World size of the sky picture. From the menu camera (50 units away) the view is 58
    /// units tall; the beer roll needs about 90 and the ice-cream pitch about 100. The
    /// picture is a vertical gradient, so it stretches sideways freely: 200 wide covers
    /// the doughnut yaw on a 16:9 window.
    /// </summary>
    private static readonly Vector2 SkySize = new(200, 100);

    /// <summary>
    /// Right of the menu view. At z 15 the fast part of the crossing (beyond ±25) lies
    /// outside the play view; a little above the middle, the sun rests inside the loop,
    /// where nothing of the game happens, clear of the score and the jumps.
    /// </summary>
    private static readonly Vector3 SunStart = new(40, 1.5f, 15);

    private const float SunScale = 3.5f;

    public static void Build(GameSceneContext scene)
    {
        BuildSky(scene.World);
        BuildSun(scene.World);
    }

    private static void BuildSky(World world)
    {
        var sky = world.CreateObject("Background");
        var renderer = sky.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(SpriteNames.Sky);
        // The pulse only starts from an alpha of exactly 1.
        renderer.Color = Color.White;
        renderer.SortingOrder = SceneryLayers.Sky;
        sky.Transform.LocalPosition = new Vector3(0, 0, SkyZ);
        var size = renderer.Sprite?.WorldSize ?? Vector2.One;
        sky.Transform.LocalScale = new Vector3(SkySize.X / size.X, SkySize.Y / size.Y, 1);

        var background = sky.AddComponent<BackgroundScript>();
        background.cloud = CloudTemplate.Template;
        background.spawner = world.Find("CloudSpawner")!.Transform;
    }

    private static void BuildSun(World world)
    {
        var sun = world.CreateObject("Sun");
        var renderer = sun.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(SpriteNames.Sun);
        renderer.SortingOrder = SceneryLayers.Sun;
        sun.Transform.LocalPosition = SunStart;
        sun.Transform.LocalScale = new Vector3(SunScale, SunScale, 1);
        sun.AddComponent<SunScript>();
    }
}
