namespace Loopmoji.Platform;

/// <summary>Scenes by build index and by name; a load asked for in a frame runs at its end.</summary>
public sealed partial class World
{
    public void AddScene(SceneDefinition scene) => scenes.Add(scene);

    public IReadOnlyList<SceneDefinition> Scenes => scenes;

    public void LoadScene(int buildIndex) => pendingScene = scenes[buildIndex];

    public void LoadScene(string name)
    {
        foreach (var scene in scenes)
        {
            if (scene.Name == name)
            {
                pendingScene = scene;
                return;
            }
        }
        Log.Error($"No scene named \"{name}\"");
    }

    /// <summary>Loads a scene at once (start-up and tests); in play, loads wait for the end of the frame.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        pendingScene = scenes[buildIndex];
        RunSceneLoad();
    }

    private void RunSceneLoad()
    {
        var scene = pendingScene!;
        pendingScene = null;
        foreach (var obj in objects)
        {
            if (obj.Transform.Parent is null && !obj.KeepOnLoad)
                Destroy(obj);
        }
        DrainDestroyQueue();
        Compact();
        Physics.ResetContacts();
        ActiveSceneName = scene.Name;
        ActiveSceneIndex = scenes.IndexOf(scene);
        Build(() => scene.Build(this));
    }
}
