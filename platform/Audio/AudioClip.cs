namespace Loopmoji.Platform;

/// <summary>A sound from the packaged assets; the audio device loads it on first play.</summary>
public sealed class AudioClip(string name, string filePath, bool isMusic)
{
    public string Name { get; } = name;

    internal string FilePath { get; } = filePath;

    /// <summary>Streamed (music) rather than loaded whole (effects).</summary>
    public bool IsMusic { get; } = isMusic;

    internal object? BackendSound { get; set; }

    public override string ToString() => Name;
}
