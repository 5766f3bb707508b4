using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>What the item effects attach to the emoji, and the one flashlight lying in the field.</summary>
public static class ItemEffectsStage
{
    /// <summary>
    /// Outside the bottom leg as far out as the items lie, where a jump started early on
    /// the leg reaches it, and a unit clear of the first place where items appear.
    /// </summary>
    public static readonly Vector3 FlashlightPosition = new(3, -2.5f - 1.4f, 0);

    public static void Build(GameSceneContext scene)
    {
        scene.Game.gun = GunTemplates.Gun;
        scene.Game.olight = FlashlightTemplates.Light;
        scene.Game.lantern = FlashlightTemplates.Lantern;

        var flashlight = scene.World.CreateObject(PickUps.Flashlight.Name);
        flashlight.Tag = PickUps.Flashlight.Tag;
        flashlight.Transform.LocalPosition = FlashlightPosition;
        flashlight.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        var renderer = flashlight.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(PickUps.Flashlight.Sprite);
        // Drawn among the pick-ups, over the track's shadow, and hidden until a run is on.
        renderer.SortingOrder = 3;
        renderer.Enabled = false;
        flashlight.AddComponent<BoxCollider2D>().Size = Vector2.One;
        flashlight.AddComponent<FlashlightScript>();
    }
}
