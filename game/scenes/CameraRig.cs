using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>The main camera with the run controller, waiting behind the field for the opening flight.</summary>
public static class CameraRig
{
    /// <summary>Where the camera waits at the menu; the run begins once it passes z −10.2.</summary>
    public static readonly Vector3 MenuPosition = new(0, 0, -20);

    public static GameSceneContext Build(World world)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.Transform.LocalPosition = MenuPosition;
        camera.AddComponent<Camera>().BackgroundColor = Palette.Sky;
        var game = camera.AddComponent<GameScript>();
        return new GameSceneContext(world, game, camera);
    }
}
