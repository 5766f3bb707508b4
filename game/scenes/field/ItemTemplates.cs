/*
 * Builds the item templates on first access and keeps them in state belonging to the current
 * world. Build reads each property, which creates any missing template, and stores the results in
 * the run controller's fields. Every template goes through Create, so a change there reaches all
 * the items.
 */
using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>Poop and the six pick-ups. Their pulse keeps the scale between 0.5 and 0.8.</summary>
public static class ItemTemplates
{
    public static readonly Vector2 ColliderSize = new(1, 1);

    /// <summary>
    /// Looked up on each access, so the templates follow World.Current; the world being built must
    /// be current when Build runs.
    /// </summary>
    private static Built Cache => World.Current.State<Built>();

    public static GameObject Poop => Cache.poop ??= Create("Poop", "Poop", SpriteNames.Poop, special: false);

    /// <summary>
    /// Name, tag and sprite are separate strings: this object is named "Pistol" but tagged "Gun".
    /// </summary>
    public static GameObject Gun => Cache.gun ??= Create("Pistol", "Gun", SpriteNames.Gun, special: true);

    public static GameObject Shield => Cache.shield ??= Create("Scut", "Shield", SpriteNames.Shield, special: true);

    public static GameObject Beer => Cache.beer ??= Create("Bere", "Beer", SpriteNames.Beer, special: false);

    public static GameObject Lollipop => Cache.lollipop ??= Create("Acadea", "Loli", SpriteNames.Lollipop, special: false);

    public static GameObject Doughnut => Cache.doughnut ??= Create("Gogo", "Donnut", SpriteNames.Doughnut, special: false);

    public static GameObject IceCream => Cache.iceCream ??= Create("Inghe", "IceCream", SpriteNames.IceCream, special: false);

    public static void Build(GameSceneContext scene)
    {
        var game = scene.Game;
        game.poop = Poop;
        game.pistol = Gun;
        game.scut = Shield;
        game.bere = Beer;
        game.acadea = Lollipop;
        game.gogo = Doughnut;
        game.inghe = IceCream;
    }

    /// <summary>A special item blocks the effect items while it lies on the field.</summary>
    private static GameObject Create(string name, string tag, string sprite, bool special)
    {
        var obj = Templates.Create(name);
        obj.Tag = tag;
        // Starts midway through the pulse range: (0.5 + 0.8) / 2 = 0.65.
        obj.Transform.LocalScale = new Vector3(0.65f, 0.65f, 0.65f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(sprite);
        // Chosen by tag, not by name or sprite: "Poop" gets 2 and the other items get 3, so they
        // draw above it where they overlap.
        renderer.SortingOrder = tag == "Poop" ? 2 : 3;
        obj.AddComponent<BoxCollider2D>().Size = ColliderSize;
        obj.AddComponent<ISpawnScript>();
        obj.AddComponent<ItemScript>();
        // True only for the gun and the shield.
        if (special)
            obj.AddComponent<SpecItemScript>();
        return obj;
    }

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? poop;
        public GameObject? gun;
        public GameObject? shield;
        public GameObject? beer;
        public GameObject? lollipop;
        public GameObject? doughnut;
        public GameObject? iceCream;
    }
}
