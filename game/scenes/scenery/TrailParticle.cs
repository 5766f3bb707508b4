using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>
/// The trail particle the player clones every frame: a soft gold dot, most of the emoji's
/// width, that shrinks to half of that over its 49 frames, so the overlapping dots read
/// as a comet tail behind any skin, on the sky as on the white track line.
/// </summary>
public static class TrailParticle
{
    private const float StartScale = 0.7f;
    private const float StartAlpha = 0.9f;

    private static Built Cache => World.Current.State<Built>();

    public static GameObject Template => Cache.template ??= Create();

    private static GameObject Create()
    {
        var particle = Templates.Create("Trail");
        particle.Transform.LocalPosition = new Vector3(0, 0, 0.01f);
        particle.Transform.LocalScale = new Vector3(StartScale, StartScale, 1);
        var renderer = particle.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(SpriteNames.TrailDot);
        renderer.Color = Palette.Accent.WithAlpha(StartAlpha);
        renderer.SortingOrder = SceneryLayers.Trail;
        particle.AddComponent<TrailScript>();
        return particle;
    }

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? template;
    }
}
