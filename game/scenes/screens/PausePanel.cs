using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>The pause panel template: the field dimmed behind a card with "Paused" and a big resume button.</summary>
public static class PausePanel
{
    private static readonly Vector2 CardSize = new(680, 600);

    private static Built Cache => World.Current.State<Built>();

    public static GameObject Template => Cache.template ??= Create();

    private static GameObject Create()
    {
        var panel = Ui.Canvas(null, "PausePanel", sortOrder: 30);
        var script = panel.AddComponent<PauseScript>();
        ScreenParts.Backdrop(panel, "PauseBack", Palette.Shade.WithAlpha(0.6f));
        var card = ScreenParts.Card(panel, "PauseCard", new Vector2(0, 10), CardSize);
        var lift = ScreenParts.PanelLift(CardSize.Y);
        ScreenParts.CardText(card, "PausedTitle", "Paused", new Vector2(0, lift + 150), new Vector2(600, 150), 120, Palette.Ink);
        var resume = ScreenParts.PillButton(card, "Resume", "Resume", new Vector2(0, lift - 40), new Vector2(460, 150), Palette.Primary, 80);
        resume.GetComponent<UiButton>()!.OnClick = script.Back;
        var focus = panel.AddComponent<FocusScope>();
        focus.Initial = resume.GetComponent<UiButton>();
        focus.OnBack = script.Back;
        ScreenParts.CardText(card, "PauseHint", "P, Esc, Enter or Space", new Vector2(0, lift - 190), new Vector2(600, 50), 38, Palette.Ink.WithAlpha(0.55f));
        return panel;
    }

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? template;
    }
}
