namespace Loopmoji.Platform;

/// <summary>
/// The main loop: read input, step the world (unless an overlay suspends it), draw the
/// world and the overlays, service audio. The same for the window and headless runs.
/// </summary>
public sealed class GameHost(World world, IBackend backend)
{
    private readonly FrameDrawer drawer = new();
    private readonly List<GameObject> overlayRoots = [];

    public World World { get; } = world;

    public IBackend Backend { get; } = backend;

    public FrameStats Stats { get; init; } = new();

    /// <summary>Replaces the backend's input before the world sees it (autoplay, scripted tests).</summary>
    public IInputFeed? InputFeed { get; set; }

    /// <summary>Records or replays what reaches the world.</summary>
    public IFrameTap? Tap { get; set; }

    /// <summary>Runs after every world step (reports, probes).</summary>
    public Action? AfterStep { get; set; }

    /// <summary>Runs one frame; false once the window wants to close or the game has quit.</summary>
    public bool RunFrame()
    {
        if (World.QuitRequested)
            return false;
        // The overlays and the input feed run before the step: they too must reach this world.
        World.Enter();
        if (!Backend.BeginFrame(out var input, out var realSeconds))
            return false;
        input.ScreenSize = Backend.Renderer.ScreenSize;
        World.ScreenSize = input.ScreenSize;
        InputFeed?.Fill(World, ref input);
        var suspending = World.Services.Overlays.Suspending;
        var overlaySeconds = (float)Math.Min(realSeconds, GameClock.MaxFrameSeconds);
        UpdatePassiveOverlays(overlaySeconds);
        if (suspending is not null)
        {
            suspending.Update(input, overlaySeconds);
        }
        else
        {
            Tap?.OnFrame(ref input, ref realSeconds);
            if (input.ScreenSize != default)
                World.ScreenSize = input.ScreenSize;
            Stats.BeginStep();
            World.Step(input, realSeconds);
            Stats.EndStep(World.LiveObjectCount);
            AfterStep?.Invoke();
        }
        Draw();
        World.Audio.Service(World.AudioSources);
        Backend.EndFrame();
        return true;
    }

    /// <summary>Overlays that do not suspend the game (a toast) run beside it, without the game's input.</summary>
    private void UpdatePassiveOverlays(float seconds)
    {
        var all = World.Services.Overlays.All;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].IsOpen && !all[i].SuspendsGame)
                all[i].Update(default, seconds);
        }
    }

    private void Draw()
    {
        overlayRoots.Clear();
        var all = World.Services.Overlays.All;
        for (var i = 0; i < all.Count; i++)
        {
            var overlay = all[i];
            if (overlay.IsOpen)
            {
                overlay.Root.GetComponent<Canvas>()?.Fit(World.ScreenSize);
                overlayRoots.Add(overlay.Root);
            }
        }
        drawer.Draw(World, Backend.Renderer, overlayRoots);
    }
}

/// <summary>Supplies or changes a frame's input: the autoplayer, a test script, a recording.</summary>
public interface IInputFeed
{
    void Fill(World world, ref InputSnapshot input);
}
