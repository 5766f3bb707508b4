namespace Loopmoji.Platform;

/// <summary>
/// Turns the real time between drawn frames into whole logic steps of <see cref="GameClock.StepSeconds"/>,
/// so the game plays at the same speed at any frame rate. A frame that falls behind runs a
/// few catch-up steps; past <see cref="MaxStepsPerFrame"/> the rest of the time is dropped
/// rather than letting the steps spiral.
/// </summary>
public sealed class StepPacer
{
    public const int MaxStepsPerFrame = 4;

    // A step may start up to a quarter step early and is paid back in the next frames, so a
    // display's jitter around 60 Hz does not alternate between zero and two steps.
    private const double Lead = GameClock.StepSeconds / 4;

    private double owed;

    /// <summary>How many steps to run for a frame that took <paramref name="realSeconds"/>.</summary>
    public int StepsFor(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0)
            realSeconds = 0;
        owed += Math.Min(realSeconds, GameClock.MaxFrameSeconds);
        var steps = (int)Math.Floor((owed + Lead) / GameClock.StepSeconds);
        if (steps > MaxStepsPerFrame)
        {
            owed = 0;
            return MaxStepsPerFrame;
        }
        owed -= steps * GameClock.StepSeconds;
        return steps;
    }

    /// <summary>Forgets the time owed: the game was suspended, and that time is not played.</summary>
    public void Reset() => owed = 0;
}
