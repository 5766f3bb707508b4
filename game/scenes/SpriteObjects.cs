/*
 * Creates a template object, either a root or a child of an existing one, and passes it to one
 * shared step that scales it and gives it a tinted, sorted sprite renderer.
 */
using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>Scene data for objects that are one sprite: a template, or a child of one.</summary>
public static class SpriteObjects
{
    public static GameObject Template(string name, string sprite, Vector2 scale, int sortingOrder, Color? tint = null) =>
        Show(Templates.Create(name), sprite, scale, sortingOrder, tint);

    public static GameObject Child(GameObject parent, string name, string sprite, Vector2 scale, int sortingOrder, Color? tint = null) =>
        Show(Templates.CreateChild(parent, name), sprite, scale, sortingOrder, tint);

    private static GameObject Show(GameObject obj, string sprite, Vector2 scale, int sortingOrder, Color? tint)
    {
        // Only x and y are scaled: (4, 2.8) becomes (4, 2.8, 1).
        obj.Transform.LocalScale = new Vector3(scale, 1);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(sprite);
        // No tint means white.
        renderer.Color = tint ?? Color.White;
        renderer.SortingOrder = sortingOrder;
        return obj;
    }
}
