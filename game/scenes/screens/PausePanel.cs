using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>
/// The pause panel template: the field dimmed behind a card with "Paused", a big resume
/// button, restart and back to menu side by side, and settings.
/// </summary>
public static class PausePanel
{
    private static readonly Vector2 CardSize = new(860, 800);
    private static readonly Vector2 SideButton = new(330, 120);

    /// <summary>The card (10 above the centre) and a margin round it: it grows with the interface scale until it meets the window's top and bottom.</summary>
    private static readonly Vector2 LeastRoom = new(CardSize.X + 40, CardSize.Y + 60);

    private static Built Cache => World.Current.State<Built>();

    public static GameObject Template => Cache.template ??= Create();

    private static GameObject Create()
    {
        var panel = Ui.Canvas(null, "PausePanel", sortOrder: 30);
        panel.GetComponent<Canvas>()!.LeastRoom = LeastRoom;
        var script = panel.AddComponent<PauseScript>();
        script.settings = SettingsPanel.Template;
        ScreenParts.Backdrop(panel, "PauseBack", Palette.Shade.WithAlpha(0.6f));
        var card = ScreenParts.Card(panel, "PauseCard", new Vector2(0, 10), CardSize);
        var lift = ScreenParts.PanelLift(CardSize.Y);
        ScreenParts.CardText(card, "PausedTitle", "Paused", new Vector2(0, lift + 270), new Vector2(600, 150), 120, Palette.Ink);
        var resume = Button(card, "Resume", "Resume", new Vector2(0, lift + 95), new Vector2(560, 150), Palette.Primary, 80, script.Back);
        Button(card, "PauseRestart", "Restart", new Vector2(-175, lift - 65), SideButton, Palette.Good, 58, script.Restart);
        Button(card, "PauseMenu", "Menu", new Vector2(175, lift - 65), SideButton, Palette.Good, 58, script.ToMenu);
        Button(card, "PauseSettings", "Settings", new Vector2(0, lift - 205), new Vector2(680, 120), Palette.Ink, 58, script.Settings);
        var focus = panel.AddComponent<FocusScope>();
        focus.Initial = resume;
        focus.OnBack = script.Back;
        script.hint = ScreenParts.CardText(card, "PauseHint", "P, Esc, Enter or Space resume", new Vector2(0, lift - 320), new Vector2(680, 50), 38, Palette.Ink.WithAlpha(0.85f)).GetComponent<UiText>();
        return panel;
    }

    private static UiButton Button(GameObject card, string name, string label, Vector2 position, Vector2 size, Color face, float fontSize, Action click)
    {
        var button = ScreenParts.PillButton(card, name, label, position, size, face, fontSize).GetComponent<UiButton>()!;
        button.OnClick = click;
        return button;
    }

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? template;
    }
}
