using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>Where a point of the field shows in a world's frame, through its main camera: what a label beside a sprite needs.</summary>
public static class ScreenProjection
{
    /// <summary>The frame pixel (origin bottom-left, y up) of <paramref name="point"/>; false behind the camera or with none.</summary>
    public static bool TryProject(World world, Vector3 point, out Vector2 pixel)
    {
        pixel = default;
        if (world.MainCamera is not { } camera)
            return false;
        var view = Vector3.Transform(point - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        if (view.Z <= 0.01f)
            return false;
        var size = world.ScreenSize;
        var halfHeight = view.Z * MathF.Tan(camera.FieldOfViewFor(size.Y > 0 ? size.X / size.Y : 0) * MathF.PI / 360f);
        var pixelsPerUnit = size.Y / 2 / halfHeight;
        pixel = (size / 2) + (new Vector2(view.X, view.Y) * pixelsPerUnit);
        return true;
    }

    /// <summary>
    /// The same point in reference pixels from the centre of a root canvas fitted to the
    /// world's frame: the local position of an overlay's element drawn there.
    /// </summary>
    public static bool TryProjectToCanvas(World world, Vector3 point, out Vector2 reference)
    {
        reference = default;
        if (!TryProject(world, point, out var pixel))
            return false;
        var size = world.ScreenSize;
        var scale = MathF.Min(size.X / Canvas.ReferenceSize.X, size.Y / Canvas.ReferenceSize.Y);
        reference = (pixel - (size / 2)) / scale;
        return true;
    }
}
