namespace Loopmoji.Platform;

/// <summary>Scenes by build index and by name; a load asked for in a frame runs at its end.</summary>
public sealed partial class World
{
    public void AddScene(SceneDefinition scene) => scenes.Add(scene);

    /// <summary>A scene load begins, at the end of a frame: the old scene is still whole.</summary>
    public event Action<SceneDefinition>? SceneUnloading;

    /// <summary>A scene is about to be built: the old one is gone, only the objects kept on load remain.</summary>
    public event Action<SceneDefinition>? SceneLoading;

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
        using var scope = Enter();
        pendingScene = scenes[buildIndex];
        RunSceneLoad();
    }

    private void RunSceneLoad()
    {
        var scene = pendingScene!;
        pendingScene = null;
        SceneUnloading?.Invoke(scene);
        foreach (var obj in objects)
        {
            if (obj.Transform.Parent is null && !obj.KeepOnLoad)
                Destroy(obj);
        }
        DrainDestroyQueue();
        Compact();
        Physics.ResetContacts();
        focus.SceneLoaded();
        SceneLoading?.Invoke(scene);
        ActiveSceneName = scene.Name;
        ActiveSceneIndex = scenes.IndexOf(scene);
        Build(() => scene.Build(this));
    }
}
