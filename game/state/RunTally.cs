namespace Loopmoji.Game;

/// <summary>
/// What happened in one world's runs, for the run report and tests: deaths and the score
/// posted at each, game-over panels, second chances, restarts, zombies scored and shot,
/// burritos fired, items taken and effects started, and the batches of daily runs. Nothing
/// in the game reads it.
/// </summary>
public sealed class RunTally
{
    public int Deaths { get; set; }

    public List<int> Scores { get; } = [];

    public int ZombiesScored { get; set; }

    public int GameOvers { get; set; }

    public int SecondChances { get; set; }

    public int Restarts { get; set; }

    public int ProjectilesFired { get; set; }

    public int ZombiesShot { get; set; }

    public SortedDictionary<string, int> ItemsTaken { get; } = new(StringComparer.Ordinal);

    /// <summary>Effect flag name → times it was raised while lowered.</summary>
    public SortedDictionary<string, int> EffectsStarted { get; } = new(StringComparer.Ordinal);

    /// <summary>The batches released in daily runs, in order.</summary>
    public List<DailyBatch> DailyBatches { get; } = [];

    public void ItemTaken(string tag) => ItemsTaken[tag] = ItemsTaken.GetValueOrDefault(tag) + 1;

    public void EffectStarted(string flag) => EffectsStarted[flag] = EffectsStarted.GetValueOrDefault(flag) + 1;
}
