using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>Poop and the drawn pick-ups, as their rows say (<see cref="PickUps"/>). Their pulse keeps the scale between 0.5 and 0.8.</summary>
public static class ItemTemplates
{
    public static readonly Vector2 ColliderSize = new(1, 1);

    /// <summary>
    /// Looked up on each access, so the templates follow World.Current; the world being built must
    /// be current when Build runs.
    /// </summary>
    private static Built Cache => World.Current.State<Built>();

    public static GameObject Poop => Cache.poop ??= Create(Tags.Poop, Tags.Poop, SpriteNames.Poop, marks: false, sortingOrder: 2);

    /// <summary>The pick-up's template in the world entered, built on first use.</summary>
    public static GameObject Of(PickUp pickUp)
    {
        var built = Cache.pickUps;
        if (!built.TryGetValue(pickUp, out var template))
        {
            template = Create(pickUp.Name, pickUp.Tag, pickUp.Sprite, pickUp.Marks, sortingOrder: 3);
            built.Add(pickUp, template);
        }
        return template;
    }

    /// <summary>The design's fields for the templates are views of the rows'.</summary>
    public static void Build(GameSceneContext scene)
    {
        var game = scene.Game;
        game.poop = Poop;
        game.pistol = Of(PickUps.Gun);
        game.scut = Of(PickUps.Shield);
        game.bere = Of(PickUps.Beer);
        game.acadea = Of(PickUps.Lollipop);
        game.gogo = Of(PickUps.Doughnut);
        game.inghe = Of(PickUps.IceCream);
    }

    private static GameObject Create(string name, string tag, string sprite, bool marks, int sortingOrder)
    {
        var obj = Templates.Create(name);
        obj.Tag = tag;
        obj.Transform.LocalScale = new Vector3(0.65f, 0.65f, 0.65f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(sprite);
        renderer.SortingOrder = sortingOrder;
        obj.AddComponent<BoxCollider2D>().Size = ColliderSize;
        obj.AddComponent<ISpawnScript>();
        obj.AddComponent<ItemScript>();
        if (marks)
            obj.AddComponent<SpecItemScript>();
        return obj;
    }

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? poop;
        public readonly Dictionary<PickUp, GameObject> pickUps = [];
    }
}
