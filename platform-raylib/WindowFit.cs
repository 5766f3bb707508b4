namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// The first window's size on a monitor: the stored or default size when it fits, else the
/// largest one of the same shape that does. Raylib does not tell the work area (the monitor
/// less its panels), so a margin of a tenth of each side stands for it.
/// </summary>
public static class WindowFit
{
    public const float WorkShare = 0.9f;

    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return (width, height);
        var maxWidth = (int)(monitorWidth * WorkShare);
        var maxHeight = (int)(monitorHeight * WorkShare);
        if (width <= maxWidth && height <= maxHeight)
            return (width, height);
        var scale = Math.Min(maxWidth / (double)width, maxHeight / (double)height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }
}
