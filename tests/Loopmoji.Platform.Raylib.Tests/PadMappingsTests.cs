/*
 * Feeds small made-up controller databases to PadMappings.Sort and counts what comes out. A line
 * ends up as a mapping for the named system, as damage, or as neither, and the two expected
 * numbers in each case tell these apart.
 */
using Loopmoji.Platform.Backends.Raylib;

namespace Loopmoji.Platform.Raylib.Tests;

/// <summary>Which lines of a controller database reach raylib, and which count as damage.</summary>
public sealed class PadMappingsTests
{
    /// <summary>
    /// Has 32 hexadecimal digits; the damage cases below break it by cutting one off or by putting
    /// an X among them.
    /// </summary>
    private const string Guid = "03000000de2800000112000001000000";

    /// <summary>
    /// Comments, blank lines and well-formed lines for another system add to neither count. The
    /// platform must match whole, so Linuxish is not Linux, but the comma after it is optional.
    /// </summary>
    public static TheoryData<string, int, int> Cases => new()
    {
        // file's lines, mappings for Linux, lines skipped as damage
        { $"{Guid},Made-up Pad,a:b0,b:b1,platform:Linux,", 1, 0 },
        { $"{Guid},Made-up Pad,a:b0,platform:Linux", 1, 0 },
        { $"{Guid},Made-up Pad,a:b0,platform:Windows,", 0, 0 },
        { $"{Guid},Made-up Pad,a:b0,platform:Linuxish,", 0, 0 },
        { "# Game Controller DB\n\n   \n#03000000,comment", 0, 0 },
        { $"{Guid},Made-up Pad,a:b0,platform:Linux,\r\n{Guid},Other Pad,a:b1,platform:Linux,\r\n", 2, 0 },
        { $"0300000Xde2800000112000001000000,Bad Digit,a:b0,platform:Linux,", 0, 1 },
        { $"{Guid[..31]},Short Guid,a:b0,platform:Linux,", 0, 1 },
        { $"{Guid},,a:b0,platform:Linux,", 0, 1 },
        { $"{Guid},No Fields", 0, 1 },
        { $"{Guid},Too Long,a:b0,{new string('x', 1000)}:b1,platform:Linux,", 0, 1 },
        { "\u0001\u00ff binary junk\nPK\u0003\u0004", 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_well_formed_lines_for_this_system_are_mappings(string file, int mappings, int skipped)
    {
        // Splitting on the line feed alone leaves a carriage return on lines from a Windows-style
        // file, and Sort has to cope with it.
        var lines = PadMappings.Sort(file.Split('\n'), "Linux");

        Assert.Equal(mappings, lines.Mappings.Count);
        Assert.Equal(skipped, lines.Skipped);
    }
}
