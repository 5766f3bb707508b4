/*
 * Checks the exact bytes that SingleMemberRecord.Encode writes for a record with one member,
 * holding a number, a string or null. Files pairs Encode's output with bytes put together by hand
 * through Hex, and one theory compares the two whole. The other two theories look just at the end
 * of the output, to pin how a string's length is written for multi-byte characters and for texts
 * of 127 characters and more.
 */
using System.Text;
using Loopmoji.Platform.Serialization;

namespace Loopmoji.Platform.Tests.Serialization;

public class SingleMemberRecordTests
{
    private const string Library = "Loopmoji.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// The Files cases share this opening, which names the library. Library is 68 bytes long, so
    /// its length fits the single byte that Hex.Short allows.
    /// </summary>
    private static readonly byte[] headerAndLibrary = Hex.Concat(
        Hex.Bytes("00 01 00 00 00 FF FF FF FF 01 00 00 00 00 00 00 00"),
        Hex.Bytes("0C 02 00 00 00"),
        Hex.Short(Library));

    /// <summary>
    /// Numbers are stored low byte first: 42 ends as 2A 00 00 00 and -2 as FE FF FF FF. Names carry
    /// their length in front, so "Score" is 05 53 63 6F 72 65. A null string puts 0A where the
    /// string's bytes would stand.
    /// </summary>
    public static TheoryData<string, byte[], byte[]> Files => new()
    {
        {
            "score 42",
            SingleMemberRecord.Encode(Library, "Score", "highscore", 42),
            Hex.Concat(
                headerAndLibrary,
                Hex.Bytes("05 01 00 00 00 05 53 63 6F 72 65 01 00 00 00"),
                Hex.Bytes("09 68 69 67 68 73 63 6F 72 65 00 08 02 00 00 00"),
                Hex.Bytes("2A 00 00 00 0B"))
        },
        {
            "skin b13",
            SingleMemberRecord.Encode(Library, "Skin", "spr", "b13"),
            Hex.Concat(
                headerAndLibrary,
                Hex.Bytes("05 01 00 00 00 04 53 6B 69 6E 01 00 00 00 03 73 70 72 01 02 00 00 00"),
                Hex.Bytes("06 03 00 00 00 03 62 31 33 0B"))
        },
        {
            "skin without name",
            SingleMemberRecord.Encode(Library, "Skin", "spr", null),
            Hex.Concat(
                headerAndLibrary,
                Hex.Bytes("05 01 00 00 00 04 53 6B 69 6E 01 00 00 00 03 73 70 72 01 02 00 00 00"),
                Hex.Bytes("0A 0B"))
        },
        {
            "negative score",
            SingleMemberRecord.Encode(Library, "Score", "highscore", -2),
            Hex.Concat(
                headerAndLibrary,
                Hex.Bytes("05 01 00 00 00 05 53 63 6F 72 65 01 00 00 00"),
                Hex.Bytes("09 68 69 67 68 73 63 6F 72 65 00 08 02 00 00 00"),
                Hex.Bytes("FE FF FF FF 0B"))
        },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Writes_exactly_the_record_sequence(string name, byte[] written, byte[] expected)
    {
        // SequenceEqual yields just a bool, so the message carries the case name and the written
        // bytes in hex.
        Assert.True(expected.SequenceEqual(written), $"{name}: {Convert.ToHexString(written)}");
    }

    /// <summary>
    /// The prefix counts bytes, not chars: "é" is one char but two bytes, and the emoji is two
    /// chars but four bytes. An empty string still gets its own entry with length 00, unlike null.
    /// </summary>
    [Theory]
    [InlineData("b13", "03")]
    [InlineData("é", "02")]
    [InlineData("😀", "04")]
    [InlineData("", "00")]
    public void String_length_counts_utf8_bytes(string text, string prefix)
    {
        var written = SingleMemberRecord.Encode(Library, "Skin", "spr", text);

        var expectedTail = Hex.Concat(Hex.Bytes("06 03 00 00 00"), Hex.Bytes(prefix), Encoding.UTF8.GetBytes(text), Hex.Bytes("0B"));
        Assert.Equal(expectedTail, written[^expectedTail.Length..]);
    }

    /// <summary>
    /// Seven bits go into each byte, lowest first, and the high bit says that more follow. 300 is 2
    /// * 128 + 44, so it becomes 2C with the high bit set, AC, then 02.
    /// </summary>
    [Theory]
    [InlineData(127, "7F")]
    [InlineData(128, "80 01")]
    [InlineData(300, "AC 02")]
    [InlineData(16384, "80 80 01")]
    public void Long_strings_take_a_seven_bit_encoded_length(int length, string prefix)
    {
        var text = new string('x', length);

        var written = SingleMemberRecord.Encode(Library, "Skin", "spr", text);

        // Counts back from the end: one closing byte, then the text at one byte per 'x', then the
        // prefix.
        var start = written.Length - 1 - length - Hex.Bytes(prefix).Length;
        Assert.Equal(Hex.Bytes(prefix), written[start..(written.Length - 1 - length)]);
    }
}
