using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>The cloud the sky releases; a quarter of the clouds keep this template's small cloud.</summary>
public static class CloudTemplate
{
    private static Built Cache => World.Current.State<Built>();

    public static GameObject Template => Cache.template ??= Create();

    private static GameObject Create()
    {
        var cloud = Templates.Create("Cloud");
        var renderer = cloud.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite("r3");
        renderer.SortingOrder = SceneryLayers.Clouds;
        cloud.AddComponent<CloudScript>();
        return cloud;
    }

    // Each world builds its own templates: an object tree is never cloned into another world.
    private sealed class Built
    {
        public GameObject? template;
    }
}
