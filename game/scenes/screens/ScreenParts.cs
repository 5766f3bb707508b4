using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>
/// The shared pieces of the screens: round icon buttons, pill buttons and cards. Content is
/// lifted onto the face of each shape, whose drawn lip hangs below the face.
/// </summary>
public static class ScreenParts
{
    /// <summary>ui/RoundButton: the circle's centre sits 8 of 256 pixels above the picture's centre.</summary>
    private const float RoundFaceLift = 8f / 256f;

    /// <summary>ui/Button: the pill's centre sits 12 of 160 pixels above the picture's centre.</summary>
    private const float PillFaceLift = 12f / 160f;

    /// <summary>ui/Panel: the face's centre sits 8 of 512 pixels above the picture's centre.</summary>
    private const float PanelFaceLift = 8f / 512f;

    /// <summary>A round button (the face, which takes the clicks) with an icon on it; returns the face.</summary>
    public static GameObject RoundButton(GameObject parent, string faceName, string iconName, string icon, Vector2 position, float diameter, Color face)
    {
        var button = Ui.Button(parent, faceName, SpriteNames.RoundButton, position, new Vector2(diameter, diameter), face);
        var iconSize = diameter * 0.6f;
        var image = Ui.Image(button, iconName, icon, new Vector2(0, diameter * RoundFaceLift), new Vector2(iconSize, iconSize));
        image.GetComponent<UiImage>()!.PreserveAspect = true;
        return button;
    }

    /// <summary>A pill button with a label on its face; returns the button.</summary>
    public static GameObject PillButton(GameObject parent, string name, string label, Vector2 position, Vector2 size, Color face, float fontSize)
    {
        var button = Ui.Button(parent, name, SpriteNames.Button, position, size, face);
        Ui.Text(button, name + "Label", label, new Vector2(0, PillLift(size.Y)), new Vector2(size.X * 0.86f, size.Y * 0.7f), fontSize, Color.ReadableOn(face, Palette.Ink, Palette.Paper));
        return button;
    }

    /// <summary>How far above a pill's centre its face's centre lies.</summary>
    public static float PillLift(float height) => height * PillFaceLift;

    /// <summary>A white card; children placed at <see cref="PanelLift"/> sit on the middle of its face.</summary>
    public static GameObject Card(GameObject parent, string name, Vector2 position, Vector2 size) =>
        Ui.Image(parent, name, SpriteNames.Panel, position, size, Palette.Paper);

    public static float PanelLift(float height) => height * PanelFaceLift;

    /// <summary>Dark text on a light card: no drop shadow.</summary>
    public static GameObject CardText(GameObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var obj = Ui.Text(parent, name, text, position, size, fontSize, color);
        obj.GetComponent<UiText>()!.Shadow = false;
        return obj;
    }

    /// <summary>A backdrop over the whole screen, letterbox bands included.</summary>
    public static GameObject Backdrop(GameObject parent, string name, Color color) =>
        Ui.Image(parent, name, SpriteNames.Pixel, Vector2.Zero, Platform.Canvas.ReferenceSize * 2, color);
}
