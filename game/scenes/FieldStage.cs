using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>The track outline, the black backdrop that fades during the opening, and the cloud spawner point.</summary>
public static class FieldStage
{
    /// <summary>Pixels per world unit of the track picture.</summary>
    private const float TrackPixelsPerUnit = 128f;

    public static void Build(GameSceneContext scene)
    {
        var track = scene.World.CreateObject("Track");
        var renderer = track.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(SpriteNames.Track);
        renderer.SortingOrder = -10;
        var scale = Sprite.DefaultPixelsPerUnit / TrackPixelsPerUnit;
        track.Transform.LocalScale = new Vector3(scale, scale, 1);

        // The opening carries the spawner 7.7 units forward. Menu clouds stay behind the
        // camera once it has flown in; play clouds, at z −2.8, start out of view at x −11.
        var spawner = scene.World.CreateObject("CloudSpawner");
        spawner.Transform.LocalPosition = new Vector3(0, 0, -10.5f);

        var backdrop = Ui.Canvas(scene.World, "BlackBackgroundCanvas", sortOrder: -100);
        Ui.Image(backdrop, "BlackBackground", SpriteNames.Pixel, Vector2.Zero, new Vector2(1920 * 2, 1080 * 2), new Color(0, 0, 0, 0.13f));
    }
}
