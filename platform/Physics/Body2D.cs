using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>A 2D body: moves its object by its velocity in physics steps. Contacts need a body on at least one side.</summary>
public sealed class Body2D : Component
{
    public Vector2 Velocity { get; set; }
}
