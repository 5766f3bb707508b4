using System.Globalization;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Services;

namespace Loopmoji.Game;

/// <summary>
/// The settings screen, over the menu or the pause panel: music and effects volume, full
/// screen, reduced motion, advertisement cards, the daily run's ghost, the leaderboard name, the player's keys,
/// the fit of tall windows and the interface scale, each kept in the
/// stored settings as soon as it changes. Back (or Esc) closes it and shows what lay under
/// it again; while the name is being typed, Enter keeps it and Esc leaves it as it was.
/// </summary>
public class SettingsScript : Behaviour
{
    public const string ScreenTag = "Settings";
    public const int VolumeStep = 10;
    public const float BindingFontSize = 42;
    private const float ListeningFontSize = 34;

    public UiText? musicValue;
    public UiText? effectsValue;
    public UiText? fullscreenValue;
    public UiText? motionValue;
    public UiText? adsValue;
    public UiText? ghostValue;
    public UiText? nameValue;
    public UiText? nameLabel;

    /// <summary>The jump, pause and back pills' labels, in the order of <see cref="BoundAction"/>.</summary>
    public UiText[] bindingValues = [];

    /// <summary>What a window narrower than 16:9 does: bars above and below, or the field filling it.</summary>
    public UiText? tallValue;

    /// <summary>The interface scale's percentage.</summary>
    public UiText? scaleValue;

    /// <summary>The card, its pages of rows, and the button that turns them once the screen has grown.</summary>
    public UiRect? card;
    public GameObject[] pages = [];
    public GameObject? pageButton;
    public UiText? pageValue;

    private int page;
    private bool? grownShown;
    private int pageShown = -1;

    private readonly List<UiButton> controls = [];
    private NumberLabel? music;
    private NumberLabel? effects;
    private string? draft;
    private string labelText = "";
    private int shownScale;

    /// <summary>A settings screen is open: the screens under it leave their keys alone.</summary>
    public static bool IsOpen => Scene.FindWithTag(ScreenTag) is not null;

    public override void Start()
    {
        music = new NumberLabel(musicValue!);
        effects = new NumberLabel(effectsValue!);
        labelText = nameLabel!.Text;
        Collect(Transform);
        ShowName();
    }

    // As the screen is cloned, already fitted to the window: its first drawn frame shows its pages as they should be.
    public override void Awake() => ShowPages();

    public override void Update()
    {
        music!.Show(DeviceSettings.MusicVolume);
        effects!.Show(DeviceSettings.EffectsVolume);
        ShowSwitch(fullscreenValue!, DeviceSettings.Fullscreen);
        ShowSwitch(motionValue!, PlaySettings.Now.ReducedMotion);
        ShowSwitch(adsValue!, PlaySettings.Now.AdsEnabled);
        ShowSwitch(ghostValue!, DailyGhost.Shown);
        ShowBindings();
        var tall = DeviceSettings.FillTallWindows ? "Fill" : "Bars";
        if (tallValue!.Text != tall)
            tallValue.Text = tall;
        ShowScale();
        ShowPages();
        if (draft is not null)
            Type();
        if (GameInput.GetKeyDown(Key.Escape) || GameInput.GetKeyDown(Key.GamepadEast))
            Back();
        else if (draft is not null && GameInput.GetKeyDown(Key.Enter))
            EditName();
    }

    public void MusicDown() => DeviceSettings.MusicVolume -= VolumeStep;

    public void MusicUp() => DeviceSettings.MusicVolume += VolumeStep;

    public void EffectsDown() => DeviceSettings.EffectsVolume -= VolumeStep;

    public void EffectsUp() => DeviceSettings.EffectsVolume += VolumeStep;

    public void ToggleFullscreen() => DeviceSettings.Fullscreen = !DeviceSettings.Fullscreen;

    public void ToggleReducedMotion() => PlaySettings.Now.ReducedMotion = !PlaySettings.Now.ReducedMotion;

    public void ToggleAds() => PlaySettings.Now.AdsEnabled = !PlaySettings.Now.AdsEnabled;

    public void ToggleGhost() => DailyGhost.Shown = !DailyGhost.Shown;

    public void ToggleTallWindows() => DeviceSettings.FillTallWindows = !DeviceSettings.FillTallWindows;

    public void ScaleDown() => DeviceSettings.InterfaceScale -= DeviceSettings.InterfaceScaleStep;

    public void ScaleUp() => DeviceSettings.InterfaceScale += DeviceSettings.InterfaceScaleStep;

    public void ChangeJump() => KeyBindings.Now.Listen(BoundAction.Jump);

    public void ChangePause() => KeyBindings.Now.Listen(BoundAction.Pause);

    public void ChangeBack() => KeyBindings.Now.Listen(BoundAction.Back);

    /// <summary>Turns to the next page of the grown card.</summary>
    public void NextPage() => page = (page + 1) % pages.Length;

    /// <summary>All rows on the card as laid out for the reference; one page of them on the grown card.</summary>
    private void ShowPages()
    {
        var grown = GetComponent<Canvas>()!.Room != Canvas.ReferenceSize;
        if (grown == grownShown && page == pageShown)
            return;
        // Grown by the player's own press on the scale's row: that row stays in view.
        if (grown && grownShown == false)
            page = PageOf(scaleValue!.Transform);
        grownShown = grown;
        pageShown = page;
        card!.Size = grown ? SettingsPanel.GrownCardSize : SettingsPanel.CardSize;
        for (var i = 0; i < pages.Length; i++)
            pages[i].ActiveSelf = !grown || i == page;
        pageButton!.ActiveSelf = grown;
        pageValue!.Text = string.Create(CultureInfo.InvariantCulture, $"Page {page + 1} of {pages.Length}");
    }

    private int PageOf(Transform part)
    {
        for (var t = part; t is not null; t = t.Parent)
        {
            var found = Array.IndexOf(pages, t.GameObject);
            if (found >= 0)
                return found;
        }
        return 0;
    }

    private void ShowScale()
    {
        var scale = DeviceSettings.InterfaceScale;
        if (scale == shownScale)
            return;
        shownScale = scale;
        scaleValue!.Text = string.Create(CultureInfo.InvariantCulture, $"{scale}%");
    }

    private void ShowBindings()
    {
        var bindings = KeyBindings.Now;
        for (var i = 0; i < bindingValues.Length; i++)
        {
            var action = (BoundAction)i;
            var listening = bindings.Listening == action;
            var text = listening ? "Press a key or button" : $"{bindings.Key(action)}  /  pad {bindings.Button(action)}";
            if (bindingValues[i].Text != text)
                bindingValues[i].Text = text;
            // The request is the longest line a binding shows: smaller, it stays inside its pill.
            bindingValues[i].FontSize = listening ? ListeningFontSize : BindingFontSize;
        }
    }

    /// <summary>Starts typing a new name, or keeps the one typed.</summary>
    public void EditName()
    {
        if (draft is null)
        {
            draft = "";
            SetOthersEnabled(false);
            nameLabel!.Text = "Type, then Enter";
            ShowName();
            return;
        }
        var name = PlayerNames.Clean(draft);
        StopTyping();
        if (name is null)
        {
            Log.Error($"A leaderboard name is 1 to {PlayerNames.MaxLength} letters, digits, emoji, spaces, - _ or .; the name is unchanged");
            nameLabel!.Text = $"1-{PlayerNames.MaxLength} letters or digits";
        }
        else
        {
            Settings.SetText(PlayerNames.SettingKey, name);
            Log.Info($"Leaderboard name: {name}");
            GamesService.Active.Rename(name);
            nameLabel!.Text = labelText;
        }
        ShowName();
    }

    /// <summary>Leaves the name as it was while it is being typed; closes the screen otherwise.</summary>
    public void Back()
    {
        KeyBindings.Now.StopListening();
        if (draft is not null)
        {
            StopTyping();
            nameLabel!.Text = labelText;
            ShowName();
            return;
        }
        Scene.Destroy(GameObject);
    }

    /// <summary>While the name is typed only its own button works, so Enter, a click or the keyboard focus can only keep it.</summary>
    private void SetOthersEnabled(bool enabled)
    {
        var own = nameValue!.Transform.Parent?.GameObject.GetComponent<UiButton>();
        foreach (var button in controls)
        {
            if (button != own)
                button.Enabled = enabled;
        }
    }

    private void StopTyping()
    {
        draft = null;
        SetOthersEnabled(true);
    }

    /// <summary>The screen's controls: its buttons that do something (the blocker under the card does nothing).</summary>
    private void Collect(Transform t)
    {
        if (t.GameObject.GetComponent<UiButton>() is { OnClick: not null } button)
            controls.Add(button);
        foreach (var child in t.Children)
            Collect(child);
    }

    private void Type()
    {
        var (characters, erased) = TypedText.TakeNow();
        if (characters.Length == 0 && erased == 0)
            return;
        var text = draft!;
        for (var i = 0; i < erased && text.Length > 0; i++)
            text = text[..LastCharacterStart(text)];
        text += characters;
        while (text.Length > PlayerNames.MaxLength)
            text = text[..LastCharacterStart(text)];
        draft = text;
        ShowName();
    }

    /// <summary>Where the last character begins: an emoji is two UTF-16 units, and Backspace takes both.</summary>
    private static int LastCharacterStart(string text) =>
        text.Length >= 2 && char.IsSurrogatePair(text[^2], text[^1]) ? text.Length - 2 : text.Length - 1;

    private void ShowName() => nameValue!.Text = draft is not null ? draft + "|" : PlayerNames.Stored ?? Environment.UserName;

    /// <summary>The switch's label says the state; its face is bright when on, greyed when off.</summary>
    private static void ShowSwitch(UiText label, bool on)
    {
        var text = on ? "On" : "Off";
        if (label.Text == text)
            return;
        label.Text = text;
        if (label.Transform.Parent?.GameObject.GetComponent<UiImage>() is { } face)
            face.Color = on ? Palette.Good : Palette.Ink.WithAlpha(0.35f);
    }
}
