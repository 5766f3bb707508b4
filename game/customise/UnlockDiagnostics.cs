using System.Globalization;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The catalogue's unlock flags 1 to 26, one debug line each ("3 = True"), built once so frames do not allocate.</summary>
internal static class UnlockDiagnostics
{
    private const int Count = 26;

    private static readonly string[] freeLines = Lines("True");
    private static readonly string[] lockedLines = Lines("False");

    public static void Write(bool[] flags)
    {
        if (!Log.IsDebugEnabled)
            return;
        for (var k = 1; k <= Count; k++)
            Log.Debug(flags[k] ? freeLines[k] : lockedLines[k]);
    }

    private static string[] Lines(string flag)
    {
        var lines = new string[Count + 1];
        for (var k = 1; k <= Count; k++)
            lines[k] = k.ToString(CultureInfo.InvariantCulture) + " = " + flag;
        return lines;
    }
}
