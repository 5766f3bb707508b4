using System.Text.Json;

namespace Loopmoji.Platform;

/// <summary>
/// Stored settings: a JSON object of integers and short texts in "settings.json" in the data
/// folder, written atomically when asked and at exit. Entries of any other kind are not used
/// but written back as they were. A damaged file is kept aside and the game starts from
/// defaults. The settings are the ones of the world on this thread.
/// </summary>
public static class Settings
{
    private static StoredSettings Now => World.Current.Services.Settings;

    public static string? FilePath => Now.file;

    public static bool IsDirty => Now.dirty;

    public static void Load(string path)
    {
        Now.file = path;
        Now.Clear();
        Now.dirty = false;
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
                // A key given twice counts as its last entry.
                Now.values.Remove(property.Name);
                Now.texts.Remove(property.Name);
                Now.others.Remove(property.Name);
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var number))
                {
                    Now.values[property.Name] = number;
                }
                else if (property.Value.ValueKind == JsonValueKind.String)
                {
                    Now.texts[property.Name] = Cut(property.Value.GetString()!);
                }
                else
                {
                    Log.Error($"Setting \"{property.Name}\" is neither an integer nor a text; not used, kept in the file as it is");
                    Now.others[property.Name] = property.Value.GetRawText();
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            var kept = DamagedFiles.KeepAside(path);
            Log.Error($"Settings file could not be read ({e.Message}); kept as {Path.GetFileName(kept)}, using defaults");
            Now.Clear();
        }
    }

    private static string Cut(string text) => text.Length > StoredSettings.MaxTextLength ? text[..StoredSettings.MaxTextLength] : text;

    public static int GetInt(string key, int defaultValue = 0) => Now.values.TryGetValue(key, out var v) ? v : defaultValue;

    public static bool HasKey(string key) => Now.values.ContainsKey(key);

    public static void SetInt(string key, int value) => Now.SetInt(key, value);

    public static string? GetText(string key) => Now.GetText(key);

    public static void SetText(string key, string value) => Now.SetText(key, value);

    /// <summary>Writes the file if anything changed since the last save.</summary>
    public static void Save()
    {
        if (!Now.dirty || Now.file is null)
            return;
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in Now.values)
                    writer.WriteNumber(key, value);
                foreach (var (key, value) in Now.texts)
                    writer.WriteString(key, value);
                foreach (var (key, raw) in Now.others)
                {
                    writer.WritePropertyName(key);
                    writer.WriteRawValue(raw, skipInputValidation: true);
                }
                writer.WriteEndObject();
            }
            AtomicFile.Write(Now.file, buffer.ToArray());
            Now.dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved: {e.Message}");
        }
    }

    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;
}
