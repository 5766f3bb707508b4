namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>The game's font and the fallback for the letters it lacks, as read, with what each draws.</summary>
internal sealed class FontSources(byte[] main, byte[]? fallback)
{
    public byte[] MainData { get; } = main;

    public byte[]? FallbackData { get; } = fallback;

    public FontCoverage Main { get; } = FontCoverage.Read(main);

    public FontCoverage Fallback { get; } = fallback is null ? FontCoverage.None : FontCoverage.Read(fallback);

    /// <summary>Whether some font draws <paramref name="codepoint"/>.</summary>
    public bool Covers(int codepoint) => Main.Covers(codepoint) || Fallback.Covers(codepoint);
}
