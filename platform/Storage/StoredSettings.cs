namespace Loopmoji.Platform;

/// <summary>One world's stored integer settings and the file they are kept in (see <see cref="Settings"/>).</summary>
public sealed class StoredSettings
{
    internal readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);

    /// <summary>Entries that are not integers, as raw JSON: not used, written back as they were.</summary>
    internal readonly SortedDictionary<string, string> others = new(StringComparer.Ordinal);
    internal string? file;
    internal bool dirty;
}
