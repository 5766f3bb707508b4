using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Scenery;

/// <summary>
/// A world holding only what the sky needs: a camera tagged "MainCamera", a cloud spawner
/// and a cloud template with a marker sprite; frames of 1/60 s. The world is entered on this
/// thread until the fixture is disposed.
/// </summary>
internal sealed class SkyFixture : IDisposable
{
    private readonly WorldScope entered;

    public const double FrameSeconds = 1.0 / 60.0;
    public const float SpawnerZ = 4;

    public SkyFixture(ulong seed = 1, float cameraZ = -20)
    {
        Log.ToConsole = false;
        World = new World(seed);
        entered = World.Enter();
        Camera = World.CreateObject("Main Camera");
        Camera.Tag = "MainCamera";
        Camera.Transform.LocalPosition = new Vector3(0, 0, cameraZ);
        Camera.AddComponent<Camera>();
        Spawner = World.CreateObject("CloudSpawner");
        Spawner.Transform.LocalPosition = new Vector3(3, 3, SpawnerZ);
        CloudTemplate = Templates.Create("Cloud");
        CloudTemplate.AddComponent<SpriteRenderer>().Sprite = TemplateSprite;
        CloudTemplate.AddComponent<CloudScript>();
    }

    /// <summary>The template's own sprite, none of the four cloud pictures.</summary>
    public static Sprite TemplateSprite { get; } = Resources.LoadSprite("Sun")!;

    public World World { get; }

    public GameObject Camera { get; }

    public GameObject Spawner { get; }

    public GameObject CloudTemplate { get; }

    public GameObject AddBackground(float alpha = 1)
    {
        var sky = World.CreateObject("Background");
        sky.AddComponent<SpriteRenderer>().Color = new Color(1, 1, 1, alpha);
        var background = sky.AddComponent<BackgroundScript>();
        // Both fields are set before the first Step, so the script finds its template and spawn
        // position in its first frame.
        background.cloud = CloudTemplate;
        background.spawner = Spawner.Transform;
        return sky;
    }

    public GameObject AddSun(float x)
    {
        var sun = World.CreateObject("Sun");
        sun.Transform.LocalPosition = new Vector3(x, 2, 15);
        sun.AddComponent<SunScript>();
        return sun;
    }

    public void Step(int frames = 1)
    {
        // Frames run with default input, meaning no keys or clicks.
        for (var i = 0; i < frames; i++)
            World.Step(default);
    }

    public List<GameObject> Clouds()
    {
        var clouds = new List<GameObject>();
        foreach (var obj in World.Objects)
        {
            // A destroyed object can still be listed in the world, so it is filtered out here.
            if (obj.Name == "Cloud (Clone)" && !obj.IsDestroyed)
                clouds.Add(obj);
        }
        return clouds;
    }

    public void Dispose() => entered.Dispose();
}
