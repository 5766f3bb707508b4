using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>
/// The settings screen template: a card with one row per setting (its name on the left,
/// its control on the right) and Back, over a dimmed copy of what lies under it. It sits
/// above the pause panel, and a blocker under the card takes every other press.
/// </summary>
public static class SettingsPanel
{
    private const float RowStep = 92;
    private const float TopRowY = 290;
    private static readonly Vector2 CardSize = new(1880, 1060);

    /// <summary>The rows of sound, screen and name on the left; the player's keys on the right.</summary>
    private const float LeftColumn = -380;
    private const float RightColumn = 480;
    private static readonly Vector2 BindingButton = new(360, 86);
    private static readonly Vector2 SmallButton = new(110, 86);
    private static readonly Vector2 SwitchButton = new(230, 86);

    private static Built Cache => World.Current.State<Built>();

    public static GameObject Template => Cache.template ??= Create();

    private static GameObject Create()
    {
        var panel = Ui.Canvas(null, "Settings", sortOrder: 40);
        panel.Tag = SettingsScript.ScreenTag;
        var script = panel.AddComponent<SettingsScript>();
        Ui.Rect(panel, "Blocker", Vector2.Zero, Platform.Canvas.ReferenceSize * 2).AddComponent<UiButton>();
        ScreenParts.Backdrop(panel, "SettingsBack", Palette.Shade.WithAlpha(0.75f));
        var card = ScreenParts.Card(panel, "SettingsCard", Vector2.Zero, CardSize);
        var lift = ScreenParts.PanelLift(CardSize.Y);
        ScreenParts.CardText(card, "SettingsTitle", "Settings", new Vector2(0, lift + 410), new Vector2(900, 130), 110, Palette.Ink);

        var y = lift + TopRowY;
        script.musicValue = Volume(card, "Music", "Music", y, script.MusicDown, script.MusicUp);
        script.effectsValue = Volume(card, "Effects", "Sound effects", y -= RowStep, script.EffectsDown, script.EffectsUp);
        script.fullscreenValue = Switch(card, "Fullscreen", "Full screen", y -= RowStep, script.ToggleFullscreen);
        script.motionValue = Switch(card, "Motion", "Reduced motion", y -= RowStep, script.ToggleReducedMotion);
        script.adsValue = Switch(card, "Ads", "Ad cards", y -= RowStep, script.ToggleAds);
        script.ghostValue = Switch(card, "Ghost", "Daily ghost", y -= RowStep, script.ToggleGhost);
        (script.nameLabel, script.nameValue) = Name(card, y -= RowStep, script.EditName);

        var keysY = lift + TopRowY;
        ScreenParts.CardText(card, "KeysTitle", "Your keys and pad buttons", new Vector2(RightColumn, keysY), new Vector2(760, 80), 48, Palette.Ink);
        script.bindingValues =
        [
            Binding(card, "Jump", keysY - RowStep, script.ChangeJump),
            Binding(card, "Pause", keysY - (2 * RowStep), script.ChangePause),
            Binding(card, "Back", keysY - (3 * RowStep), script.ChangeBack),
        ];
        script.tallValue = Binding(card, "Tall", keysY - (5 * RowStep), script.ToggleTallWindows, "Tall window");
        script.scaleValue = Scale(card, keysY - (6 * RowStep), script.ScaleDown, script.ScaleUp);

        var back = ScreenParts.PillButton(card, "SettingsDone", "Back", new Vector2(0, lift - 390), new Vector2(380, 110), Palette.Primary, 66);
        back.GetComponent<UiButton>()!.OnClick = script.Back;
        var focus = panel.AddComponent<FocusScope>();
        focus.Initial = back.GetComponent<UiButton>();
        focus.OnBack = script.Back;
        return panel;
    }

    private static UiText Label(GameObject card, string name, string text, float y)
    {
        var label = ScreenParts.CardText(card, name + "Name", text, new Vector2(LeftColumn - 190, y), new Vector2(440, 90), 56, Palette.Ink).GetComponent<UiText>()!;
        label.Align = TextAlign.Left;
        return label;
    }

    /// <summary>The leaderboard name on a wide pill: a click starts typing, another keeps the name.</summary>
    private static (UiText Label, UiText Value) Name(GameObject card, float y, Action edit)
    {
        var label = Label(card, "Player", "Leaderboard name", y);
        label.FontSize = 50;
        var button = ScreenParts.PillButton(card, "PlayerEdit", "", new Vector2(LeftColumn + 270, y), new Vector2(400, 86), Palette.Ink, 48);
        button.GetComponent<UiButton>()!.OnClick = edit;
        return (label, button.FindChild("PlayerEditLabel")!.GetComponent<UiText>()!);
    }

    /// <summary>An action's key and pad button on a wide pill: a click waits for the new key or button.</summary>
    private static UiText Binding(GameObject card, string name, float y, Action change, string? text = null)
    {
        var label = ScreenParts.CardText(card, name + "KeyName", text ?? name, new Vector2(RightColumn - 230, y), new Vector2(240, 90), 56, Palette.Ink).GetComponent<UiText>()!;
        label.Align = TextAlign.Left;
        var button = ScreenParts.PillButton(card, name + "Binding", "", new Vector2(RightColumn + 120, y), BindingButton, Palette.Ink, SettingsScript.BindingFontSize);
        button.GetComponent<UiButton>()!.OnClick = change;
        return button.FindChild(name + "BindingLabel")!.GetComponent<UiText>()!;
    }

    /// <summary>"−", the value, "+".</summary>
    private static UiText Volume(GameObject card, string name, string text, float y, Action down, Action up)
    {
        Label(card, name, text, y);
        var minus = ScreenParts.PillButton(card, name + "Down", "-", new Vector2(LeftColumn + 140, y), SmallButton, Palette.Good, 70);
        minus.GetComponent<UiButton>()!.OnClick = down;
        var value = ScreenParts.CardText(card, name + "Value", "0", new Vector2(LeftColumn + 270, y + 6), new Vector2(140, 90), 60, Palette.Ink);
        var plus = ScreenParts.PillButton(card, name + "Up", "+", new Vector2(LeftColumn + 400, y), SmallButton, Palette.Good, 70);
        plus.GetComponent<UiButton>()!.OnClick = up;
        return value.GetComponent<UiText>()!;
    }

    /// <summary>The interface scale under the window's rows: "−", the percentage, "+".</summary>
    private static UiText Scale(GameObject card, float y, Action down, Action up)
    {
        ScreenParts.CardText(card, "ScaleName", "Interface", new Vector2(RightColumn - 230, y), new Vector2(240, 90), 56, Palette.Ink).GetComponent<UiText>()!.Align = TextAlign.Left;
        var minus = ScreenParts.PillButton(card, "ScaleDown", "-", new Vector2(RightColumn - 10, y), SmallButton, Palette.Good, 70);
        minus.GetComponent<UiButton>()!.OnClick = down;
        var value = ScreenParts.CardText(card, "ScaleValue", "", new Vector2(RightColumn + 120, y + 6), new Vector2(140, 90), 56, Palette.Ink);
        var plus = ScreenParts.PillButton(card, "ScaleUp", "+", new Vector2(RightColumn + 250, y), SmallButton, Palette.Good, 70);
        plus.GetComponent<UiButton>()!.OnClick = up;
        return value.GetComponent<UiText>()!;
    }

    /// <summary>A pill that says "On" or "Off" and flips the setting.</summary>
    private static UiText Switch(GameObject card, string name, string text, float y, Action toggle)
    {
        Label(card, name, text, y);
        var button = ScreenParts.PillButton(card, name + "Switch", "", new Vector2(LeftColumn + 270, y), SwitchButton, Palette.Good, 56);
        button.GetComponent<UiButton>()!.OnClick = toggle;
        return button.FindChild(name + "SwitchLabel")!.GetComponent<UiText>()!;
    }

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? template;
    }
}
