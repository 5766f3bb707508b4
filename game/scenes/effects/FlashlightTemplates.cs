using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>
/// The lantern the emoji carries during the flashlight effect and the light it throws
/// ahead. Both are cloned under the emoji's transform, whose +x is the running direction.
/// </summary>
public static class FlashlightTemplates
{
    private static Built Cache => World.Current.State<Built>();

    public static GameObject Lantern => Cache.lantern ??= CreateLantern();

    /// <summary>Stays where cloning puts it: ahead of the emoji, past the lantern.</summary>
    public static GameObject Light => Cache.light ??= CreateLight();

    private static GameObject CreateLantern()
    {
        var root = SpriteObjects.Template("Lantern", PickUps.Flashlight.Sprite, new Vector2(0.7f), sortingOrder: 3);
        // The picture shines up and to the left; turned, it shines ahead.
        root.Transform.LocalRotation = GameMath.RotationZ(-135);
        return root;
    }

    private static GameObject CreateLight()
    {
        var root = SpriteObjects.Template("Light", SpriteNames.Glow, new Vector2(4, 2.8f), sortingOrder: 2, new Color(1, 0.97f, 0.8f, 0.9f));
        root.Transform.LocalPosition = new Vector3(2.3f, 0.05f, 0);
        return root;
    }

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? lantern;
        public GameObject? light;
    }
}
