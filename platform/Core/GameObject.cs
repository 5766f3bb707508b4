namespace Loopmoji.Platform;

/// <summary>
/// A scene object: name, tag, active flag, a transform and a list of components. Live
/// objects belong to a <see cref="World"/>; templates belong to none and never run.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new(4);

    internal GameObject(string name, World? world)
    {
        Name = name;
        World = world;
        Transform = new Transform { GameObject = this };
        components.Add(Transform);
        Id = world?.NextObjectId() ?? 0;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf { get; set; } = true;

    public Transform Transform { get; }

    /// <summary>The world this object lives in; null for templates.</summary>
    public World? World { get; internal set; }

    /// <summary>Stable, creation-ordered id (0 for templates).</summary>
    public long Id { get; internal set; }

    public bool IsTemplate => World is null;

    public bool IsDestroyed { get; internal set; }

    internal bool destroyRequested;

    // The pool this object was copied from, which takes it back once it is destroyed.
    internal ClonePool? pool;

    /// <summary>Kept when another scene is loaded.</summary>
    public bool KeepOnLoad { get; set; }

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject.ActiveSelf)
                    return false;
            }
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.GameObject = this;
        components.Add(component);
        World?.OnComponentAdded(component);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match)
                return match;
        }
        return null;
    }

    /// <summary>Depth first: this object, then its children in order.</summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var child in Transform.children)
        {
            if (child.GameObject.Name == name)
                return child.GameObject;
            var deeper = child.GameObject.FindChild(name);
            if (deeper is not null)
                return deeper;
        }
        return null;
    }

    public override string ToString() => Name;
}
