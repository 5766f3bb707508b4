using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>A rectangle with a centre, half extents and the direction of its local x axis.</summary>
public readonly record struct OrientedBox(Vector2 Center, Vector2 HalfExtents, Vector2 AxisX)
{
    public Vector2 AxisY => new(-AxisX.Y, AxisX.X);

    /// <summary>Separating-axis test on the four face normals; touching edges count as overlap.</summary>
    public static bool Overlap(in OrientedBox a, in OrientedBox b)
    {
        var d = b.Center - a.Center;
        var reach = a.HalfExtents.Length() + b.HalfExtents.Length();
        if (d.LengthSquared() > reach * reach)
            return false;
        return !Separated(a.AxisX, a, b, d) && !Separated(a.AxisY, a, b, d)
            && !Separated(b.AxisX, a, b, d) && !Separated(b.AxisY, a, b, d);
    }

    /// <summary>The box that covers this one moved from <paramref name="from"/> to its centre.</summary>
    public OrientedBox SweptFrom(Vector2 from)
    {
        var travel = Center - from;
        var length = travel.Length();
        if (length < 1e-6f)
            return this;
        var dir = travel / length;
        // Extents of this box along and across the direction of travel.
        var along = (MathF.Abs(Vector2.Dot(AxisX, dir)) * HalfExtents.X) + (MathF.Abs(Vector2.Dot(AxisY, dir)) * HalfExtents.Y);
        var normal = new Vector2(-dir.Y, dir.X);
        var across = (MathF.Abs(Vector2.Dot(AxisX, normal)) * HalfExtents.X) + (MathF.Abs(Vector2.Dot(AxisY, normal)) * HalfExtents.Y);
        return new OrientedBox((from + Center) / 2, new Vector2(along + (length / 2), across), dir);
    }

    private static float Radius(in OrientedBox box, Vector2 axis) =>
        (MathF.Abs(Vector2.Dot(box.AxisX, axis)) * box.HalfExtents.X) + (MathF.Abs(Vector2.Dot(box.AxisY, axis)) * box.HalfExtents.Y);

    private static bool Separated(Vector2 axis, in OrientedBox a, in OrientedBox b, Vector2 d) =>
        MathF.Abs(Vector2.Dot(d, axis)) > Radius(a, axis) + Radius(b, axis);
}
