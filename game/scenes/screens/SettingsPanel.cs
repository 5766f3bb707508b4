using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>
/// The settings screen template: a card with one row per setting (its name on the left,
/// its control on the right) and Back, over a dimmed copy of what lies under it. It sits
/// above the pause panel, and a blocker under the card takes every other press. Grown by
/// the interface scale, the card holds one column of its rows at a time, in three pages
/// that a button beside Back turns.
/// </summary>
public static class SettingsPanel
{
    private const float RowStep = 92;
    private const float TopRowY = 290;
    public static readonly Vector2 CardSize = new(1880, 1060);

    /// <summary>The rows of sound, screen and name on the left; the player's keys on the right.</summary>
    private const float LeftColumn = -380;
    private const float RightColumn = 480;
    private const float LeftControls = LeftColumn + 270;
    private const float RightControls = RightColumn + 120;
    private static readonly Vector2 BindingButton = new(360, 86);
    private static readonly Vector2 SmallButton = new(110, 86);
    private static readonly Vector2 SwitchButton = new(230, 86);
    private static readonly Vector2 BackButton = new(380, 110);

    /// <summary>Grown: a card of five rows, the names from its left edge, the controls in a column right of the middle, Back and the page beside each other under them.</summary>
    public static readonly Vector2 GrownCardSize = new(1380, 820);
    private const float GrownLabelLeft = -560;
    private const float GrownControls = 330;
    private const float GrownTopRowY = 195;
    private const float GrownButtonsY = -285;
    private static readonly float GrownLift = ScreenParts.PanelLift(GrownCardSize.Y);

    /// <summary>The grown card and a margin: it grows until it meets the window's top and bottom.</summary>
    private static readonly Vector2 LeastRoom = GrownCardSize + new Vector2(40, 20);

    private static Built Cache => World.Current.State<Built>();

    public static GameObject Template => Cache.template ??= Create();

    private static GameObject Create()
    {
        var panel = Ui.Canvas(null, "Settings", sortOrder: 40);
        panel.Tag = SettingsScript.ScreenTag;
        panel.GetComponent<Canvas>()!.LeastRoom = LeastRoom;
        var script = panel.AddComponent<SettingsScript>();
        Ui.Rect(panel, "Blocker", Vector2.Zero, Platform.Canvas.ReferenceSize * 2).AddComponent<UiButton>();
        ScreenParts.Backdrop(panel, "SettingsBack", Palette.Shade.WithAlpha(0.75f));
        var card = ScreenParts.Card(panel, "SettingsCard", Vector2.Zero, CardSize);
        script.card = card.GetComponent<UiRect>();
        var lift = ScreenParts.PanelLift(CardSize.Y);
        var title = ScreenParts.CardText(card, "SettingsTitle", "Settings", new Vector2(0, lift + 410), new Vector2(900, 130), 110, Palette.Ink);
        UiAnchor.To(title, Vector2.Zero, new Vector2(0, GrownLift + GrownTopRowY + 105));
        GameObject[] pages = [Page(card, 1), Page(card, 2), Page(card, 3)];
        script.pages = pages;

        var y = lift + TopRowY;
        script.musicValue = Volume(pages[0], 0, "Music", "Music", y, script.MusicDown, script.MusicUp);
        script.effectsValue = Volume(pages[0], 1, "Effects", "Sound effects", y -= RowStep, script.EffectsDown, script.EffectsUp);
        script.fullscreenValue = Switch(pages[0], 2, "Fullscreen", "Full screen", y -= RowStep, script.ToggleFullscreen);
        script.motionValue = Switch(pages[0], 3, "Motion", "Reduced motion", y -= RowStep, script.ToggleReducedMotion);
        script.adsValue = Switch(pages[0], 4, "Ads", "Ad cards", y -= RowStep, script.ToggleAds);
        script.ghostValue = Switch(pages[1], 0, "Ghost", "Daily ghost", y -= RowStep, script.ToggleGhost);
        (script.nameLabel, script.nameValue) = Name(pages[1], 1, y -= RowStep, script.EditName);

        var keysY = lift + TopRowY;
        var keys = ScreenParts.CardText(pages[2], "KeysTitle", "Your keys and pad buttons", new Vector2(RightColumn, keysY), new Vector2(760, 80), 48, Palette.Ink);
        UiAnchor.To(keys, Vector2.Zero, new Vector2(0, SlotY(0)));
        script.bindingValues =
        [
            Binding(pages[2], 1, "Jump", keysY - RowStep, script.ChangeJump),
            Binding(pages[2], 2, "Pause", keysY - (2 * RowStep), script.ChangePause),
            Binding(pages[2], 3, "Back", keysY - (3 * RowStep), script.ChangeBack),
        ];
        script.tallValue = Binding(pages[1], 2, "Tall", keysY - (5 * RowStep), script.ToggleTallWindows, "Tall window");
        script.scaleValue = Scale(pages[1], 3, keysY - (6 * RowStep), script.ScaleDown, script.ScaleUp);

        var back = ScreenParts.PillButton(card, "SettingsDone", "Back", new Vector2(0, lift - 390), BackButton, Palette.Primary, 66);
        back.GetComponent<UiButton>()!.OnClick = script.Back;
        UiAnchor.To(back, Vector2.Zero, new Vector2(-200, GrownLift + GrownButtonsY));
        // Shown only on the grown card, which holds one page at a time.
        var turn = ScreenParts.PillButton(card, "PageTurn", "", new Vector2(200, GrownLift + GrownButtonsY), BackButton, Palette.Ink, 50);
        turn.GetComponent<UiButton>()!.OnClick = script.NextPage;
        turn.ActiveSelf = false;
        script.pageButton = turn;
        script.pageValue = turn.FindChild("PageTurnLabel")!.GetComponent<UiText>();
        var focus = panel.AddComponent<FocusScope>();
        focus.Initial = back.GetComponent<UiButton>();
        focus.OnBack = script.Back;
        return panel;
    }

    /// <summary>A page of rows: all of them show on the card as laid out for the reference, one at a time on the grown card.</summary>
    private static GameObject Page(GameObject card, int number) => Ui.Rect(card, "SettingsPage" + number, Vector2.Zero, CardSize);

    /// <summary>The height of a row of a page on the grown card.</summary>
    private static float SlotY(int slot) => GrownLift + GrownTopRowY - (slot * RowStep);

    /// <summary>Moves a row's parts, once grown, to their slot: its name to the card's left edge, its controls round the middle column.</summary>
    private static void Grow(int slot, float y, GameObject label, float labelWidth, float controlsCentre, params GameObject[] controls)
    {
        var by = new Vector2(0, SlotY(slot) - y);
        var home = label.Transform.LocalPosition;
        UiAnchor.To(label, Vector2.Zero, new Vector2(GrownLabelLeft + (labelWidth / 2), home.Y) + by);
        foreach (var control in controls)
        {
            var at = control.Transform.LocalPosition;
            UiAnchor.To(control, Vector2.Zero, new Vector2(at.X - controlsCentre + GrownControls, at.Y) + by);
        }
    }

    private static GameObject Label(GameObject page, string name, string text, float x, float y, float width, float fontSize)
    {
        var label = ScreenParts.CardText(page, name, text, new Vector2(x, y), new Vector2(width, 90), fontSize, Palette.Ink);
        label.GetComponent<UiText>()!.Align = TextAlign.Left;
        return label;
    }

    private static GameObject LeftLabel(GameObject page, string name, string text, float y, float fontSize = 56) =>
        Label(page, name + "Name", text, LeftColumn - 190, y, 440, fontSize);

    /// <summary>The leaderboard name on a wide pill: a click starts typing, another keeps the name.</summary>
    private static (UiText Label, UiText Value) Name(GameObject page, int slot, float y, Action edit)
    {
        var label = LeftLabel(page, "Player", "Leaderboard name", y, 50);
        var button = ScreenParts.PillButton(page, "PlayerEdit", "", new Vector2(LeftControls, y), new Vector2(400, 86), Palette.Ink, 48);
        button.GetComponent<UiButton>()!.OnClick = edit;
        Grow(slot, y, label, 440, LeftControls, button);
        return (label.GetComponent<UiText>()!, button.FindChild("PlayerEditLabel")!.GetComponent<UiText>()!);
    }

    /// <summary>An action's key and pad button on a wide pill: a click waits for the new key or button.</summary>
    private static UiText Binding(GameObject page, int slot, string name, float y, Action change, string? text = null)
    {
        var label = Label(page, name + "KeyName", text ?? name, RightColumn - 230, y, 240, 56);
        var button = ScreenParts.PillButton(page, name + "Binding", "", new Vector2(RightControls, y), BindingButton, Palette.Ink, SettingsScript.BindingFontSize);
        button.GetComponent<UiButton>()!.OnClick = change;
        Grow(slot, y, label, 240, RightControls, button);
        return button.FindChild(name + "BindingLabel")!.GetComponent<UiText>()!;
    }

    /// <summary>"−", the value, "+".</summary>
    private static UiText Volume(GameObject page, int slot, string name, string text, float y, Action down, Action up)
    {
        var label = LeftLabel(page, name, text, y);
        var (minus, value, plus) = Stepper(page, name, LeftControls, 130, y, down, up);
        value.GetComponent<UiText>()!.FontSize = 60;
        Grow(slot, y, label, 440, LeftControls, minus, value, plus);
        return value.GetComponent<UiText>()!;
    }

    /// <summary>The interface scale under the window's rows: "−", the percentage, "+".</summary>
    private static UiText Scale(GameObject page, int slot, float y, Action down, Action up)
    {
        var label = Label(page, "ScaleName", "Interface", RightColumn - 230, y, 240, 56);
        var (minus, value, plus) = Stepper(page, "Scale", RightControls, 125, y, down, up);
        value.GetComponent<UiText>()!.Text = "";
        Grow(slot, y, label, 240, RightControls, minus, value, plus);
        return value.GetComponent<UiText>()!;
    }

    private static (GameObject Minus, GameObject Value, GameObject Plus) Stepper(GameObject page, string name, float centre, float apart, float y, Action down, Action up)
    {
        var minus = ScreenParts.PillButton(page, name + "Down", "-", new Vector2(centre - apart, y), SmallButton, Palette.Good, 70);
        minus.GetComponent<UiButton>()!.OnClick = down;
        var value = ScreenParts.CardText(page, name + "Value", "0", new Vector2(centre, y + 6), new Vector2(140, 90), 56, Palette.Ink);
        var plus = ScreenParts.PillButton(page, name + "Up", "+", new Vector2(centre + apart, y), SmallButton, Palette.Good, 70);
        plus.GetComponent<UiButton>()!.OnClick = up;
        return (minus, value, plus);
    }

    /// <summary>A pill that says "On" or "Off" and flips the setting.</summary>
    private static UiText Switch(GameObject page, int slot, string name, string text, float y, Action toggle)
    {
        var label = LeftLabel(page, name, text, y);
        var button = ScreenParts.PillButton(page, name + "Switch", "", new Vector2(LeftControls, y), SwitchButton, Palette.Good, 56);
        button.GetComponent<UiButton>()!.OnClick = toggle;
        Grow(slot, y, label, 440, LeftControls, button);
        return button.FindChild(name + "SwitchLabel")!.GetComponent<UiText>()!;
    }

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? template;
    }
}
