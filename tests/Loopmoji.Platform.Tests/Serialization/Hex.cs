using System.Text;

namespace Loopmoji.Platform.Tests.Serialization;

/// <summary>Byte fixtures written the way a hex dump reads: "05 01 00 00 00", quoted text as UTF-8.</summary>
internal static class Hex
{
    /// <summary>Bytes from space-separated hex pairs.</summary>
    public static byte[] Bytes(string pairs) => Convert.FromHexString(pairs.Replace(" ", ""));

    /// <summary>A length-prefixed string whose length fits in one byte.</summary>
    public static byte[] Short(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Assert.True(bytes.Length < 128);
        return [(byte)bytes.Length, .. bytes];
    }

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(part => part).ToArray();
}
