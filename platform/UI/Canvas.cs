using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>
/// Root of a screen-space UI laid out against a 1920×1080 reference and letterboxed into
/// the window. The engine poses the root so that world positions below it are screen
/// pixels, origin bottom-left, y up: the coordinates of the pointer and of touches.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    public int SortOrder { get; set; }

    /// <summary>Poses the root for a window of <paramref name="screen"/> pixels.</summary>
    public void Fit(Vector2 screen)
    {
        var scale = MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y);
        Transform.LocalPosition = new Vector3(screen.X / 2, screen.Y / 2, 0);
        Transform.LocalScale = new Vector3(scale, scale, 1);
        Transform.LocalRotation = Quaternion.Identity;
    }
}
