using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>What the parts of the game scene's data share while they are built.</summary>
public sealed class GameSceneContext(World world, GameScript game, GameObject camera)
{
    public World World { get; } = world;

    /// <summary>The run controller on the main camera; the builders fill its public fields.</summary>
    public GameScript Game { get; } = game;

    public GameObject Camera { get; } = camera;
}
