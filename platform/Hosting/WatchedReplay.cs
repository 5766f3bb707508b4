using Loopmoji.Platform.Replays;

namespace Loopmoji.Platform;

/// <summary>
/// A kept run played in the window instead of the player's world, in a world of its own that
/// takes every input from its recording. It starts where the run begins (the press of Play):
/// the menu time before it is played through unseen, since the run's state comes of it; it
/// ends on the run, before the step that left it loads the next scene. The watcher's hands
/// reach only its controls: pause, one step, speed, seek along the run, back. Seeking back
/// builds the world again and plays up to the step sought, so a step shows the same
/// whichever way it was reached.
/// </summary>
public sealed class WatchedReplay
{
    /// <summary>Steps per drawn frame: ¼×, 1×, 2×, 4×.</summary>
    public static readonly float[] Speeds = [0.25f, 1, 2, 4];

    /// <summary>How far the arrow keys seek.</summary>
    public const int SeekSteps = 5 * 60;

    private readonly Func<World> build;
    private readonly InputRecording recording;
    private int next;
    private int speedIndex = 1;
    private float owed;

    /// <param name="build">Makes the world the recording plays in, fresh, its first step not yet run.</param>
    public WatchedReplay(Func<World> build, InputRecording recording)
    {
        this.build = build;
        this.recording = recording;
        World = build();
        First = recording.PlayStep >= 0 ? Math.Min(recording.PlayStep + 1, recording.FrameCount) : 0;
        // A run's recording ends with the step that left it, whose end loads the next scene: the watch ends before it, on the run.
        Last = recording.PlayStep >= 0 ? Math.Max(First, recording.FrameCount - 1) : recording.FrameCount;
        PlayTo(First);
    }

    /// <summary>The world on show; another one after a seek back.</summary>
    public World World { get; private set; }

    /// <summary>The step the watch begins at: the first after the press of Play.</summary>
    public int First { get; }

    /// <summary>The steps played so far, counted from the recording's start.</summary>
    public int Played => next;

    /// <summary>The step the watch ends at.</summary>
    public int Last { get; }

    /// <summary>How far through the run the watch is, 0 to 1.</summary>
    public float Progress => Last <= First ? 1 : (next - First) / (float)(Last - First);

    public bool Paused { get; set; }

    public float Speed => Speeds[speedIndex];

    /// <summary>Set once the watcher asks to go back.</summary>
    public bool Left { get; private set; }

    public bool Finished => next >= Last;

    /// <summary>Runs when the watcher has gone back and the player's world is current again.</summary>
    public Action? Ended { get; set; }

    public void TogglePause() => Paused = !Paused;

    public void NextSpeed() => ChooseSpeed((speedIndex + 1) % Speeds.Length);

    public void ChooseSpeed(int index) => speedIndex = Math.Clamp(index, 0, Speeds.Length - 1);

    public void Leave() => Left = true;

    /// <summary>One step on, and the watch pauses there.</summary>
    public void StepOnce()
    {
        Paused = true;
        if (!Finished)
            Step();
    }

    /// <summary>Goes to <paramref name="step"/> (kept within the run): on from here, or from the start again when it lies behind.</summary>
    public void SeekTo(int step)
    {
        step = Math.Clamp(step, First, Last);
        if (step < next)
        {
            World = build();
            next = 0;
        }
        owed = 0;
        PlayTo(step);
    }

    public void SeekBy(int steps) => SeekTo(next + steps);

    /// <summary>Goes to a point of the timeline, 0 (the run's start) to 1 (its end).</summary>
    public void SeekToProgress(float progress) =>
        SeekTo(First + (int)MathF.Round(Math.Clamp(progress, 0, 1) * (Last - First)));

    /// <summary>The recorded steps of one drawn frame at the chosen speed: none while paused or past the end.</summary>
    public int StepFrame()
    {
        if (Paused)
            return 0;
        owed += Speed;
        var steps = 0;
        for (; owed >= 1 && !Finished; owed--, steps++)
            Step();
        if (Finished)
            owed = 0;
        return steps;
    }

    private void PlayTo(int step)
    {
        while (next < step && !Finished)
            Step();
    }

    private void Step()
    {
        var input = recording[next++];
        if (input.ScreenSize != default)
            World.ScreenSize = input.ScreenSize;
        World.Step(input);
    }
}
