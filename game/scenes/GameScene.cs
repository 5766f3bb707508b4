using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>Build index 1: the menu, the field, the player and the run controller together.</summary>
public static class GameScene
{
    public static readonly SceneDefinition Definition = new(SceneNames.Game, Build);

    private static void Build(World world)
    {
        // A new scene is a new run: it is dated by its own Play.
        world.State<RunState>().startedAt = 0;
        DailyRun.OnGameSceneBuilding(world);
        CustomiseScreen.Register();
        var scene = CameraRig.Build(world);
        FieldStage.Build(scene);
        SkyScenery.Build(scene);
        FieldObjects.Build(scene);
        MenuCanvas.Build(scene);
        InGameHud.Build(scene);
        ItemEffectsStage.Build(scene);
    }
}
