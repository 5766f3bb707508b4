/*
 * Turns moments into UTC text and back, the same under any system culture.
 */
using System.Globalization;

namespace Loopmoji.Platform.Services.Local;

/// <summary>How games.db stores a moment: round-trip text in UTC.</summary>
internal static class StoredValues
{
    public static string Stamp(DateTimeOffset at) => at.UtcDateTime.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Text without an offset is taken as UTC; with one, it is converted.
    /// </summary>
    public static bool TryParseStamp(string stamp, out DateTimeOffset at) =>
        DateTimeOffset.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out at);
}
