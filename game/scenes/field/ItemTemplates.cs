using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>Poop and the six pick-ups. Their pulse keeps the scale between 0.5 and 0.8.</summary>
public static class ItemTemplates
{
    public static readonly Vector2 ColliderSize = new(1, 1);

    private static GameObject? poop;
    private static GameObject? gun;
    private static GameObject? shield;
    private static GameObject? beer;
    private static GameObject? lollipop;
    private static GameObject? doughnut;
    private static GameObject? iceCream;

    public static GameObject Poop => poop ??= Create("Poop", "Poop", SpriteNames.Poop, special: false);

    public static GameObject Gun => gun ??= Create("Pistol", "Gun", SpriteNames.Gun, special: true);

    public static GameObject Shield => shield ??= Create("Scut", "Shield", SpriteNames.Shield, special: true);

    public static GameObject Beer => beer ??= Create("Bere", "Beer", SpriteNames.Beer, special: false);

    public static GameObject Lollipop => lollipop ??= Create("Acadea", "Loli", SpriteNames.Lollipop, special: false);

    public static GameObject Doughnut => doughnut ??= Create("Gogo", "Donnut", SpriteNames.Doughnut, special: false);

    public static GameObject IceCream => iceCream ??= Create("Inghe", "IceCream", SpriteNames.IceCream, special: false);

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
        obj.Transform.LocalScale = new Vector3(0.65f, 0.65f, 0.65f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(sprite);
        renderer.SortingOrder = tag == "Poop" ? 2 : 3;
        obj.AddComponent<BoxCollider2D>().Size = ColliderSize;
        obj.AddComponent<ISpawnScript>();
        obj.AddComponent<ItemScript>();
        if (special)
            obj.AddComponent<SpecItemScript>();
        return obj;
    }
}
