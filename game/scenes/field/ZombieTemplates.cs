using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>The two zombie kinds and the puff they appear with.</summary>
public static class ZombieTemplates
{
    /// <summary>Scale of a zombie; with the collider below its box is 0.6 units wide.</summary>
    public const float Scale = 0.8f;

    public static readonly Vector2 ColliderSize = new(0.75f, 0.75f);

    private static Built Cache => World.Current.State<Built>();

    /// <summary>The kind whose name holds "Walker": it sinks faster on the top and bottom legs.</summary>
    public static GameObject Walker => Cache.walker ??= Create("Walker", SpriteNames.ZombieWalker);

    public static GameObject Zombie => Cache.zombie ??= Create("Zombie", SpriteNames.Zombie);

    public static GameObject Appear => Cache.puff ??= CreatePuff();

    /// <summary>The death reads at a glance: squashed flat, tipped over and turned grey.</summary>
    private static readonly AnimationClip death = new()
    {
        Name = "Die",
        Duration = 0.35f,
        ScaleTo = new Vector3(1.2f, 0.45f, 1),
        RollTo = -75,
        TintTo = new Color(0.55f, 0.58f, 0.6f),
    };

    private static GameObject Create(string name, string sprite)
    {
        var obj = Templates.Create(name);
        obj.Tag = Tags.Zombie;
        obj.Transform.LocalScale = new Vector3(Scale, Scale, 1);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(sprite);
        renderer.SortingOrder = 3;
        obj.AddComponent<Body2D>();
        obj.AddComponent<BoxCollider2D>().Size = ColliderSize;
        obj.AddComponent<Animator>().Clips["Die"] = death;
        obj.AddComponent<ISpawnScript>();
        obj.AddComponent<ZombieScript>().appear = Appear;
        return obj;
    }

    private static GameObject CreatePuff()
    {
        var obj = SpriteObjects.Template("Appear", SpriteNames.Puff, new Vector2(0.6f), sortingOrder: 2, new Color(1, 1, 1, 0.8f));
        obj.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        return obj;
    }

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? walker;
        public GameObject? zombie;
        public GameObject? puff;
    }
}
