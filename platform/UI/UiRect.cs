using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>
/// A UI rectangle: its centre is the transform's local position (reference pixels from the
/// parent's centre), with a size, the transform's local scale and rotation.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>A child (a template's, or a live object's) holding a rectangle at a place relative to the parent's centre.</summary>
    public static GameObject CreateChild(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = Templates.CreateChild(parent, name);
        obj.Transform.LocalPosition = new Vector3(position, 0);
        obj.AddComponent<UiRect>().Size = size;
        return obj;
    }

    public Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>Whether a screen point (bottom-left origin) lies inside the rotated, scaled rectangle.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse))
            return false;
        var local = Vector3.Transform(new Vector3(screenPoint, 0), inverse);
        return MathF.Abs(local.X) <= Size.X / 2 && MathF.Abs(local.Y) <= Size.Y / 2;
    }
}
