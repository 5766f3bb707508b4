/*
 * Builds a canvas template with a score text reading "0" on first access, then hands that cached
 * object to the run controller.
 */
using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>The in-game HUD template: the score label.</summary>
public static class FirstHud
{
    private static GameObject? template;

    public static GameObject Template => template ??= Create();

    private static GameObject Create()
    {
        // A null world makes Ui.Canvas create a template.
        var hud = Ui.Canvas(null, "InGameCanvas", sortOrder: 10);
        Ui.Text(hud, "Score", "0", new Vector2(0, 430), new Vector2(600, 160), 130, Palette.Paper);
        return hud;
    }

    public static void Build(GameSceneContext scene) => scene.Game.inGameCanvas = Template;
}
