using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>The trail particle the player clones every frame.</summary>
public static class TrailParticle
{
    private static GameObject? template;

    public static GameObject Template => template ??= Create();

    private static GameObject Create()
    {
        var particle = Templates.Create("Trail");
        particle.Transform.LocalPosition = new Vector3(0, 0, 0.01f);
        particle.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        var renderer = particle.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(SpriteNames.TrailDot);
        renderer.Color = new Color(1, 1, 1, 0.8f);
        renderer.SortingOrder = 1;
        particle.AddComponent<TrailScript>();
        return particle;
    }
}
