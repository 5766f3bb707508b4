using System.Runtime.InteropServices;

namespace Loopmoji.Platform;

/// <summary>
/// Takes one destroyed object or component out of an engine list, keeping the order of the
/// rest. The end of a frame calls it only for what was destroyed (a trail particle a frame),
/// so it compares references from the end, where the newest items are, without reading the
/// items themselves, and moves only those after the one it takes out.
/// </summary>
internal static class DestroyedRemoval
{
    public static void RemoveOne<T>(List<T> list, T item)
        where T : class
    {
        var items = CollectionsMarshal.AsSpan(list);
        for (var i = items.Length - 1; i >= 0; i--)
        {
            if (ReferenceEquals(items[i], item))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }
}
