namespace Loopmoji.Platform;

/// <summary>
/// A scene object: name, tag, active flag, a transform and a list of components. Live
/// objects belong to a <see cref="World"/>; templates belong to none and never run.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new(4);
    private string tag = World.Untagged;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private bool activityStale = true;

    internal GameObject(string name, World? world)
    {
        Name = name;
        World = world;
        Transform = new Transform { GameObject = this };
        components.Add(Transform);
        Id = world?.NextObjectId() ?? 0;
    }

    public string Name { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            if (value == tag)
                return;
            var old = tag;
            tag = value;
            if (listed)
                World!.Retag(this, old);
        }
    }

    public bool ActiveSelf
    {
        get => activeSelf;
        set
        {
            if (value == activeSelf)
                return;
            activeSelf = value;
            MarkActivityStale();
        }
    }

    public Transform Transform { get; }

    /// <summary>The world this object lives in; null for templates.</summary>
    public World? World { get; internal set; }

    /// <summary>Stable, creation-ordered id (0 for templates).</summary>
    public long Id { get; internal set; }

    public bool IsTemplate => World is null;

    public bool IsDestroyed { get; internal set; }

    internal bool destroyRequested;

    // In its world's lists (all objects, and its tag's): from its making or adoption until it is destroyed.
    internal bool listed;

    // The pool this object was copied from, which takes it back once it is destroyed.
    internal ClonePool? pool;

    /// <summary>Kept when another scene is loaded.</summary>
    public bool KeepOnLoad { get; set; }

    /// <summary>Active itself and under active parents; kept until this object or one above it is switched or moved.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (activityStale)
            {
                activeInHierarchy = activeSelf && (Transform.Parent is not { } parent || parent.GameObject.ActiveInHierarchy);
                activityStale = false;
            }
            return activeInHierarchy;
        }
    }

    // A stale object's children are stale too, so marking stops at the first stale one.
    internal void MarkActivityStale()
    {
        if (activityStale)
            return;
        activityStale = true;
        var children = Transform.children;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.MarkActivityStale();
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
