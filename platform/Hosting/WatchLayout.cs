using System.Numerics;

namespace Loopmoji.Platform;

/// <summary>
/// How a watched run shares the window with its controls: the run's screen, whole and at its
/// own shape, above a bar along the bottom that holds the controls, so that nothing of the
/// controls lies over the run.
/// </summary>
public static class WatchLayout
{
    /// <summary>The share of the frame's height the controls' bar takes.</summary>
    public const float BarShare = 0.14f;

    /// <summary>The bar's height on the 1920×1080 reference the controls are laid out on.</summary>
    public const float BarHeight = 1080 * BarShare;

    /// <summary>Behind the bar and beside the run's screen.</summary>
    public static readonly Color Backdrop = new(0.07f, 0.08f, 0.12f, 1f);

    /// <summary>Where the run's screen is drawn in a frame of <paramref name="frame"/> pixels: bottom-left corner and size, centred above the bar.</summary>
    public static (Vector2 Origin, Vector2 Size) RunArea(Vector2 frame)
    {
        var height = frame.Y * (1 - BarShare);
        var width = frame.Y > 0 ? height * frame.X / frame.Y : 0;
        return (new Vector2((frame.X - width) / 2, frame.Y - height), new Vector2(width, height));
    }
}
