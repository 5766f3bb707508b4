/*
 * Supplies file contents for the save tests in two ways. The literal hex arrays build on one
 * another from Header up and pin the format independently of the writer. Record goes through
 * SingleMemberRecord instead, so a test can vary the class, member, value or library name.
 */
using System.Text;
using Loopmoji.Platform.Serialization;

namespace Loopmoji.Game.Tests.Persist;

/// <summary>Save file contents for the tests, spelled out as bytes or written by the record writer.</summary>
internal static class SaveBytes
{
    public const string Library = "Loopmoji.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static readonly byte[] Header = Hex("00 01 00 00 00 FF FF FF FF 01 00 00 00 00 00 00 00");

    /// <summary>
    /// Static fields initialise from top to bottom, so this must stay below Header and above the
    /// records that spread it. The hex part is a literal and does not follow Library when that
    /// changes.
    /// </summary>
    public static readonly byte[] HeaderAndLibrary = [.. Header, .. Hex("0C 02 00 00 00 44"), .. Encoding.ASCII.GetBytes(Library)];

    public static readonly byte[] Score42 =
    [
        .. HeaderAndLibrary,
        .. Hex("05 01 00 00 00 05 53 63 6F 72 65 01 00 00 00"),
        .. Hex("09 68 69 67 68 73 63 6F 72 65 00 08 02 00 00 00"),
        .. Hex("2A 00 00 00 0B"),
    ];

    public static readonly byte[] SkinB13 =
    [
        .. HeaderAndLibrary,
        .. Hex("05 01 00 00 00 04 53 6B 69 6E 01 00 00 00 03 73 70 72 01 02 00 00 00"),
        .. Hex("06 03 00 00 00 03 62 31 33 0B"),
    ];

    public static readonly byte[] SkinWithoutName =
    [
        .. HeaderAndLibrary,
        .. Hex("05 01 00 00 00 04 53 6B 69 6E 01 00 00 00 03 73 70 72 01 02 00 00 00"),
        .. Hex("0A 0B"),
    ];

    public static byte[] Record(string className, string member, int value, string library = Library) =>
        SingleMemberRecord.Encode(library, className, member, value);

    public static byte[] Record(string className, string member, string? value, string library = Library) =>
        SingleMemberRecord.Encode(library, className, member, value);

    /// <summary>
    /// Strips the spaces first because FromHexString rejects them; an odd digit count or a non-hex
    /// character throws FormatException.
    /// </summary>
    public static byte[] Hex(string pairs) => Convert.FromHexString(pairs.Replace(" ", ""));

    public static byte[] Random(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
