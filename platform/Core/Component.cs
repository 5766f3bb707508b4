namespace Loopmoji.Platform;

/// <summary>Something attached to a <see cref="GameObject"/>: a transform, a renderer, a behaviour…</summary>
public abstract class Component
{
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Tag => GameObject.Tag;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>Called on the copy right after cloning, before references are remapped.</summary>
    internal virtual void OnCloned(Component source)
    {
    }
}
