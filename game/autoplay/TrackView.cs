using System.Numerics;

namespace Loopmoji.Game.Autoplay;

/// <summary>
/// Where something lies as the player sees the track: how far along the loop (clockwise
/// from the top-left corner, 32 units round), how far outside its nearest line, and
/// which line that is (0 top, 1 right, 2 bottom, 3 left).
/// </summary>
public static class TrackView
{
    public const float HalfWidth = 5.5f;
    public const float HalfHeight = 2.5f;
    public const float Loop = (4 * HalfWidth) + (4 * HalfHeight);

    public static (float Along, float Outward, int Leg) Locate(Vector3 p)
    {
        var cx = Math.Clamp(p.X, -HalfWidth, HalfWidth);
        var cy = Math.Clamp(p.Y, -HalfHeight, HalfHeight);
        var top = Squared(p.X - cx, p.Y - HalfHeight);
        var right = Squared(p.X - HalfWidth, p.Y - cy);
        var bottom = Squared(p.X - cx, p.Y + HalfHeight);
        var left = Squared(p.X + HalfWidth, p.Y - cy);
        var nearest = MathF.Min(MathF.Min(top, right), MathF.Min(bottom, left));
        if (nearest == top)
            return (cx + HalfWidth, p.Y - HalfHeight, 0);
        if (nearest == right)
            return ((2 * HalfWidth) + (HalfHeight - cy), p.X - HalfWidth, 1);
        if (nearest == bottom)
            return ((2 * HalfWidth) + (2 * HalfHeight) + (HalfWidth - cx), -HalfHeight - p.Y, 2);
        return ((4 * HalfWidth) + (2 * HalfHeight) + (cy + HalfHeight), -HalfWidth - p.X, 3);
    }

    /// <summary>Near a corner, where the emoji turns (and overshoots a little) and no jump begins.</summary>
    public static bool AtCorner(Vector3 p) => MathF.Abs(p.X) >= HalfWidth - 1 && MathF.Abs(p.Y) >= HalfHeight - 1;

    /// <summary>Distance ahead along the loop, from 0 up to one lap.</summary>
    public static float Ahead(float from, float to)
    {
        var d = (to - from) % Loop;
        return d < 0 ? d + Loop : d;
    }

    private static float Squared(float x, float y) => (x * x) + (y * y);
}
