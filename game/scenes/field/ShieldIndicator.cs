using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>The shield indicator the emoji clones on a shield: an icon and the hits it still absorbs.</summary>
public static class ShieldIndicator
{
    private static Built Cache => World.Current.State<Built>();

    public static GameObject Template => Cache.template ??= Create();

    private static GameObject Create()
    {
        var root = Ui.Canvas(null, "ShieldIndicator", sortOrder: 12);
        Ui.Image(root, "ShieldIcon", PickUps.Shield.Sprite, new Vector2(-820, 400), new Vector2(130, 130));
        var count = Ui.Text(root, "ShieldLife", "2", new Vector2(-720, 400), new Vector2(120, 130), 90, Palette.Paper);
        count.AddComponent<ShieldLifeText>().par = root;
        return root;
    }

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? template;
    }
}
