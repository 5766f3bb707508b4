using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>The game-over panel template the player clones at the end of a run.</summary>
public static class GameOverPanel
{
    private static GameObject? template;

    public static GameObject Template => template ??= Create();

    private static GameObject Create()
    {
        var panel = Ui.Canvas(null, "GameOver", sortOrder: 20);
        Ui.Image(panel, "OverBack", SpriteNames.Pixel, Vector2.Zero, new Vector2(3840, 2160), new Color(0, 0, 0, 0.55f));
        var restart = Ui.Button(panel, "Restart", SpriteNames.Button, new Vector2(0, -200), new Vector2(520, 160), Palette.Primary);
        Ui.AddText(restart, "Restart", 72);
        restart.GetComponent<UiButton>()!.OnClick = static () =>
        {
            PlayerScript.first = true;
            PlayerScript.second = true;
            PlayerScript.third = true;
            Scene.Load(Scene.ActiveName);
        };
        return panel;
    }
}
