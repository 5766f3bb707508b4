using System.Globalization;

namespace Loopmoji.Server.Storage;

/// <summary>The key of the daily board a moment belongs to: its UTC day.</summary>
public static class BoardDays
{
    public static string Key(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
