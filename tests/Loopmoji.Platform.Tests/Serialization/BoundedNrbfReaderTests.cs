/*
 * Checks that BoundedNrbfReader reads small .NET binary-format records and refuses everything else
 * with InvalidDataException. Good input comes from SingleMemberRecord.Encode; bad input is made by
 * cutting, splicing or changing those bytes, or from seeded random ones. ReadRoot takes a path, so
 * Read first writes the bytes to a file in the test's own folder. The separate outcomes matter:
 * bad content is invalid data, while an absent file stays a file error.
 */
using System.Formats.Nrbf;
using Loopmoji.Platform.Serialization;

namespace Loopmoji.Platform.Tests.Serialization;

public sealed class BoundedNrbfReaderTests : IDisposable
{
    /// <summary>
    /// The splices in Malformed count on this being ASCII and under 128 characters, so that its
    /// length takes one byte and equals Library.Length.
    /// </summary>
    private const string Library = "Loopmoji.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Both samples are shared by all the tests in the class, so tests slice or clone them and must
    /// not write into them.
    /// </summary>
    private static readonly byte[] score = SingleMemberRecord.Encode(Library, "Score", "highscore", 42);
    private static readonly byte[] skin = SingleMemberRecord.Encode(Library, "Skin", "spr", "b13");

    private readonly string folder = Directory.CreateTempSubdirectory("loopmoji-nrbf-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(0)]
    [InlineData(42)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Reads_back_an_integer_member(int value)
    {
        var root = Read(SingleMemberRecord.Encode(Library, "Score", "highscore", value));

        var record = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal("Score", record.TypeName.FullName);
        Assert.Equal("Loopmoji.Game", record.TypeName.AssemblyName?.Name);
        Assert.Equal(value, record.GetInt32("highscore"));
    }

    /// <summary>
    /// The cases cover plain ASCII, an empty text, characters of two and four UTF-8 bytes, and
    /// null, which must not come back as an empty text.
    /// </summary>
    [Theory]
    [InlineData("b13")]
    [InlineData("")]
    [InlineData("ñ😀")]
    [InlineData(null)]
    public void Reads_back_a_string_member(string? value)
    {
        var root = Read(SingleMemberRecord.Encode(Library, "Skin", "spr", value));

        var record = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal("Skin", record.TypeName.FullName);
        Assert.Equal(value, record.GetString("spr"));
    }

    [Fact]
    public void Reads_back_a_string_longer_than_one_length_byte()
    {
        // Each character takes two bytes in UTF-8, so the value is 40,000 bytes long and its
        // seven-bits-a-byte length prefix needs three bytes.
        var value = new string('é', 20000);

        var record = Assert.IsAssignableFrom<ClassRecord>(Read(SingleMemberRecord.Encode(Library, "Skin", "spr", value)));

        Assert.Equal(value, record.GetString("spr"));
    }

    public static TheoryData<string, byte[]> Truncations()
    {
        var data = new TheoryData<string, byte[]>();
        foreach (var (name, file) in new[] { ("score", score), ("skin", skin) })
        {
            // Each shorter length from 0 up is tried, so losing even the last byte must be
            // noticed.
            for (var length = 0; length < file.Length; length++)
                data.Add($"{name} cut to {length} bytes", file[..length]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Truncations))]
    public void Refuses_a_file_cut_short_anywhere(string name, byte[] bytes) => AssertRefused(name, bytes);

    public static TheoryData<string, byte[]> Malformed()
    {
        var header = Hex.Bytes("00 01 00 00 00 FF FF FF FF 01 00 00 00 00 00 00 00");
        // Slices that begin at 17 + 5 + 1 + Library.Length drop the header, five bytes, the length
        // byte and the library name, and so start at the class record. If the encoder's layout
        // changes, these offsets must change with it, or the cases no longer test what their names
        // say.
        var data = new TheoryData<string, byte[]>
        {
            { "library name length of two gigabytes", Hex.Concat(header, Hex.Bytes("0C 02 00 00 00 FF FF FF FF 07"), Hex.Short("Loopmoji")) },
            { "string value length of two gigabytes", Hex.Concat(skin[..^10], Hex.Bytes("06 03 00 00 00 FF FF FF FF 07 62 31 33 0B")) },
            { "length prefix longer than five bytes", Hex.Concat(header, Hex.Bytes("0C 02 00 00 00 FF FF FF FF FF FF 01")) },
            { "unknown record type", Hex.Concat(header, Hex.Bytes("2A 0B")) },
            { "no header", score[17..] },
            { "class before its library", Hex.Concat(header, score[(17 + 5 + 1 + Library.Length)..]) },
            { "invalid utf-8 in a name", Hex.Concat(header, Hex.Bytes("0C 02 00 00 00 02 C3 28"), score[(17 + 5 + 1 + Library.Length)..]) },
            { "text file", "highscore=42\n"u8.ToArray() },
        };
        // Fixed seeds give the same 16 to 128 bytes each run. The second variant puts a valid
        // header in front, so the noise gets past the header check.
        for (var seed = 1; seed <= 8; seed++)
        {
            var random = new byte[seed * 16];
            new Random(seed).NextBytes(random);
            data.Add($"random bytes, seed {seed}", random);
            data.Add($"header then random bytes, seed {seed}", Hex.Concat(header, random));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Refuses_malformed_bytes(string name, byte[] bytes) => AssertRefused(name, bytes);

    [Fact]
    public void A_changed_byte_anywhere_reads_or_is_refused_as_invalid_data()
    {
        // Failures are collected and not thrown at once, so one run lists each position and value
        // that let another exception out.
        var escaped = new List<string>();
        foreach (var original in new[] { score, skin })
        {
            for (var at = 0; at < original.Length; at++)
            {
                // The values include both extremes and both sides of the top bit, which is the
                // sign of a byte and the continuation flag in a length prefix.
                foreach (var value in new byte[] { 0x00, 0x01, 0x7F, 0x80, 0xFF })
                {
                    var bytes = (byte[])original.Clone();
                    bytes[at] = value;
                    var error = Record.Exception(() => Read(bytes));
                    // Reading without error is fine too: some changes only alter a value or a
                    // letter, and some write the byte that was already there.
                    if (error is not null and not InvalidDataException)
                        escaped.Add($"byte {at} = {value:X2}: {error.GetType().Name}");
                }
            }
        }
        Assert.Empty(escaped);
    }

    [Fact]
    public void Refuses_a_file_over_the_size_limit_even_if_it_starts_well()
    {
        // The record at the start is whole and only zeros follow. The next test reads such a file
        // at exactly the limit, so the one extra byte is what gets this refused.
        var bytes = new byte[BoundedNrbfReader.MaxBytes + 1];
        score.CopyTo(bytes, 0);

        Assert.Throws<InvalidDataException>(() => Read(bytes));
    }

    [Fact]
    public void Reads_a_file_of_exactly_the_size_limit()
    {
        var bytes = new byte[BoundedNrbfReader.MaxBytes];
        score.CopyTo(bytes, 0);

        Assert.IsAssignableFrom<ClassRecord>(Read(bytes));
    }

    [Fact]
    public void Reports_a_missing_file_as_a_file_error()
    {
        // ReadRoot is called directly, because Read would create the file first.
        Assert.Throws<FileNotFoundException>(() => BoundedNrbfReader.ReadRoot(Path.Combine(folder, "none")));
    }

    private void AssertRefused(string name, byte[] bytes)
    {
        // Catching the exception lets the message name the case, and a read that wrongly succeeds
        // is reported as such.
        var error = Record.Exception(() => Read(bytes));
        Assert.True(error is InvalidDataException, $"{name}: {error?.GetType().Name ?? "read without error"}");
    }

    private SerializationRecord Read(byte[] bytes)
    {
        var path = Path.Combine(folder, "record.darqu");
        File.WriteAllBytes(path, bytes);
        return BoundedNrbfReader.ReadRoot(path);
    }
}
