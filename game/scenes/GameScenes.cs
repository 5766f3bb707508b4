using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>Registers the game's scenes in build order and starts the launch scene.</summary>
public static class GameScenes
{
    public static void Install(World world)
    {
        world.AddScene(LaunchScene.Definition);
        world.AddScene(GameScene.Definition);
    }

    public static void Start(World world) => world.LoadSceneNow(0);
}
