namespace Loopmoji.Platform;

/// <summary>Stored object trees that belong to no world; they never run and are only cloned.</summary>
public static class Templates
{
    public static GameObject Create(string name) => new(name, null);

    /// <summary>A child of a template is a template; a child of a live object is live.</summary>
    public static GameObject CreateChild(GameObject parent, string name)
    {
        if (parent.World is { } world)
            return world.CreateObject(name, parent.Transform);
        var child = new GameObject(name, null);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return child;
    }
}
