using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using Loopmoji.App;
using Loopmoji.Game;
using Loopmoji.Game.Autoplay;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Raylib;
using Loopmoji.Tests.Support;

namespace Loopmoji.EndToEnd.Tests;

/// <summary>
/// Watching in a real window: a run played after a minute of menu is chosen in Replays with
/// the mouse, as a player chooses it; the watch opens on the run's first frame, and a seek
/// to the middle of the run and back shows the very pixels that playing straight through
/// showed at each step. How long the watch took to open is measured and told, not asserted.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WatchInWindowTests : IDisposable
{
    private const string Title = "Loopmoji watch test";
    private const int MenuSteps = 60 * 60;
    private const int RunSteps = 5 * 60;

    /// <summary>Frames compared after each seek.</summary>
    private const int ComparedFrames = 40;

    /// <summary>How long a loaded machine may take over one driven action.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly string dataDir = Directory.CreateTempSubdirectory("loopmoji-e2e-watch-window-").FullName;
    private readonly string frameFile;

    public WatchInWindowTests() => frameFile = Path.Combine(dataDir, "frame.png");

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [WindowFact(Driven = true)]
    public void A_run_chosen_in_Replays_opens_on_its_first_frame_and_a_seek_to_half_way_and_back_shows_the_frames_played_through()
    {
        Log.ToConsole = false;
        var world = GameScenes.NewWorld(3, new WorldServices { DataFolder = dataDir });
        using var entered = world.Enter();
        using var backend = new RaylibBackend(new RaylibBackendOptions { Title = Title, Size = (640, 360), FixedStep = true, KeepFrame = true });
        world.Audio = backend.Audio;
        using var recorder = RunRecordings.Recorder(world, dataDir);
        GameScenes.Start(world);
        var host = new GameHost(world, backend) { Tap = recorder };
        var watching = new Watching(host, dataDir, App.Services.Style());
        world.Services.ShowReplays = watching.OpenList;

        // The minute of menu goes faster than real time, as recorded steps; the run itself is drawn in the window.
        MenuMinute(world, recorder, backend.Renderer.ScreenSize);
        var leaving = new RunThenMenu(new Autoplayer(3));
        host.InputFeed = leaving;
        Pump(host, () => leaving.Done && RunRecordings.List(dataDir).Count == 1, "the run was not played and kept");
        host.InputFeed = null;
        Assert.False(leaving.LostEarly, "the autoplayer lost the run before it was left: choose another seed");

        Drive(host, () => world.Services.Overlays.Suspending is Platform.Services.Local.ReplaysView, Click(world.Find("ReplaysBut")!, backend, firstClick: true));
        var row = world.Services.Overlays.Suspending!.Root.FindChild("Run1")!;
        var (choosing, watched) = Choose(host, row, backend);
        var firstFrame = Frame(backend);
        TestContext.Current.TestOutputHelper?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"From the frame that took the choice to the watch's first frame drawn: {choosing.TotalMilliseconds:F0} ms ({watched.First} steps of menu and run start played unseen)"));
        Assert.Equal(watched.First + 1, watched.Played);
        Assert.True(watched.World.State<RunState>().startGame, "the watch opens after the press of Play");
        Assert.True(watched.First > MenuSteps, "the menu minute is played through unseen");

        var through = new Dictionary<int, string> { [watched.Played] = firstFrame };
        Pump(host, () =>
        {
            through.TryAdd(watched.Played, Frame(backend));
            return watched.Finished;
        }, "the watch did not play to its end");
        Assert.True(through.Values.Distinct().Count() > through.Count / 2, "the run's frames differ from one another");

        var bar = ControlsRoot(host);
        foreach (var (name, progress) in new[] { ("half way", 0.5f), ("back to the start", 0f) })
        {
            var seen = Seek(host, watched, name, ClickOnTimeline(bar, progress, backend));
            var aimed = watched.First + (int)(progress * (watched.Last - watched.First));
            Assert.InRange(seen[0].Step, aimed - 10, aimed + 10);
            foreach (var (step, frame) in seen)
                Assert.True(through[step] == frame, $"{name}: step {step} shows another frame than playing through showed");
        }
        Assert.Same(watched, host.Watched);
    }

    /// <summary>A minute on the menu: settings opened and closed, the music off and on, the skins screen browsed, idle spells.</summary>
    private static void MenuMinute(World world, Platform.Replays.RunRecorder recorder, Vector2 screen)
    {
        world.ScreenSize = screen;
        var steps = 0;
        void Step(InputSnapshot input)
        {
            input.ScreenSize = screen;
            recorder.OnFrame(ref input);
            world.Step(input);
            steps++;
        }
        void Idle(int count)
        {
            for (var i = 0; i < count; i++)
                Step(default);
        }
        void Press(string name)
        {
            var p = world.Find(name)!.Transform.Position;
            var at = new Vector2(p.X, p.Y);
            Step(new InputSnapshot { PointerDown = true, PointerHeld = true, PointerPosition = at, TouchCount = 1, TouchPhase = TouchPhase.Began, TouchPosition = at });
            Step(new InputSnapshot { PointerUp = true, PointerPosition = at, TouchCount = 1, TouchPhase = TouchPhase.Ended, TouchPosition = at });
            Idle(60);
        }
        Idle(60);
        while (steps < MenuSteps - 900)
        {
            Press("SettingsBut");
            var escape = default(InputSnapshot);
            escape.PressKey(Key.Escape);
            Step(escape);
            Idle(60);
            Press("AudioBut");
            Press("AudioBut");
            Press("CustBut");
            Press("EmRight");
            Press("CatRight");
            Press("BackBut");
            Idle(120);
        }
        Idle(MenuSteps - steps);
    }

    /// <summary>Plays through <paramref name="player"/> for a few seconds of run, then leaves it by the pause panel's Menu.</summary>
    private sealed class RunThenMenu(IInputFeed player) : IInputFeed
    {
        private int runSteps;
        private int leavingSteps;

        public bool Done { get; private set; }

        public bool LostEarly { get; private set; }

        public void Fill(World world, ref InputSnapshot input)
        {
            if (Done)
                return;
            var screen = input.ScreenSize;
            input = new InputSnapshot { ScreenSize = screen };
            if (world.Find(GameOverPanel.ClonedName) is not null)
            {
                LostEarly = true;
                Done = true;
                return;
            }
            if (leavingSteps == 0 && (!world.State<RunState>().beginGame || runSteps++ < RunSteps))
            {
                player.Fill(world, ref input);
                return;
            }
            if (leavingSteps++ == 0)
            {
                input.PressKey(Key.P);
            }
            else if (world.Find("PauseMenu") is { } menu)
            {
                // Pressed on one step, let go on the next, once the panel is in.
                if (leavingSteps > 30)
                {
                    var p = menu.Transform.Position;
                    input.PointerPosition = new Vector2(p.X, p.Y);
                    input.PointerDown = leavingSteps % 2 == 0;
                    input.PointerHeld = input.PointerDown;
                    input.PointerUp = !input.PointerDown;
                }
            }
            else if (leavingSteps > 30)
            {
                Done = true;
            }
        }
    }

    /// <summary>Clicks the row and runs frames until the watch has drawn its first frame; gives the time from the start of the frame that took the click.</summary>
    private (TimeSpan Choosing, WatchedReplay Watched) Choose(GameHost host, GameObject row, RaylibBackend backend)
    {
        using var driver = Xdotool(Click(row, backend, firstClick: false));
        // Timed from the start of the frame that takes the click, so xdotool's own time is not counted.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            var frameStart = Stopwatch.GetTimestamp();
            Assert.True(host.RunFrame());
            if (host.Watched is { } watched)
            {
                Assert.True(host.RunFrame());
                return (Stopwatch.GetElapsedTime(frameStart), watched);
            }
        }
        throw new Xunit.Sdk.XunitException("choosing the run in Replays opened no watch");
    }

    /// <summary>
    /// Clicks on the timeline and gives the frames drawn from the seek on, each with its step:
    /// a seek is the first frame that does not show the step after the last one.
    /// </summary>
    private List<(int Step, string Frame)> Seek(GameHost host, WatchedReplay watched, string name, string[] click)
    {
        using var driver = Xdotool(click);
        var seen = new List<(int Step, string Frame)>();
        var last = watched.Played;
        var frameEnd = Stopwatch.GetTimestamp();
        Pump(host, () =>
        {
            var frame = Stopwatch.GetElapsedTime(frameEnd);
            if (seen.Count == 0 && watched.Played != last && watched.Played != last + 1)
                TestContext.Current.TestOutputHelper?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The frame that sought {name} (to step {watched.Played - 1 - watched.First} of the run's {watched.Last - watched.First}): {frame.TotalMilliseconds:F0} ms"));
            if (seen.Count > 0 || (watched.Played != last && watched.Played != last + 1))
                seen.Add((watched.Played, Frame((RaylibBackend)host.Backend)));
            last = watched.Played;
            frameEnd = Stopwatch.GetTimestamp();
            return driver.HasExited && (seen.Count >= ComparedFrames || (seen.Count > 0 && watched.Finished));
        }, "the click on the timeline sought nothing");
        Assert.Equal(0, driver.ExitCode);
        return seen;
    }

    private static GameObject ControlsRoot(GameHost host) => host.Watched!.World.Services.Overlays.All.Select(o => o.Root).First(r => r.Name == "ReplayControls");

    private static string[] ClickOnTimeline(GameObject bar, float progress, RaylibBackend backend)
    {
        var track = bar.FindChild("Timeline")!;
        var width = track.GetComponent<UiRect>()!.Size.X * track.Transform.LossyScale.X;
        var p = track.Transform.Position;
        // Two pixels in at the ends: the track's edge itself may round off it.
        return Click(new Vector2(p.X - (width / 2) + Math.Clamp(width * progress, 2, width - 2), p.Y), backend, firstClick: false);
    }

    private static string[] Click(GameObject target, RaylibBackend backend, bool firstClick)
    {
        var p = target.Transform.Position;
        return Click(new Vector2(p.X, p.Y), backend, firstClick);
    }

    /// <summary>xdotool's commands that click at a point of the frame (y from the bottom).</summary>
    private static string[] Click(Vector2 at, RaylibBackend backend, bool firstClick)
    {
        var x = ((int)MathF.Round(at.X)).ToString(CultureInfo.InvariantCulture);
        var y = ((int)MathF.Round(backend.Renderer.ScreenSize.Y - at.Y)).ToString(CultureInfo.InvariantCulture);
        // The raw-event listener may still be subscribing on a loaded machine before the first click.
        return ["windowfocus", "--sync", "%1", "mousemove", "--window", "%1", x, y, "sleep", firstClick ? "1" : "0.2", "click", "1"];
    }

    /// <summary>Runs frames while xdotool carries out the commands, until it is done and the condition holds.</summary>
    private static void Drive(GameHost host, Func<bool> until, string[] commands)
    {
        using var driver = Xdotool(commands);
        Pump(host, () => driver.HasExited && until(), $"xdotool {string.Join(' ', commands)} did not bring what was awaited");
        Assert.Equal(0, driver.ExitCode);
    }

    private static Process Xdotool(string[] commands)
    {
        var start = new ProcessStartInfo(XvfbDisplay.XdotoolPath!) { ArgumentList = { "search", "--sync", "--name", $"^{Title}$" } };
        foreach (var command in commands)
            start.ArgumentList.Add(command);
        return Process.Start(start)!;
    }

    private static void Pump(GameHost host, Func<bool> until, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            Assert.True(clock.Elapsed < Patience, failure);
            Assert.True(host.RunFrame());
        }
    }

    /// <summary>The frame last drawn, by the hash of its pixels.</summary>
    private string Frame(RaylibBackend backend)
    {
        Assert.True(backend.SaveScreenshot(frameFile));
        return Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(frameFile)));
    }
}
