using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>
/// How every game starts, in the program, the server's re-simulation, the tests and the
/// benchmarks alike: a world made with its services, the stored settings of its data folder
/// loaded, the game's scenes registered in build order; then the launch scene.
/// </summary>
public static class GameScenes
{
    public const string SettingsFile = "settings.json";

    /// <summary>The game scene's build index (the launch scene is 0).</summary>
    public const int GameSceneIndex = 1;

    public static World NewWorld(ulong seed, WorldServices services)
    {
        var world = new World(seed, services);
        using (world.Enter())
            Settings.Load(Path.Combine(services.DataFolder, SettingsFile));
        Install(world);
        return world;
    }

    public static void Install(World world)
    {
        world.AddScene(LaunchScene.Definition);
        world.AddScene(GameScene.Definition);
    }

    public static void Start(World world) => world.LoadSceneNow(0);
}
