namespace Loopmoji.Platform;

/// <summary>One world's stored integer settings and the file they are kept in (see <see cref="Settings"/>).</summary>
public sealed class StoredSettings
{
    internal readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    internal string? file;
    internal bool dirty;
}
