using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>
/// The customisation screen template "CustCan": the category panels on top, the emoji row
/// below the divider "Image", two pairs of arrows and the back button, on an opaque backdrop
/// that hides the menu; the middle band shows the emoji the player now wears.
/// </summary>
public static class CustomiseScreen
{
    public const string TemplatePath = "CustCan";

    /// <summary>Where presses stop paging the panels and start paging the tiles.</summary>
    public const float DividerY = -150;

    /// <summary>The centred panel (420 high) ends 10 below the top of the screen.</summary>
    public const float PanelRowY = 320;

    public const float TileRowY = -350;

    private static Built Cache => World.Current.State<Built>();

    public static GameObject Template => Cache.template ??= Create();

    /// <summary>Makes the template loadable before the game scene's first frame step asks for it.</summary>
    public static void Register() => Resources.RegisterTemplate(TemplatePath, Template);

    private static GameObject Create()
    {
        var root = Ui.Canvas(null, TemplatePath, sortOrder: 30);
        // The swipe detector first: the controller then reads this frame's drag.
        root.AddComponent<SwipeScript>();
        var screen = root.AddComponent<CustCanvScript>();

        // Takes every press the screen's own buttons do not, so nothing under it is clicked.
        Ui.Rect(root, "Blocker", Vector2.Zero, new Vector2(3840, 2160)).AddComponent<UiButton>();
        Ui.Image(root, "Shade", SpriteNames.Pixel, Vector2.Zero, new Vector2(3840, 2160), Palette.Shade);
        // A lighter band between the rows, where the emoji now worn stands.
        Ui.Image(root, "Band", SpriteNames.Pixel, new Vector2(0, -5), new Vector2(3840, 290), Palette.Sky.WithAlpha(0.35f));
        var wearing = Ui.Image(root, "Wearing", SpriteNames.DefaultSkin, new Vector2(0, -5), new Vector2(230, 230));
        wearing.GetComponent<UiImage>()!.PreserveAspect = true;
        wearing.AddComponent<SkinPreviewScript>();

        CategoryPanels.Build(root, PanelRowY);
        Ui.Image(root, "Image", SpriteNames.Divider, new Vector2(0, DividerY), new Vector2(1500, 16), Palette.Paper.WithAlpha(0.7f));

        // On the centred panel's edges, clear of the side panels (they begin 475 from the centre).
        Arrow(root, "CatLeft", SpriteNames.ArrowLeft, new Vector2(-412, PanelRowY), 110, screen.ClickLeft);
        Arrow(root, "CatRight", SpriteNames.ArrowRight, new Vector2(412, PanelRowY), 110, screen.ClickRight);
        Arrow(root, "EmLeft", SpriteNames.ArrowLeft, new Vector2(-880, TileRowY), 120, screen.ClickLeft2);
        Arrow(root, "EmRight", SpriteNames.ArrowRight, new Vector2(880, TileRowY), 120, screen.ClickRight2);

        var back = Ui.Button(root, "BackBut", SpriteNames.Button, new Vector2(0, -480), new Vector2(320, 100), Palette.Primary);
        Ui.Image(back, "BackIcon", SpriteNames.Back, new Vector2(-95, 4), new Vector2(60, 60));
        var label = Ui.Text(back, "BackTxt", "Back", new Vector2(30, 4), new Vector2(180, 80), 56, Color.ReadableOn(Palette.Primary, Palette.Ink, Palette.Paper));
        label.GetComponent<UiText>()!.Align = TextAlign.Left;
        back.GetComponent<UiButton>()!.OnClick = screen.Back;
        // The arrow keys page the rows; Tab and the d-pad reach the arrows and Back, Enter clicks, Esc leaves.
        var focus = root.AddComponent<FocusScope>();
        focus.Initial = back.GetComponent<UiButton>();
        focus.OnBack = screen.Back;
        focus.ArrowsMoveFocus = false;

        // The tiles are built beside this object, as children of the screen.
        var catalogue = Templates.CreateChild(root, "Emoji");
        catalogue.Transform.LocalPosition = new Vector3(0, TileRowY, 0);
        var emoji = catalogue.AddComponent<EmojiSpawning>();
        emoji.img = Resources.LoadSprite(SpriteNames.Lock);
        emoji.prc = PriceLabel.Template;
        return root;
    }

    /// <summary>A round button with a chevron centred on its face (the face sits 8/256 above the picture's centre).</summary>
    private static void Arrow(GameObject root, string name, string sprite, Vector2 position, float size, Action click)
    {
        var button = Ui.Button(root, name, SpriteNames.RoundButton, position, new Vector2(size, size), Palette.Good);
        Ui.Image(button, "Chevron", sprite, new Vector2(0, size * 8 / 256), new Vector2(size * 0.5f, size * 0.5f));
        button.GetComponent<UiButton>()!.OnClick = click;
    }

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? template;
    }
}
