using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>
/// Root of a screen-space UI laid out against a 1920×1080 reference and letterboxed into
/// the window. The engine poses the root so that world positions below it are screen
/// pixels, origin bottom-left, y up: the coordinates of the pointer and of touches.
/// </summary>
/// <remarks>
/// The player's interface scale enlarges a screen about the window's centre, as far as the
/// room its layout needs (<see cref="LeastRoom"/>) still fits the letterbox; the room left
/// (<see cref="Room"/>) is what the anchored rectangles (<see cref="UiAnchor"/>) keep to.
/// </remarks>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    private Vector2 anchoredFor;

    public int SortOrder { get; set; }

    /// <summary>The reference pixels round the centre this screen's layout needs: the whole reference, unless it is laid out to grow.</summary>
    public Vector2 LeastRoom { get; set; } = ReferenceSize;

    /// <summary>The reference pixels round the centre that the window shows of this screen at its scale.</summary>
    public Vector2 Room { get; private set; } = ReferenceSize;

    /// <summary>Poses the root for a window of <paramref name="screen"/> pixels at the player's <paramref name="interfaceScale"/> (1 to 2).</summary>
    public void Fit(Vector2 screen, float interfaceScale = 1)
    {
        var grows = Growth(interfaceScale);
        var scale = MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y) * grows;
        Transform.LocalPosition = new Vector3(screen.X / 2, screen.Y / 2, 0);
        Transform.LocalScale = new Vector3(scale, scale, 1);
        Transform.LocalRotation = Quaternion.Identity;
        Room = ReferenceSize / grows;
        if (Room == anchoredFor)
            return;
        anchoredFor = Room;
        UiAnchor.PlaceAll(Transform, Room);
    }

    /// <summary>How much larger than the reference layout the screen is drawn: the scale asked for, as far as the room allows.</summary>
    public float Growth(float interfaceScale)
    {
        var most = MathF.Min(ReferenceSize.X / LeastRoom.X, ReferenceSize.Y / LeastRoom.Y);
        return MathF.Max(1, MathF.Min(interfaceScale, most));
    }
}
