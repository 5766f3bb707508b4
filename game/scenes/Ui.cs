using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>
/// Small builders for UI trees in scene data. Positions and sizes are reference pixels
/// (1920×1080) from the parent's centre; the same calls build live objects and templates.
/// </summary>
public static class Ui
{
    /// <summary>A live canvas in <paramref name="world"/>, or a template canvas when it is null.</summary>
    public static GameObject Canvas(World? world, string name, int sortOrder)
    {
        var root = world is null ? Templates.Create(name) : world.CreateObject(name);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        root.AddComponent<UiRect>().Size = Platform.Canvas.ReferenceSize;
        return root;
    }

    public static GameObject Rect(GameObject parent, string name, Vector2 position, Vector2 size) =>
        UiRect.CreateChild(parent, name, position, size);

    public static GameObject Image(GameObject parent, string name, string? sprite, Vector2 position, Vector2 size, Color? color = null)
    {
        var obj = Rect(parent, name, position, size);
        var image = obj.AddComponent<UiImage>();
        image.Sprite = Resources.LoadSprite(sprite);
        image.Color = color ?? Color.White;
        return obj;
    }

    public static GameObject Text(GameObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color? color = null)
    {
        var obj = Rect(parent, name, position, size);
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Palette.Paper;
        return obj;
    }

    public static UiText AddText(GameObject obj, string text, float fontSize, Color? color = null)
    {
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Palette.Paper;
        return label;
    }

    public static GameObject Button(GameObject parent, string name, string? sprite, Vector2 position, Vector2 size, Color? color = null)
    {
        var obj = Image(parent, name, sprite, position, size, color);
        obj.AddComponent<UiButton>();
        return obj;
    }
}
