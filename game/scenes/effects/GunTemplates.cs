using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>
/// The gun that rides beside the emoji, its burrito and its smoke puff. Lengths are in the
/// emoji's own units: the gun is cloned under the emoji's transform, barrel along its +x.
/// </summary>
public static class GunTemplates
{
    /// <summary>
    /// The burrito flies 10 × this distance a second once the emoji's scale applies:
    /// 9 units a second, over three times the emoji's pace.
    /// </summary>
    private const float Reach = 0.9f / PlayerRig.Scale;

    private static readonly Vector3 Muzzle = new(0.37f, 0.01f, 0);

    private static Built Cache => World.Current.State<Built>();

    public static GameObject Gun => Cache.gun ??= CreateGun();

    public static GameObject Burrito => Cache.burrito ??= CreateBurrito();

    public static GameObject Smoke => Cache.smoke ??= CreateSmoke();

    private static GameObject CreateGun()
    {
        var root = Templates.Create("Gun");
        root.AddComponent<Animator>().Clips[GunScript.FireTrigger] = new AnimationClip
        {
            Name = "Recoil",
            Duration = 0.16f,
            ScaleTo = new Vector3(0.88f, 1.1f, 1),
            RollTo = 14,
            PingPong = true,
        };
        // The picture points left; flipped, the muzzle leads.
        var picture = Templates.CreateChild(root, "Picture");
        picture.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1);
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(PickUps.Gun.Sprite);
        renderer.FlipX = true;
        renderer.SortingOrder = 3;

        var script = root.AddComponent<GunScript>();
        script.origin = Point(root, "origin", Muzzle);
        script.target = Point(root, "target", Muzzle + new Vector3(Reach, 0, 0));
        script.smokePlace = Point(root, "smokePlace", Muzzle + new Vector3(0.04f, 0, 0));
        script.bullet = Burrito;
        script.smoke = Smoke;
        return root;
    }

    private static Transform Point(GameObject root, string name, Vector3 at)
    {
        var point = Templates.CreateChild(root, name);
        point.Transform.LocalPosition = at;
        return point.Transform;
    }

    private static GameObject CreateBurrito()
    {
        var root = Templates.Create("Burrito");
        root.Tag = Tags.Burrito;
        root.AddComponent<Body2D>();
        root.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.28f);
        root.AddComponent<BurritoScript>();
        // The picture lies on a diagonal, filling first; turned so the filling leads.
        var picture = SpriteObjects.Child(root, "Picture", SpriteNames.Burrito, new Vector2(0.55f), sortingOrder: 3);
        picture.Transform.LocalRotation = GameMath.RotationZ(-135);
        return root;
    }

    /// <summary>Opaque and small at the shot: it fades out in 8 frames while it grows.</summary>
    private static GameObject CreateSmoke()
    {
        return SpriteObjects.Template("Smoke", SpriteNames.Smoke, new Vector2(0.3f), sortingOrder: 4);
    }

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? gun;
        public GameObject? burrito;
        public GameObject? smoke;
    }
}
