namespace Loopmoji.Platform;

/// <summary>
/// The main loop: read input, run as many fixed logic steps as the real time since the last
/// frame asks (<see cref="StepPacer"/>; none while an overlay suspends the world), draw the
/// world and the overlays unless the renderer draws nothing, service audio. The same for the
/// window and headless runs.
/// </summary>
public sealed class GameHost(World world, IBackend backend)
{
    private readonly FrameDrawer drawer = new();
    private readonly List<IOverlay> openOverlays = [];
    private readonly StepPacer pacer = new();
    private InputSnapshot unseen;

    public World World { get; } = world;

    public IBackend Backend { get; } = backend;

    /// <summary>Frame times and allocations, measured only when asked for (a report).</summary>
    public FrameStats? Stats { get; init; }

    /// <summary>Replaces the backend's input before the world sees it (autoplay, scripted tests).</summary>
    public IInputFeed? InputFeed { get; set; }

    /// <summary>Records or replays what reaches the world.</summary>
    public IFrameTap? Tap { get; set; }

    /// <summary>Runs after every world step (reports, probes).</summary>
    public Action? AfterStep { get; set; }

    /// <summary>A recorded run stepped after each live step and drawn over the field, translucent.</summary>
    public GhostRun? Ghost { get; set; }

    /// <summary>A kept run played in the window in place of this world, which is not stepped meanwhile.</summary>
    public WatchedReplay? Watched { get; private set; }

    private readonly IOverlay[] watchControls = new IOverlay[1];

    /// <summary>Plays <paramref name="replay"/> in the window until the watcher goes back.</summary>
    public void Watch(WatchedReplay replay, IOverlay controls)
    {
        Watched = replay;
        watchControls[0] = controls;
        watchSound = new WatchSound(World, replay);
        watchSound.Begin();
    }

    private WatchSound? watchSound;

    /// <summary>Logic steps run by the last frame.</summary>
    public int LastFrameSteps { get; private set; }

    /// <summary>Runs one drawn frame, with at most <paramref name="maxSteps"/> logic steps; false once the window wants to close or the game has quit.</summary>
    public bool RunFrame(int maxSteps = int.MaxValue)
    {
        if (World.QuitRequested)
            return false;
        if (Watched is { } watched)
            return RunWatchedFrame(watched, watchControls[0]);
        // The overlays and the input feed run outside the step: they too must reach this world.
        using var scope = World.Enter();
        if (!Backend.BeginFrame(out var input, out var realSeconds))
            return false;
        input.ScreenSize = Backend.Renderer.ScreenSize;
        World.ScreenSize = input.ScreenSize;
        InputEdges.Carry(ref input, unseen);
        unseen = default;
        var suspending = World.Services.Overlays.Suspending;
        var overlaySeconds = (float)Math.Clamp(double.IsFinite(realSeconds) ? realSeconds : 0, 0, GameClock.MaxFrameSeconds);
        UpdatePassiveOverlays(input, overlaySeconds);
        LastFrameSteps = 0;
        if (suspending is not null)
        {
            InputFeed?.Fill(World, ref input);
            suspending.Update(input, overlaySeconds);
            pacer.Reset();
        }
        else
        {
            var steps = Math.Min(pacer.StepsFor(realSeconds), maxSteps);
            if (steps == 0)
                unseen = input;
            for (var i = 0; i < steps && World.Services.Overlays.Suspending is null; i++)
                RunStep(i == 0 ? input : InputEdges.Held(input));
        }
        Draw();
        World.Audio.Service(World.AudioSources, overlaySeconds);
        Backend.EndFrame();
        return true;
    }

    /// <summary>The watcher's input goes to the controls only; the replayed world steps on its recording.</summary>
    private bool RunWatchedFrame(WatchedReplay watched, IOverlay controls)
    {
        using (watched.World.Enter())
        {
            if (!Backend.BeginFrame(out var input, out var realSeconds))
                return false;
            StepWatched(watched, controls, input, realSeconds);
        }
        if (watched.Left)
            EndWatching(watched);
        return true;
    }

    private void StepWatched(WatchedReplay watched, IOverlay controls, InputSnapshot input, double realSeconds)
    {
        input.ScreenSize = Backend.Renderer.ScreenSize;
        var seconds = (float)Math.Clamp(double.IsFinite(realSeconds) ? realSeconds : 0, 0, GameClock.MaxFrameSeconds);
        controls.Update(input, seconds);
        LastFrameSteps = 0;
        watched.StepFrame();
        watchSound?.Frame(seconds);
        // Fitted even when nothing is drawn: the controls are hit-tested against the window.
        controls.Root.GetComponent<Canvas>()?.Fit(Backend.Renderer.ScreenSize);
        if (Backend.Renderer.Draws)
        {
            var (origin, size) = WatchLayout.RunArea(Backend.Renderer.ScreenSize);
            drawer.DrawInset(watched.World, origin, size, Backend.Renderer, WatchLayout.Backdrop, watchControls);
        }
        Backend.EndFrame();
    }

    /// <summary>Back to the player's world, which steps again from the next frame.</summary>
    private void EndWatching(WatchedReplay watched)
    {
        Watched = null;
        watchControls[0] = null!;
        watchSound?.End();
        watchSound = null;
        pacer.Reset();
        unseen = default;
        using var scope = World.Enter();
        watched.Ended?.Invoke();
    }

    private void RunStep(InputSnapshot input)
    {
        InputFeed?.Fill(World, ref input);
        Tap?.OnFrame(ref input);
        if (input.ScreenSize != default)
            World.ScreenSize = input.ScreenSize;
        Stats?.BeginStep();
        World.Step(input);
        Stats?.EndStep(World.LiveObjectCount);
        Ghost?.Step();
        LastFrameSteps++;
        AfterStep?.Invoke();
    }

    /// <summary>Overlays that do not suspend the game (a toast, a hint) run beside it; they may read its input, which the game still gets.</summary>
    private void UpdatePassiveOverlays(in InputSnapshot input, float seconds)
    {
        var all = World.Services.Overlays.All;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].IsOpen && !all[i].SuspendsGame)
                all[i].Update(input, seconds);
        }
    }

    /// <summary>Overlays are fitted to the window even when nothing is drawn: their buttons are hit-tested against it.</summary>
    private void Draw()
    {
        // Before the overlays: a toast opening now places itself clear of the buttons of a screen loaded at the end of this step.
        if (Backend.Renderer.Draws)
            World.FitCanvases();
        openOverlays.Clear();
        var all = World.Services.Overlays.All;
        for (var i = 0; i < all.Count; i++)
        {
            var overlay = all[i];
            if (overlay.IsOpen)
            {
                overlay.Root.GetComponent<Canvas>()?.Fit(World.ScreenSize, World.InterfaceScale);
                openOverlays.Add(overlay);
            }
        }
        if (!Backend.Renderer.Draws)
            return;
        drawer.Draw(World, Backend.Renderer, openOverlays, Ghost);
    }
}

/// <summary>Supplies or changes a frame's input: the autoplayer, a test script, a recording.</summary>
public interface IInputFeed
{
    void Fill(World world, ref InputSnapshot input);
}
