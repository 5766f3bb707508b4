using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>The emoji, waiting on the top leg for the run to begin.</summary>
public static class PlayerRig
{
    public static readonly Vector3 StartPosition = new(-4, 2.5f, 0);

    /// <summary>The emoji's object's name, which it is found by as well as by its tag.</summary>
    public const string Name = Tags.Player;

    /// <summary>Scale of the emoji; with the collider below its box is 0.6 units wide.</summary>
    public const float Scale = 0.8f;

    public static readonly Vector2 ColliderSize = new(0.75f, 0.75f);

    public static void Build(GameSceneContext scene)
    {
        var player = scene.World.CreateObject(Name);
        player.Tag = Tags.Player;
        player.Transform.LocalPosition = StartPosition;
        player.Transform.LocalScale = new Vector3(Scale, Scale, 1);
        player.AddComponent<SpriteRenderer>().SortingOrder = 5;
        player.AddComponent<Body2D>();
        player.AddComponent<BoxCollider2D>().Size = ColliderSize;
        player.AddComponent<AudioSource>().Clip = Resources.LoadSound(SoundNames.Jump);
        var script = player.AddComponent<PlayerScript>();
        script.deathSprite = Resources.LoadSprite(SpriteNames.Dead);
        script.canv = GameOverPanel.Template;
        script.sob = ShieldIndicator.Template;
        script.go = TrailParticle.Template;
        SoundCues.AttachTo(player);
        scene.Game.playerTrans = player.Transform;
    }
}
