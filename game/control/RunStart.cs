using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>A run begins at the press of Play, or at once in the day's run: that moment dates it (a recorded input).</summary>
public static class RunStart
{
    public static void Mark(World world)
    {
        var run = world.State<RunState>();
        if (run.startedAt == 0)
            run.startedAt = world.Inputs.UtcNow("runStart").Ticks;
    }
}
