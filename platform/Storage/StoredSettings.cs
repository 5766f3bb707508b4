namespace Loopmoji.Platform;

/// <summary>One world's stored settings and the file they are kept in (see <see cref="Settings"/>): integers, and a few short texts.</summary>
public sealed class StoredSettings
{
    /// <summary>Longer texts are not settings; a file holding one is cut, not refused.</summary>
    public const int MaxTextLength = 64;

    internal readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    internal readonly SortedDictionary<string, string> texts = new(StringComparer.Ordinal);

    /// <summary>Entries that are neither integers nor texts, as raw JSON: not used, written back as they were.</summary>
    internal readonly SortedDictionary<string, string> others = new(StringComparer.Ordinal);
    internal string? file;
    internal bool dirty;

    /// <summary>Hears every integer that changes: the world's inputs record those changed from outside its steps.</summary>
    internal Action<string, int>? IntChanged { get; set; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value)
            return;
        values[key] = value;
        texts.Remove(key);
        others.Remove(key);
        dirty = true;
        IntChanged?.Invoke(key, value);
    }

    public string? GetText(string key) => texts.GetValueOrDefault(key);

    public void SetText(string key, string value)
    {
        if (value.Length > MaxTextLength)
            value = value[..MaxTextLength];
        if (texts.TryGetValue(key, out var old) && old == value)
            return;
        texts[key] = value;
        values.Remove(key);
        others.Remove(key);
        dirty = true;
    }

    internal void Clear()
    {
        values.Clear();
        texts.Clear();
        others.Clear();
    }
}
