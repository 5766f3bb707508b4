namespace Loopmoji.Game;

/// <summary>
/// What happened in this process's runs, for the run report and tests: deaths, the score
/// posted at each, zombies scored and items taken. Nothing in the game reads it.
/// </summary>
public static class RunTally
{
    public static int Deaths { get; set; }

    public static List<int> Scores { get; } = [];

    public static int ZombiesScored { get; set; }

    public static SortedDictionary<string, int> ItemsTaken { get; } = new(StringComparer.Ordinal);

    public static void ItemTaken(string tag) => ItemsTaken[tag] = ItemsTaken.GetValueOrDefault(tag) + 1;

    public static void Reset()
    {
        Deaths = 0;
        Scores.Clear();
        ZombiesScored = 0;
        ItemsTaken.Clear();
    }
}
