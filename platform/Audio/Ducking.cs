namespace Loopmoji.Platform;

/// <summary>
/// Lowers a source under another sound: down to a level quickly, held there, then back up
/// gently. Ducking again while ducked starts over from the current gain.
/// </summary>
public struct Ducking
{
    public const float DownSeconds = 0.08f;
    public const float UpSeconds = 0.6f;

    private GainRamp down;
    private GainRamp up;
    private float hold;
    private bool active;

    public readonly float Gain => !active ? 1f : !down.Done || hold > 0 ? down.Value : up.Value;

    public void Start(float level, float holdSeconds)
    {
        var level01 = Math.Clamp(level, 0f, 1f);
        down = GainRamp.Between(Gain, level01, DownSeconds);
        up = GainRamp.Between(level01, 1f, UpSeconds);
        hold = Math.Max(holdSeconds, 0f);
        active = true;
    }

    /// <summary>Moves on by <paramref name="dt"/>, through as many of the three phases as it covers.</summary>
    public void Advance(float dt)
    {
        if (!active)
            return;
        var left = Math.Max(dt, 0f);
        var downLeft = (1f - down.Progress) * DownSeconds;
        down.Advance(left);
        left -= Math.Min(left, downLeft);
        var held = Math.Min(left, hold);
        hold -= held;
        left -= held;
        if (hold > 0)
            return;
        up.Advance(left);
        active = !up.Done;
    }
}
