using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>
/// A short clip: scale and roll relative to the pose when it began, an optional tint and
/// sprite frames, over <see cref="Duration"/> seconds of game time. A ping-pong clip goes
/// to its peak and back; any other holds its last frame.
/// </summary>
public sealed class AnimationClip
{
    public required string Name { get; init; }

    public float Duration { get; init; } = 0.3f;

    public Vector3 ScaleTo { get; init; } = Vector3.One;

    public float RollTo { get; init; }

    /// <summary>Red, green and blue to blend the renderer's tint towards; alpha stays the game's.</summary>
    public Color? TintTo { get; init; }

    public Sprite[]? Frames { get; init; }

    public bool PingPong { get; init; }
}
