using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>The badge on a locked emoji: a star and the best score that unlocks it, across the tile's lower edge.</summary>
internal static class PriceLabel
{
    private static Built Cache => World.Current.State<Built>();

    public static GameObject Template => Cache.template ??= Create();

    private static GameObject Create()
    {
        var badge = Templates.Create("Price");
        badge.Transform.LocalPosition = new Vector3(0, -44, 0);
        badge.AddComponent<UiRect>().Size = new Vector2(124, 44);
        badge.AddComponent<UiImage>().Sprite = Resources.LoadSprite(SpriteNames.Button);
        badge.GetComponent<UiImage>()!.Color = Palette.Ink;
        Ui.Image(badge, "Star", SpriteNames.Star, new Vector2(-32, 2), new Vector2(34, 34));
        Ui.Text(badge, "Value", "", new Vector2(16, 2), new Vector2(76, 40), 34, Palette.Accent);
        return badge;
    }

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? template;
    }
}
