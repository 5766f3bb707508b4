using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>A box in the object's plane, sized in local units and turned with the object.</summary>
public sealed class BoxCollider2D : Component
{
    internal long id;
    internal Body2D? body;
    internal Vector2 previousCenter;
    internal bool hasPrevious;

    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>The box in world space now.</summary>
    public OrientedBox WorldBox()
    {
        var t = Transform;
        var center = t.TransformPoint(new Vector3(Offset, 0));
        var scale = t.LossyScale;
        var half = new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y)) / 2;
        var right = t.Right;
        var axis = new Vector2(right.X, right.Y);
        axis = axis.LengthSquared() > 0 ? Vector2.Normalize(axis) : Vector2.UnitX;
        return new OrientedBox(new Vector2(center.X, center.Y), half, axis);
    }

    internal override void OnCloned(Component source)
    {
        id = 0;
        body = null;
        hasPrevious = false;
    }
}
