using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>The in-game HUD template: the score at the top (fading in) and the pause button top right.</summary>
public static class InGameHud
{
    /// <summary>Half as large again at most: the score and the pause button are large already.</summary>
    private static readonly Vector2 LeastRoom = Platform.Canvas.ReferenceSize / 1.5f;

    private static Built Cache => World.Current.State<Built>();

    public static GameObject Template => Cache.template ??= Create();

    private static GameObject Create()
    {
        var hud = Ui.Canvas(null, "InGameCanvas", sortOrder: 10);
        // As the HUD grows with the interface scale, the score keeps to the top and the pause button to its corner.
        hud.GetComponent<Canvas>()!.LeastRoom = LeastRoom;
        var script = hud.AddComponent<InGameCanvasScript>();
        script.pause = PausePanel.Template;

        // The score must be the HUD's first text.
        // White over sky and clouds alike: the navy rim keeps it readable on both.
        var score = Ui.Text(hud, "Score", "0", new Vector2(0, 425), new Vector2(700, 180), 150, Palette.Paper.WithAlpha(0));
        score.GetComponent<UiText>()!.Outline = Palette.Ink;
        // Grown, it moves to the top left corner: in the middle it would stand on the game-over title.
        UiAnchor.To(score, new Vector2(-1, 1), new Vector2(-740, 425));

        // "Pause" goes with the game-over panel; "But" is locked while the pause panel is open.
        var control = Ui.Rect(hud, "PauseControl", new Vector2(850, 445), new Vector2(140, 140));
        control.Tag = Tags.Pause;
        UiAnchor.To(control, Vector2.One);
        var button = Ui.Button(control, "PauseBut", SpriteNames.Pause, Vector2.Zero, new Vector2(130, 130));
        button.Tag = Tags.PauseButton;
        button.GetComponent<UiImage>()!.PreserveAspect = true;
        button.GetComponent<UiButton>()!.OnClick = script.Pause;
        return hud;
    }

    public static void Build(GameSceneContext scene) => scene.Game.inGameCanvas = Template;

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? template;
    }
}
