using System.Buffers;
using System.Text;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// Pads the window's built-in mappings do not know: a copy of the community SDL game controller
/// database (gamecontrollerdb.txt) that the player puts in the data folder adds its mappings for
/// this system. The file is read whole, so its size is bounded; lines that are not mappings are skipped.
/// </summary>
public static class PadMappings
{
    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>Today's database is about half a megabyte.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    // GLFW reads a mapping into a buffer of 1,024 bytes and skips longer lines.
    private const int MaxLineLength = 1023;
    private const int GuidLength = 32;
    private static readonly SearchValues<char> hexDigits = SearchValues.Create("0123456789abcdefABCDEF");

    /// <summary>What a file's lines hold for one system: its mappings, and how many lines were neither mappings nor comments.</summary>
    public readonly record struct Lines(IReadOnlyList<string> Mappings, int Skipped);

    /// <summary>Gives raylib the mappings of the folder's file for this system; returns how many (0 without a file).</summary>
    public static int Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (Read(path) is not { } text)
            return 0;
        var lines = Sort(text.Split('\n'), SystemName());
        if (lines.Skipped > 0)
            Log.Error($"{path}: {lines.Skipped} lines are not pad mappings and were skipped");
        if (lines.Mappings.Count == 0)
        {
            Log.Info($"{path} holds no pad mappings for {SystemName()}");
            return 0;
        }
        if (Rl.SetGamepadMappings(string.Join('\n', lines.Mappings)) == 0)
        {
            Log.Error($"{path}: the pad mappings were not taken");
            return 0;
        }
        Log.Info($"Read {lines.Mappings.Count} pad mapping{(lines.Mappings.Count == 1 ? "" : "s")} from {path}");
        return lines.Mappings.Count;
    }

    /// <summary>The lines that map a pad on <paramref name="system"/>; mappings for other systems count as neither.</summary>
    public static Lines Sort(IEnumerable<string> lines, string system)
    {
        var mappings = new List<string>();
        var skipped = 0;
        var platform = $"platform:{system},";
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            if (!IsMapping(line))
                skipped++;
            else if ((line.EndsWith(',') ? line : line + ",").Contains(platform, StringComparison.Ordinal))
                mappings.Add(line);
        }
        return new Lines(mappings, skipped);
    }

    /// <summary>A GUID of 32 hex digits, a name, then name:value fields, within GLFW's line length.</summary>
    private static bool IsMapping(string line)
    {
        if (line.Length > MaxLineLength || line.Length <= GuidLength + 2 || line[GuidLength] != ',')
            return false;
        if (line.AsSpan(0, GuidLength).ContainsAnyExcept(hexDigits))
            return false;
        var nameEnd = line.IndexOf(',', GuidLength + 1);
        return nameEnd > GuidLength + 1 && line.IndexOf(':', nameEnd) > nameEnd;
    }

    private static string? Read(string path)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            using var file = File.OpenRead(path);
            if (file.Length > MaxBytes)
            {
                Log.Error($"{path} is larger than {MaxBytes / (1024 * 1024)} MB: no pad mappings were read from it");
                return null;
            }
            // Only as much as was measured, should the file grow meanwhile.
            var bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            return Encoding.UTF8.GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be read ({e.Message}): no pad mappings were read from it");
            return null;
        }
    }

    /// <summary>The name the database gives this system in its platform field.</summary>
    private static string SystemName() =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "Mac OS X" : "Linux";
}
