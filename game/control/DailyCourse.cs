using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The seeds of a day's run. Every batch has its own, from the day and the batch's number
/// in the run, so the course does not depend on how many other draws the run made.
/// </summary>
public static class DailyCourse
{
    private const ulong PlayStream = 0x6C6F_6F70_706C_6179UL;
    private const ulong BatchStream = 0x6261_7463_6865_7321UL;

    /// <summary>The seed of the world's own generator (effects, pick-ups, coin tosses) in the day's run.</summary>
    public static ulong PlaySeed(DateOnly day) => Mix((ulong)day.DayNumber ^ PlayStream);

    public static ulong BatchSeed(DateOnly day, int batch) => Mix(Mix((ulong)day.DayNumber ^ BatchStream) + (ulong)batch);

    /// <summary>The generator of one batch of the day's run.</summary>
    public static void Seed(RandomSource course, DateOnly day, int batch) => course.Reseed(BatchSeed(day, batch));

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
