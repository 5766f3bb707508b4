using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// Starting the day's run. It begins from a fresh game's state, not the session's: the
/// state objects are made anew and the world's generator is seeded from the day as the game
/// scene is built, and the run starts at once, without the menu. The games service is
/// asked whether it is the player's first of the day, the one posted to the day's board;
/// a later one is practice.
/// </summary>
public static class DailyRun
{
    /// <summary>The next build of the game scene starts <paramref name="day"/>'s run.</summary>
    public static void Begin(World world, DateOnly day)
    {
        var daily = world.State<DailyState>();
        daily.starting = true;
        daily.day = day;
    }

    /// <summary>Called first in every build of the game scene.</summary>
    public static void OnGameSceneBuilding(World world)
    {
        var daily = world.State<DailyState>();
        daily.on = daily.starting;
        daily.starting = false;
        daily.batch = 0;
        daily.counts = null;
        if (!daily.on)
            return;
        var run = ++daily.run;
        // Through the world's inputs: the answer is recorded, and a replay takes it from the recording.
        world.Inputs.Games(world.Services.Games).ClaimOnce(Claim(daily.day), first =>
        {
            if (daily.on && daily.run == run)
                daily.counts = first;
        });
        // The music switch is the player's choice, not part of the run.
        var music = world.State<ScreenState>().one;
        world.ResetState<RunState>();
        world.ResetState<PlayerState>();
        world.ResetState<ScreenState>().one = music;
        world.Random.Reseed(DailyCourse.PlaySeed(daily.day));
    }

    /// <summary>A day's run is claimed by its date: the first claim of the day is the run that counts.</summary>
    public static string Claim(DateOnly day) => day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether the run being played is a daily run (in the world stepping on this thread).</summary>
    public static bool On => World.Current.State<DailyState>().on;

    /// <summary>The day of the run being played when it is the day's one that counts.</summary>
    public static DateOnly? Counting => World.Current.State<DailyState>() is { on: true, counts: true } daily ? daily.day : null;
}
