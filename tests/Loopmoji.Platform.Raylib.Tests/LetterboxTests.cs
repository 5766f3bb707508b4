/*
 * Checks how a window's size becomes the box its frame is drawn in, and how a window position
 * becomes a frame position, by comparing Letterbox.Fit and ToFrame with sizes worked out by hand.
 */
using System.Numerics;
using Loopmoji.Platform.Backends.Raylib;

namespace Loopmoji.Platform.Raylib.Tests;

public class LetterboxTests
{
    // window width, height; the letterbox's left, top, width, height
    public static TheoryData<int, int, int, int, int, int> Windows => new()
    {
        { 1280, 720, 0, 0, 1280, 720 },
        { 800, 600, 0, 75, 800, 450 },
        { 405, 720, 0, 246, 405, 228 },
        { 2560, 1080, 320, 0, 1920, 1080 },
        { 1921, 1080, 0, 0, 1920, 1080 },
        { 0, 0, 0, 0, 1, 1 },
    };

    /// <summary>
    /// A 405 by 720 window limits the width: 405 * 9 / 16 is 227.8, rounded to 228, and half of the
    /// remaining 492 rows gives a top of 246. At 1921 by 1080 the one spare column halves to a left
    /// of 0, and an empty window still gets a box of 1 by 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_frame_is_the_largest_centred_16_by_9_box_and_the_pointer_is_measured_from_its_lower_left(int width, int height, int x, int y, int boxWidth, int boxHeight)
    {
        var box = Letterbox.Fit(width, height);

        Assert.Equal(new Letterbox(x, y, boxWidth, boxHeight), box);
        // Window y grows downwards and frame y upwards, so the box's bottom edge, Y + Height, must
        // map to 0.
        Assert.Equal(new Vector2(0, 0), box.ToFrame(new Vector2(box.X, box.Y + box.Height)));
        Assert.Equal(new Vector2(box.Width, box.Height), box.ToFrame(new Vector2(box.X + box.Width, box.Y)));
    }

    [Theory]
    [InlineData(600, 900, 0, 0, 600, 900)]
    [InlineData(800, 600, 0, 0, 800, 600)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]
    public void Asked_to_fill_tall_windows_a_window_narrower_than_16_by_9_is_all_frame_and_a_wider_one_keeps_its_bars(int width, int height, int x, int y, int boxWidth, int boxHeight) =>
        Assert.Equal(new Letterbox(x, y, boxWidth, boxHeight), Letterbox.Fit(width, height, fillTall: true));
}
