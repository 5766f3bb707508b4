using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>
/// The lantern the emoji carries during the flashlight effect and the light it throws
/// ahead. Both are cloned under the emoji's transform, whose +x is the running direction.
/// </summary>
public static class FlashlightTemplates
{
    private static GameObject? lantern;
    private static GameObject? light;

    public static GameObject Lantern => lantern ??= CreateLantern();

    /// <summary>Stays where cloning puts it: ahead of the emoji, past the lantern.</summary>
    public static GameObject Light => light ??= CreateLight();

    private static GameObject CreateLantern()
    {
        var root = Templates.Create("Lantern");
        root.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        // The picture shines up and to the left; turned, it shines ahead.
        root.Transform.LocalRotation = GameMath.RotationZ(-135);
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(SpriteNames.Flashlight);
        renderer.SortingOrder = 3;
        return root;
    }

    private static GameObject CreateLight()
    {
        var root = Templates.Create("Light");
        root.Transform.LocalPosition = new Vector3(2.3f, 0.05f, 0);
        root.Transform.LocalScale = new Vector3(4, 2.8f, 1);
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(SpriteNames.Glow);
        renderer.Color = new Color(1, 0.97f, 0.8f, 0.9f);
        renderer.SortingOrder = 2;
        return root;
    }
}
