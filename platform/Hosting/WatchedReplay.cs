using Loopmoji.Platform.Replays;

namespace Loopmoji.Platform;

/// <summary>
/// A kept run played in the window instead of the player's world, in a world of its own that
/// takes every input from its recording. The watcher's hands reach only its controls: pause,
/// speed (steps per drawn frame) and back.
/// </summary>
public sealed class WatchedReplay(World world, InputRecording recording)
{
    public static readonly int[] Speeds = [1, 2, 4];

    private int next;
    private int speedIndex;

    public World World => world;

    public bool Paused { get; set; }

    public int Speed => Speeds[speedIndex];

    /// <summary>Set once the watcher asks to go back.</summary>
    public bool Left { get; private set; }

    public bool Finished => next >= recording.FrameCount;

    /// <summary>Runs when the watcher has gone back and the player's world is current again.</summary>
    public Action? Ended { get; set; }

    public void TogglePause() => Paused = !Paused;

    public void NextSpeed() => speedIndex = (speedIndex + 1) % Speeds.Length;

    public void Leave() => Left = true;

    /// <summary>The recorded steps of one drawn frame: none while paused or past the end.</summary>
    public int StepFrame()
    {
        var steps = 0;
        for (; !Paused && steps < Speed && !Finished; steps++)
        {
            var input = recording[next++];
            if (input.ScreenSize != default)
                world.ScreenSize = input.ScreenSize;
            world.Step(input);
        }
        return steps;
    }
}
