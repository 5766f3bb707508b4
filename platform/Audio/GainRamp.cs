namespace Loopmoji.Platform;

/// <summary>A gain moving in a straight line from one level to another over a time (a fade).</summary>
public struct GainRamp
{
    private float from;
    private float to;
    private float seconds;
    private float elapsed;

    /// <summary>A ramp that has already arrived at <paramref name="level"/>.</summary>
    public static GainRamp At(float level) => new() { from = level, to = level };

    public static GainRamp Between(float from, float to, float seconds) =>
        new() { from = from, to = to, seconds = Math.Max(seconds, 0f) };

    public readonly float Value => Done ? to : from + ((to - from) * (elapsed / seconds));

    public readonly bool Done => elapsed >= seconds;

    /// <summary>How far along the ramp is, 0 to 1.</summary>
    public readonly float Progress => Done ? 1f : elapsed / seconds;

    public void Advance(float dt) => elapsed = Math.Min(seconds, elapsed + Math.Max(dt, 0f));
}
