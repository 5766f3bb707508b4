using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The lollipop's colours for reduced motion: the hue wanders slowly around the sky's own,
/// and the background only ever eases towards a colour, so it never flashes.
/// </summary>
internal static class ColourDrift
{
    /// <summary>Of the hue circle per second of game time, either way.</summary>
    private const float HueSwing = 0.12f;
    private const float SwingSeconds = 6f;

    /// <summary>Of the remaining difference per frame: about a second to settle.</summary>
    private const float Ease = 0.05f;

    public static Color Hue(Color around, float time)
    {
        var (h, s, v) = around.ToHsv();
        return Color.FromHsv(h + (HueSwing * MathF.Sin(time * MathF.Tau / SwingSeconds)), s, v);
    }

    public static Color Towards(Color from, Color to) => new(
        from.r + ((to.r - from.r) * Ease),
        from.g + ((to.g - from.g) * Ease),
        from.b + ((to.b - from.b) * Ease),
        from.a + ((to.a - from.a) * Ease));
}
