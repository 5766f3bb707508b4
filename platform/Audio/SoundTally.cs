namespace Loopmoji.Platform;

/// <summary>How many times each clip was started in a world, by clip name (for run reports).</summary>
public sealed class SoundTally
{
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> ByName => counts;

    public void Count(string clip) => counts[clip] = counts.GetValueOrDefault(clip) + 1;
}
