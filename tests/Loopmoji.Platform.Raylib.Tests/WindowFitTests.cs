/*
 * Checks the starting window size against several monitors, among them one reported as 0×0, which
 * leaves the wanted size alone.
 */
using Loopmoji.Platform.Backends.Raylib;

namespace Loopmoji.Platform.Raylib.Tests;

public class WindowFitTests
{
    /// <summary>
    /// On 800×600 the width is the limit: nine tenths of 800 is 720, and 720 × 9 / 16 = 405.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 800, 600, 720, 405)]
    [InlineData(1280, 720, 1366, 768, 1228, 691)]
    [InlineData(600, 1000, 1920, 1080, 583, 972)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    public void The_first_window_keeps_its_shape_and_fits_within_the_monitor_less_its_panels(int width, int height, int monitorWidth, int monitorHeight, int fitWidth, int fitHeight) =>
        Assert.Equal((fitWidth, fitHeight), WindowFit.Fit(width, height, monitorWidth, monitorHeight));
}
