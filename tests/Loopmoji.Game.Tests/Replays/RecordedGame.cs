/*
 * Drives a game world step by step while a recorder listens, so that tests get real kept runs to
 * read back or watch. The harness is built unstarted, because the clock and the recorder must be
 * in place before the scenes start and the first step is taken. Input then goes through Step,
 * which the key, click and idle helpers all call, so no step misses the recorder.
 */
using Loopmoji.App;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Game.Tests.Replays;

/// <summary>The game as the program records it: each step's input goes to the recorder, then to the world.</summary>
internal sealed class RecordedGame : IDisposable
{
    public static readonly DateTime Pressed = new(2027, 1, 2, 21, 30, 0, DateTimeKind.Utc);

    public RecordedGame()
    {
        Game = new GameHarness(start: false);
        Game.World.Services.UtcNow = () => Pressed;
        Recorder = RunRecordings.Recorder(Game.World, Game.DataDir);
        Scenes.GameScenes.Start(Game.World);
    }

    public GameHarness Game { get; }

    public RunRecorder Recorder { get; }

    public void Step(InputSnapshot input)
    {
        // The snapshot goes by reference, so the world steps with the input as the recorder leaves
        // it.
        Recorder.OnFrame(ref input);
        Game.World.Step(input);
    }

    public void Press(Key key)
    {
        var input = default(InputSnapshot);
        input.PressKey(key);
        Step(input);
    }

    /// <summary>
    /// Takes two steps at the object's position, one with pointer and touch down and one with both
    /// released.
    /// </summary>
    public void Click(string name)
    {
        var p = Game.Find(name).Transform.Position;
        var at = new System.Numerics.Vector2(p.X, p.Y);
        Step(new InputSnapshot { PointerDown = true, PointerHeld = true, PointerPosition = at, TouchCount = 1, TouchPhase = TouchPhase.Began, TouchPosition = at });
        Step(new InputSnapshot { PointerUp = true, PointerPosition = at, TouchCount = 1, TouchPhase = TouchPhase.Ended, TouchPosition = at });
    }

    public void Idle(int steps)
    {
        for (var i = 0; i < steps; i++)
            Step(default);
    }

    /// <summary>From the launch through a minute of menu, then Play, until the run is under way.</summary>
    public void Play()
    {
        // 60 * 60 steps at 60 a second make the minute of menu.
        Idle(60 * 60);
        Press(Key.Space);
        // The wait is capped at 600 steps, so a run that never begins cannot loop forever; the
        // caller's own checks must notice it.
        for (var i = 0; i < 600 && !GameScript.beginGame; i++)
            Step(default);
        Idle(30);
    }

    public List<RunRecordings.Kept> Kept => RunRecordings.List(Game.DataDir);

    public void Dispose()
    {
        Recorder.Dispose();
        Game.Dispose();
    }
}
