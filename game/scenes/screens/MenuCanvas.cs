using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>
/// The main menu over the waiting field: the title at the top, the best score top left,
/// customise top right, the player's emoji inside the track, play below it with the day's
/// run beside it and settings and quit under it, the service buttons bottom left and music
/// bottom right. Each part leaves the screen the way it
/// slides when play is pressed.
/// </summary>
public static class MenuCanvas
{
    private const float RoundSize = 170;
    private static readonly Vector2 PlaySize = new(520, 168);
    private static readonly Vector2 DailySize = new(300, 130);

    /// <summary>
    /// The corners move in with the window's edges and the play row and buttons keep to the
    /// bottom as the menu grows; grown, the title keeps to the top and the best score stands
    /// under it on the left. At 130 % the tagline meets the track's top.
    /// </summary>
    private static readonly Vector2 LeastRoom = Platform.Canvas.ReferenceSize / 1.3f;

    private static readonly Vector2 TopLeft = new(-1, 1);
    private static readonly Vector2 TopRight = Vector2.One;
    private static readonly Vector2 Bottom = new(0, -1);
    private static readonly Vector2 BottomLeft = -Vector2.One;
    private static readonly Vector2 BottomRight = new(1, -1);

    public static void Build(GameSceneContext scene)
    {
        var canvas = Ui.Canvas(scene.World, "Canvas", sortOrder: 0);
        canvas.GetComponent<Canvas>()!.LeastRoom = LeastRoom;
        var menu = canvas.AddComponent<MenuScript>();

        menu.title = Title(canvas);
        menu.txt = Best(canvas);
        menu.prvEm = Preview(canvas);

        var play = Ui.Button(canvas, "PlBut", SpriteNames.Button, new Vector2(0, -330), PlaySize, Palette.Primary);
        play.AddComponent<PlayAnimScript>();
        play.GetComponent<UiButton>()!.OnClick = menu.PlayClick;
        menu.but = play.GetComponent<UiRect>();
        UiAnchor.To(play, Bottom);
        var label = Ui.Text(canvas, "PlTxt", "Play", new Vector2(0, -330 + ScreenParts.PillLift(PlaySize.Y)), new Vector2(440, 120), 96);
        UiAnchor.To(label, Bottom);
        menu.plTxt = label.GetComponent<UiRect>();
        // The pulse sets the label's colour to the controls' white: a navy rim keeps it readable on the orange.
        label.GetComponent<UiText>()!.Outline = Palette.Ink;

        var daily = ScreenParts.PillButton(canvas, "DailyBut", "Daily", new Vector2(480, -330), DailySize, Palette.Accent, 64);
        daily.GetComponent<UiButton>()!.OnClick = menu.DailyClick;
        menu.daily = daily.GetComponent<UiRect>();
        UiAnchor.To(daily, Bottom);

        menu.settings = SettingsPanel.Template;
        menu.settingsBut = Pill(canvas, "SettingsBut", "Settings", new Vector2(-330, -478), menu.SettingsClick);
        menu.replaysBut = Pill(canvas, "ReplaysBut", "Replays", new Vector2(0, -478), menu.ReplaysClick);
        menu.quitBut = Pill(canvas, "QuitBut", "Quit", new Vector2(330, -478), menu.QuitClick);

        var focus = canvas.AddComponent<FocusScope>();
        focus.Initial = play.GetComponent<UiButton>();
        menu.focus = focus;

        // Grown, the service buttons rise beside play and music above the day's run: the bottom corners hold the row of pills.
        menu.custBut = Round(canvas, "CustFace", "CustBut", SpriteNames.Customise, new Vector2(790, 430), TopRight, null, menu.CustClick);
        menu.lead = Round(canvas, "LeadFace", "LeadBut", SpriteNames.Leaderboard, new Vector2(-800, -420), BottomLeft, new Vector2(-800, -330), menu.ShowLeaderboardUI);
        menu.abut = Round(canvas, "AcFace", "AcBut", SpriteNames.Achievements, new Vector2(-610, -420), BottomLeft, new Vector2(-610, -330), menu.ShowAchievementsUI);
        menu.audiob = Round(canvas, "AudioFace", "AudioBut", SpriteNames.Audio, new Vector2(800, -420), BottomRight, new Vector2(800, -160), menu.AudioClick);
        canvas.FindChild("AudioBut")!.Tag = Tags.AudioButton;

        scene.Game.canvas = canvas;
    }

    /// <summary>"Loopmoji" in white on a navy depth layer, with the line under it; the whole block sways.</summary>
    private static UiRect Title(GameObject canvas)
    {
        var title = Ui.Rect(canvas, "Title", new Vector2(0, 335), new Vector2(1200, 300));
        UiAnchor.To(title, new Vector2(0, 1), new Vector2(0, 405));
        Ui.Text(title, "TitleDepth", "Loopmoji", new Vector2(0, 2), new Vector2(1200, 240), 230, Palette.Ink);
        var face = Ui.Text(title, "TitleFace", "Loopmoji", new Vector2(0, 16), new Vector2(1200, 240), 230, Palette.Paper);
        face.GetComponent<UiText>()!.Shadow = false;
        Ui.Text(title, "Tagline", "Run the loop. Jump the zombies.", new Vector2(0, -148), new Vector2(1000, 60), 52, Palette.Ink).GetComponent<UiText>()!.Shadow = false;
        return title.GetComponent<UiRect>()!;
    }

    /// <summary>A dark pill with a star, "BEST" in gold and the best score.</summary>
    private static UiRect Best(GameObject canvas)
    {
        var size = new Vector2(400, 128);
        var best = Ui.Image(canvas, "Best", SpriteNames.Button, new Vector2(-720, 440), size, Palette.Ink);
        UiAnchor.To(best, TopLeft, new Vector2(-720, 190));
        var lift = ScreenParts.PillLift(size.Y);
        var star = Ui.Image(best, "BestStar", SpriteNames.Star, new Vector2(-122, lift), new Vector2(88, 88));
        star.GetComponent<UiImage>()!.PreserveAspect = true;
        Ui.Text(best, "BestLabel", "BEST", new Vector2(40, lift + 28), new Vector2(220, 40), 34, Palette.Accent);
        Ui.Text(best, "HighTxt", "0", new Vector2(40, lift - 14), new Vector2(220, 72), 66, Palette.Paper);
        return best.GetComponent<UiRect>()!;
    }

    /// <summary>The player's emoji, large, inside the waiting track.</summary>
    private static UiRect Preview(GameObject canvas)
    {
        var preview = Ui.Image(canvas, "PrvEm", SpriteNames.DefaultSkin, Vector2.Zero, new Vector2(180, 180));
        preview.GetComponent<UiImage>()!.PreserveAspect = true;
        preview.AddComponent<SkinPreviewScript>();
        return preview.GetComponent<UiRect>()!;
    }

    private static UiRect Pill(GameObject canvas, string name, string label, Vector2 position, Action click)
    {
        var button = ScreenParts.PillButton(canvas, name, label, position, new Vector2(300, 92), Palette.Ink, 50);
        button.GetComponent<UiButton>()!.OnClick = click;
        UiAnchor.To(button, Bottom);
        return button.GetComponent<UiRect>()!;
    }

    private static UiRect Round(GameObject canvas, string faceName, string iconName, string icon, Vector2 position, Vector2 edge, Vector2? grown, Action click)
    {
        var face = ScreenParts.RoundButton(canvas, faceName, iconName, icon, position, RoundSize, Palette.Good);
        face.GetComponent<UiButton>()!.OnClick = click;
        UiAnchor.To(face, edge, grown);
        return face.GetComponent<UiRect>()!;
    }
}
