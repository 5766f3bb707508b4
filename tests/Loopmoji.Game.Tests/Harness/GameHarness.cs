using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Harness;

/// <summary>
/// The real scenes in a headless world with fixed 1/60 s frames, a seeded generator and
/// scripted input; a fresh data folder and zeroed shared state for every test.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    // The test reads the design's shared fields (GameScript.score…) of this world between steps.
    private readonly WorldScope entered;

    public GameHarness(ulong seed = 1, bool start = true)
    {
        Log.ToConsole = false;
        Log.Level = LogLevel.Debug;
        DataDir = Directory.CreateTempSubdirectory("loopmoji-test-").FullName;
        World = GameScenes.NewWorld(seed, new WorldServices { DataFolder = DataDir });
        entered = World.Enter();
        Logs = new LogCapture();
        if (start)
            GameScenes.Start(World);
    }

    public World World { get; }

    public RunState Run => World.State<RunState>();

    public PlayerState Player => World.State<PlayerState>();

    public RunTally Tally => World.State<RunTally>();

    public string DataDir { get; }

    public LogCapture Logs { get; }

    /// <summary>Runs frames with no input.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(default);
    }

    public void Step(InputSnapshot input) => World.Step(input);

    /// <summary>A press of the space key this frame.</summary>
    public void Tap()
    {
        var input = default(InputSnapshot);
        input.PressKey(Key.Space);
        Step(input);
    }

    /// <summary>Presses a UI element in one frame and releases it in the next.</summary>
    public void Click(GameObject target)
    {
        var p = target.Transform.Position;
        var at = new Vector2(p.X, p.Y);
        Step(new InputSnapshot { PointerDown = true, PointerHeld = true, PointerPosition = at, TouchCount = 1, TouchPhase = TouchPhase.Began, TouchPosition = at });
        Step(new InputSnapshot { PointerUp = true, PointerPosition = at, TouchCount = 1, TouchPhase = TouchPhase.Ended, TouchPosition = at });
    }

    /// <summary>Steps until the condition holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            Step();
        }
        throw new Xunit.Sdk.XunitException($"condition not reached in {maxFrames} frames");
    }

    public GameObject Find(string name) => World.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object named {name}");

    /// <summary>From the launch to the menu of the game scene, first frame steps done.</summary>
    public void ToMenu()
    {
        Step(2);
    }

    /// <summary>Presses play and flies in until the run has begun.</summary>
    public void BeginRun()
    {
        ToMenu();
        GameScript.startGame = true;
        StepUntil(() => GameScript.beginGame, 600);
    }

    public void Dispose()
    {
        Logs.Dispose();
        entered.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
