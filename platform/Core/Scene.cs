namespace Loopmoji.Platform;

/// <summary>The running scene, for game code: find, clone, destroy, keep, load.</summary>
public static class Scene
{
    public static GameObject? Find(string name) => World.Current.Find(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static GameObject Clone(GameObject template, Transform? parent = null) => World.Current.Clone(template, parent);

    /// <summary>Like <see cref="Clone"/>, reusing destroyed copies of the template (<see cref="ClonePool"/>).</summary>
    public static GameObject CloneReusing(GameObject template, Transform? parent = null) => World.Current.PoolOf(template).Clone(parent);

    public static GameObject CreateObject(string name, Transform? parent = null) => World.Current.CreateObject(name, parent);

    public static void Destroy(GameObject? obj) => World.Current.Destroy(obj);

    public static void Destroy(Component? component) => World.Current.Destroy(component.IsAlive() ? component.GameObject : null);

    public static void KeepOnLoad(GameObject obj) => obj.KeepOnLoad = true;

    public static void Load(int buildIndex) => World.Current.LoadScene(buildIndex);

    public static void Load(string name) => World.Current.LoadScene(name);

    public static string ActiveName => World.Current.ActiveSceneName;

    public static Camera? MainCamera => World.Current.MainCamera;

    /// <summary>Ends the game once this frame is done.</summary>
    public static void Quit() => World.Current.QuitRequested = true;
}
