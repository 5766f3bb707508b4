using System.Text.Json;

namespace Loopmoji.Platform;

/// <summary>
/// Stored integer settings: a JSON object of integers in "settings.json" in the data folder,
/// written atomically when asked and at exit. Entries that are not integers are not used
/// but written back as they were. A damaged file is kept aside and the game starts from
/// defaults.
/// </summary>
public static class Settings
{
    private static readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private static readonly SortedDictionary<string, string> others = new(StringComparer.Ordinal);
    private static string? file;
    private static bool dirty;

    public static string? FilePath => file;

    public static bool IsDirty => dirty;

    public static void Load(string path)
    {
        file = path;
        values.Clear();
        others.Clear();
        dirty = false;
        if (!File.Exists(path))
            return;
        try
        {
            var info = new FileInfo(path);
            // A named pipe or a device would block or never end; they, like an empty file, report no length.
            if (info.Length == 0)
                throw new InvalidDataException("settings file is empty, or not a regular file");
            if (info.Length > 1 << 20)
                throw new InvalidDataException("settings file is larger than 1 MiB");
            using var doc = JsonDocument.Parse(WithoutByteOrderMark(File.ReadAllBytes(path)));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("settings file does not hold a JSON object");
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var number))
                {
                    values[property.Name] = number;
                    others.Remove(property.Name);
                }
                else
                {
                    Log.Error($"Setting \"{property.Name}\" is not an integer; not used, kept in the file as it is");
                    others[property.Name] = property.Value.GetRawText();
                    values.Remove(property.Name);
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            var kept = DamagedFiles.KeepAside(path);
            Log.Error($"Settings file could not be read ({e.Message}); kept as {Path.GetFileName(kept)}, using defaults");
            values.Clear();
            others.Clear();
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public static bool HasKey(string key) => values.ContainsKey(key);

    public static void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value)
            return;
        values[key] = value;
        others.Remove(key);
        dirty = true;
    }

    /// <summary>Writes the file if anything changed since the last save.</summary>
    public static void Save()
    {
        if (!dirty || file is null)
            return;
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in values)
                    writer.WriteNumber(key, value);
                foreach (var (key, raw) in others)
                {
                    writer.WritePropertyName(key);
                    writer.WriteRawValue(raw, skipInputValidation: true);
                }
                writer.WriteEndObject();
            }
            AtomicFile.Write(file, buffer.ToArray());
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved: {e.Message}");
        }
    }

    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;

    /// <summary>Forgets everything (tests).</summary>
    public static void Reset()
    {
        values.Clear();
        others.Clear();
        file = null;
        dirty = false;
    }
}
