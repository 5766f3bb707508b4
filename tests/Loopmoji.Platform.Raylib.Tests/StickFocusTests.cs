/*
 * Plays a row of stick readings into one StickFocus and compares the direction it gives for each.
 * The larger axis picks the direction, negative y is up, and the stick must come back near its
 * centre before it presses again: 0.4,-0.3 is not near enough, 0.1,0.1 is.
 */
using Loopmoji.Platform.Backends.Raylib;

namespace Loopmoji.Platform.Raylib.Tests;

public class StickFocusTests
{
    /// <summary>Readings in order, and the direction each presses ("-" for none).</summary>
    [Theory]
    [InlineData("0.9,0 0.9,0 0.9,0", "PadRight - -")]
    [InlineData("0,-0.9 0.4,-0.3 0,-0.9", "PadUp - -")]
    [InlineData("0,-0.9 0.1,0.1 0,-0.9", "PadUp - PadUp")]
    [InlineData("-0.5,0 -0.59,0.2 0.3,0.9", "- - PadDown")]
    [InlineData("0.7,0.8 0,0 -0.8,0.7", "PadDown - PadLeft")]
    public void The_stick_presses_a_direction_once_per_push(string readings, string pressed)
    {
        var stick = new StickFocus();

        // The query is lazy and the stick remembers earlier readings, so it must be enumerated
        // just once, which string.Join does below.
        var got = readings.Split(' ').Select(r => r.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).Select(r => stick.Read(r[0], r[1])?.ToString() ?? "-");

        Assert.Equal(pressed, string.Join(' ', got));
    }
}
