namespace Loopmoji.Game;

/// <summary>
/// What happened in one world's runs, for the run report and tests: deaths, the score
/// posted at each, zombies scored and items taken. Nothing in the game reads it.
/// </summary>
public sealed class RunTally
{
    public int Deaths { get; set; }

    public List<int> Scores { get; } = [];

    public int ZombiesScored { get; set; }

    public SortedDictionary<string, int> ItemsTaken { get; } = new(StringComparer.Ordinal);

    public void ItemTaken(string tag) => ItemsTaken[tag] = ItemsTaken.GetValueOrDefault(tag) + 1;
}
