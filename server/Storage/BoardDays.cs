using System.Globalization;

namespace Loopmoji.Server.Storage;

/// <summary>The key of the daily board a moment belongs to: its UTC day.</summary>
public static class BoardDays
{
    public static string Key(DateTimeOffset at) => Key(DateOnly.FromDateTime(at.UtcDateTime));

    public static string Key(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
