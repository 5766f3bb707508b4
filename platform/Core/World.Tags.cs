namespace Loopmoji.Platform;

/// <summary>The live objects of each tag, so a look for every zombie on the field reads zombies only.</summary>
public sealed partial class World
{
    public const string Untagged = "Untagged";

    private readonly Dictionary<string, List<GameObject>> tagged = new(StringComparer.Ordinal);

    /// <summary>
    /// This world's objects tagged <paramref name="tag"/>, active or not, in creation order (as in
    /// <see cref="Objects"/>); objects left <see cref="Untagged"/> are not listed.
    /// </summary>
    public IReadOnlyList<GameObject> Tagged(string tag) => tagged.TryGetValue(tag, out var list) ? list : [];

    public GameObject? FindWithTag(string tag)
    {
        if (tag == Untagged)
        {
            foreach (var obj in objects)
            {
                if (obj.Tag == tag && obj.ActiveInHierarchy)
                    return obj;
            }
            return null;
        }
        if (!tagged.TryGetValue(tag, out var list))
            return null;
        foreach (var obj in list)
        {
            if (obj.ActiveInHierarchy)
                return obj;
        }
        return null;
    }

    private void List(GameObject obj)
    {
        objects.Add(obj);
        obj.listed = true;
        AddTagged(obj);
    }

    private void Unlist(GameObject obj)
    {
        DestroyedRemoval.RemoveOne(objects, obj);
        obj.listed = false;
        if (obj.Tag != Untagged)
            DestroyedRemoval.RemoveOne(tagged[obj.Tag], obj);
    }

    internal void Retag(GameObject obj, string oldTag)
    {
        if (oldTag != Untagged)
            DestroyedRemoval.RemoveOne(tagged[oldTag], obj);
        AddTagged(obj);
    }

    private void AddTagged(GameObject obj)
    {
        if (obj.Tag == Untagged)
            return;
        if (!tagged.TryGetValue(obj.Tag, out var list))
        {
            list = [];
            tagged[obj.Tag] = list;
        }
        // Objects are made in id order; one retagged later goes back among them by its id.
        var at = list.Count;
        while (at > 0 && list[at - 1].Id > obj.Id)
            at--;
        list.Insert(at, obj);
    }
}
