namespace Loopmoji.Game.Scenes;

/// <summary>The field: spawn points, the emoji, and the zombie and pick-up templates of the run controller.</summary>
public static class FieldObjects
{
    public static void Build(GameSceneContext scene)
    {
        SpawnPoints.Build(scene);
        PlayerRig.Build(scene);
        scene.Game.walker1 = ZombieTemplates.Walker;
        scene.Game.walker2 = ZombieTemplates.Zombie;
        ItemTemplates.Build(scene);
    }
}
