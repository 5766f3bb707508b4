using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>
/// Keeps a rectangle as far from an edge or a corner of its canvas's room as the reference
/// layout puts it, so that a larger interface scale, which leaves less room, moves it in
/// with that edge. Its place in the reference layout is <see cref="Home"/>; a screen that
/// rearranges itself once it has grown gives the place it then takes as <see cref="Grown"/>.
/// </summary>
public sealed class UiAnchor : Component
{
    /// <summary>−1 keeps to the left or bottom edge, 1 to the right or top, 0 to the middle.</summary>
    public Vector2 Edge { get; set; }

    public Vector2 Home { get; set; }

    /// <summary>The place instead of <see cref="Home"/> whenever the screen is drawn larger than its reference layout.</summary>
    public Vector2? Grown { get; set; }

    /// <summary>How far from its home it was last moved: a move made since (a menu sliding away) is kept.</summary>
    private Vector2 moved;

    /// <summary>Anchors a rectangle where it now stands, moving to <paramref name="grown"/> (if given) once the screen grows.</summary>
    public static void To(GameObject rect, Vector2 edge, Vector2? grown = null)
    {
        var anchor = rect.AddComponent<UiAnchor>();
        anchor.Edge = edge;
        anchor.Home = new Vector2(rect.Transform.LocalPosition.X, rect.Transform.LocalPosition.Y);
        anchor.Grown = grown;
    }

    /// <summary>Keeps to its home from now on, grown or not: a screen's part that has lost the neighbour it stood beside when grown.</summary>
    public void StayHome()
    {
        Grown = null;
        var root = Transform;
        while (root.Parent is { } parent)
            root = parent;
        if (root.GameObject.GetComponent<Canvas>() is { } canvas)
            Place(canvas.Room);
    }

    private void Place(Vector2 room)
    {
        var place = room == Canvas.ReferenceSize ? Home : Grown ?? Home;
        var move = place - Home + (Edge * (room - Canvas.ReferenceSize) / 2);
        if (move == moved)
            return;
        Transform.LocalPosition += new Vector3(move - moved, 0);
        moved = move;
    }

    /// <summary>Places every anchored rectangle under <paramref name="root"/> for a room of <paramref name="room"/> reference pixels.</summary>
    internal static void PlaceAll(Transform root, Vector2 room)
    {
        for (var i = 0; i < root.children.Count; i++)
        {
            var child = root.children[i];
            if (child.GameObject.GetComponent<UiAnchor>() is { } anchor)
                anchor.Place(room);
            PlaceAll(child, room);
        }
    }
}
