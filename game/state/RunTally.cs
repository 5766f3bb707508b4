namespace Loopmoji.Game;

/// <summary>
/// What happened in this process's runs, for the run report and tests: deaths and the score
/// posted at each, game-over panels, second chances, restarts, zombies scored and shot,
/// burritos fired, items taken and effects started. Nothing in the game reads it.
/// </summary>
public static class RunTally
{
    public static int Deaths { get; set; }

    public static List<int> Scores { get; } = [];

    public static int ZombiesScored { get; set; }

    public static int GameOvers { get; set; }

    public static int SecondChances { get; set; }

    public static int Restarts { get; set; }

    public static int ProjectilesFired { get; set; }

    public static int ZombiesShot { get; set; }

    public static SortedDictionary<string, int> ItemsTaken { get; } = new(StringComparer.Ordinal);

    /// <summary>Effect flag name → times it was raised while lowered.</summary>
    public static SortedDictionary<string, int> EffectsStarted { get; } = new(StringComparer.Ordinal);

    public static void ItemTaken(string tag) => ItemsTaken[tag] = ItemsTaken.GetValueOrDefault(tag) + 1;

    public static void EffectStarted(string flag) => EffectsStarted[flag] = EffectsStarted.GetValueOrDefault(flag) + 1;

    public static void Reset()
    {
        Deaths = 0;
        Scores.Clear();
        ZombiesScored = 0;
        GameOvers = 0;
        SecondChances = 0;
        Restarts = 0;
        ProjectilesFired = 0;
        ZombiesShot = 0;
        ItemsTaken.Clear();
        EffectsStarted.Clear();
    }
}
