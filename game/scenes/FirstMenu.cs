using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>The menu canvas: the title and a play control that starts the opening flight.</summary>
public static class FirstMenu
{
    public static void Build(GameSceneContext scene)
    {
        var canvas = Ui.Canvas(scene.World, "Canvas", sortOrder: 0);
        Ui.Text(canvas, "Title", "Loopmoji", new Vector2(0, 300), new Vector2(1400, 220), 190, Palette.Paper);
        var play = Ui.Button(canvas, "PlBut", SpriteNames.Play, new Vector2(0, -40), new Vector2(300, 300));
        play.GetComponent<UiButton>()!.OnClick = static () => GameScript.startGame = true;
        scene.Game.canvas = canvas;
    }
}
