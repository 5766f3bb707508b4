using System.Numerics;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// Where the game's 16:9 frame sits in the window: as large as fits, centred, with black
/// bars on the other two sides; or, for a window narrower than 16:9 when the player asks,
/// the whole window. Top-left origin, window pixels.
/// </summary>
internal readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    private const int AspectWidth = 16;
    private const int AspectHeight = 9;

    public static Letterbox Fit(int windowWidth, int windowHeight, bool fillTall = false)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (fillTall && (long)windowWidth * AspectHeight < (long)windowHeight * AspectWidth)
            return new Letterbox(0, 0, windowWidth, windowHeight);
        var width = Math.Min(windowWidth, (int)Math.Round(windowHeight * (double)AspectWidth / AspectHeight));
        var height = Math.Min(windowHeight, (int)Math.Round(windowWidth * (double)AspectHeight / AspectWidth));
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        return new Letterbox((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>A window pixel (top-left origin) in frame pixels with the engine's bottom-left origin.</summary>
    public Vector2 ToFrame(Vector2 window) => new(window.X - X, Y + Height - window.Y);
}
