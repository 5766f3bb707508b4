using System.Numerics;

namespace Loopmoji.Platform.Services;

/// <summary>Builders for the template trees of service overlays (reference pixels from the parent's centre).</summary>
internal static class OverlayUi
{
    public static GameObject Canvas(string name)
    {
        var root = Templates.Create(name);
        root.AddComponent<Canvas>().SortOrder = 1000;
        root.AddComponent<UiRect>().Size = Platform.Canvas.ReferenceSize;
        return root;
    }

    public static GameObject Rect(GameObject parent, string name, Vector2 position, Vector2 size) =>
        UiRect.CreateChild(parent, name, position, size);

    public static UiImage Image(GameObject parent, string name, string? sprite, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(parent, name, position, size).AddComponent<UiImage>();
        image.Sprite = Resources.LoadSprite(sprite);
        image.Color = color;
        // With no sprite there are no proportions to keep, so a plain coloured image fills its
        // whole size.
        image.PreserveAspect = sprite is not null;
        return image;
    }

    public static UiText Text(GameObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var label = Rect(parent, name, position, size).AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Align = align;
        label.Shadow = false;
        return label;
    }

    /// <summary>A pill button with a label; the overlay calls <paramref name="onClick"/>.</summary>
    public static UiButton Button(GameObject parent, string name, string label, Vector2 position, Vector2 size, Color face, Color text, OverlayStyle style, Action onClick)
    {
        var obj = Rect(parent, name, position, size);
        var image = obj.AddComponent<UiImage>();
        image.Sprite = Resources.LoadSprite(style.ButtonSprite);
        image.Color = face;
        var button = obj.AddComponent<UiButton>();
        button.OnClick = onClick;
        Text(obj, "Label", label, new Vector2(0, 6), size, size.Y * 0.42f, LabelOn(face, text, style));
        return button;
    }

    /// <summary>A button's label colour on <paramref name="face"/>: the light one asked for, or the buttons' dark ink where that reads better.</summary>
    public static Color LabelOn(Color face, Color light, OverlayStyle style) => Color.ReadableOn(face, style.ButtonInk, light);

    /// <summary>The full-screen dimmed layer and the panel in the middle.</summary>
    public static GameObject Panel(GameObject root, OverlayStyle style, Vector2 size)
    {
        // Image has just switched aspect keeping on for the named sprite; it is switched off again
        // so the layer stretches over the full area, half as large again as the reference size.
        Image(root, "Backdrop", style.PixelSprite, Vector2.Zero, Platform.Canvas.ReferenceSize * 1.5f, style.Backdrop).PreserveAspect = false;
        var panel = Image(root, "Panel", style.PanelSprite, Vector2.Zero, size, style.Panel);
        panel.PreserveAspect = false;
        // Returns the panel rather than the root, so that children are placed from the panel's
        // centre.
        return panel.GameObject;
    }
}
