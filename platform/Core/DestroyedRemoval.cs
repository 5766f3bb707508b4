using System.Runtime.InteropServices;

namespace Loopmoji.Platform;

/// <summary>
/// Takes destroyed objects and components out of the engine's lists, keeping the order of
/// the rest. It runs at the end of nearly every frame (a trail particle goes each frame),
/// so it is a plain loop over the list's items rather than a predicate called per item, and
/// it moves only the items after the first destroyed one.
/// </summary>
internal static class DestroyedRemoval
{
    public static void RemoveFrom(List<GameObject> objects)
    {
        var items = CollectionsMarshal.AsSpan(objects);
        var kept = 0;
        while (kept < items.Length && !items[kept].IsDestroyed)
            kept++;
        for (var i = kept + 1; i < items.Length; i++)
        {
            if (!items[i].IsDestroyed)
                items[kept++] = items[i];
        }
        objects.RemoveRange(kept, items.Length - kept);
    }

    public static void RemoveFrom<T>(List<T> components)
        where T : Component
    {
        var items = CollectionsMarshal.AsSpan(components);
        var kept = 0;
        while (kept < items.Length && !items[kept].GameObject.IsDestroyed)
            kept++;
        for (var i = kept + 1; i < items.Length; i++)
        {
            if (!items[i].GameObject.IsDestroyed)
                items[kept++] = items[i];
        }
        components.RemoveRange(kept, items.Length - kept);
    }
}
