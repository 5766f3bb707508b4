namespace Loopmoji.Platform;

/// <summary>
/// Copies of one template that a behaviour makes over and over (a trail particle a frame).
/// A copy destroyed in the world comes back as a later copy instead of a new object: it
/// gets the template's values again, a new id and a place at the end of every list, and
/// runs its creation steps again, so play and drawing are exactly as with fresh clones.
/// Only a copy that still has its template's shape (no children, the same components) is
/// reused; whoever clones from a pool must not keep a copy past its destruction.
/// </summary>
public sealed class ClonePool
{
    private readonly World world;
    private readonly Stack<GameObject> free = new();
    private string? nameOf;
    private string cloneName = "";

    internal ClonePool(World world, GameObject template)
    {
        this.world = world;
        Template = template;
    }

    public GameObject Template { get; }

    /// <summary>Copies kept for reuse.</summary>
    public int Free => free.Count;

    /// <summary>A copy of the template, as <see cref="World.Clone(GameObject, Transform?)"/> makes it.</summary>
    public GameObject Clone(Transform? parent = null) => world.CloneFrom(Template, parent, this);

    internal GameObject? TakeFree()
    {
        if (free.Count == 0)
            return null;
        var copy = free.Pop();
        ObjectCloner.CopyInto(Template, copy);
        return copy;
    }

    /// <summary>The copy's name, made once while the template keeps its name.</summary>
    internal string CloneName()
    {
        if (!ReferenceEquals(nameOf, Template.Name))
        {
            nameOf = Template.Name;
            cloneName = Template.Name + " (Clone)";
        }
        return cloneName;
    }

    internal void Return(GameObject copy)
    {
        if (ObjectCloner.SameShape(Template, copy))
            free.Push(copy);
    }
}
