using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// The desktop window: a resizable window whose size is remembered in the settings,
/// borderless full screen as the stored setting says (F11 or Alt+Enter flip it), 60 frames a second, sound through the
/// default device. Raylib allows one window per process: dispose one backend before
/// opening the next.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    public const string WidthSetting = "windowWidth";
    public const string HeightSetting = "windowHeight";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int TargetFrameRate = 60;

    /// <summary>What to tell someone who starts the game where no window can open.</summary>
    public const string NoDisplayMessage = "No display found (DISPLAY and WAYLAND_DISPLAY are not set): start a desktop session or run with --headless";

    private const int MinWidth = 320;
    private const int MinHeight = 180;
    private const int MaxSide = 16384;
    private const double FixedFrameSeconds = 1.0 / TargetFrameRate;

    private readonly RaylibBackendOptions options;
    private readonly RaylibRenderer renderer;
    private readonly RaylibAudioDevice audio;
    private readonly RaylibInput input = new();
    private bool firstFrame = true;
    private bool disposed;

    /// <exception cref="InvalidOperationException">There is no display, or the window could not be opened.</exception>
    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        this.options = options ?? new RaylibBackendOptions();
        if (!DisplayAvailable())
            throw new InvalidOperationException(NoDisplayMessage);
        var (width, height) = this.options.Size ?? StoredSize();
        Rl.SetTraceLogLevel(Log.IsDebugEnabled ? TraceLogLevel.Info : TraceLogLevel.Error);
        // Pictures, the icon and the font are read on worker threads while the window opens.
        var textures = new RaylibTextures();
        textures.Prefetch(Resources.Index.SpritePaths.Select(path => Resources.Index.Sprite(path)!));
        var icon = new WindowIcon(Resources.Index.AssetsFolder);
        var fontPath = Resources.Index.FontPath;
        var fallbackFontPath = Resources.Index.FallbackFontPath;
        var fontAtlas = Task.Run(() => FontAtlas.Read(fontPath, fallbackFontPath));
        var flags = ConfigFlags.ResizableWindow;
        if (this.options.HiddenWindow)
            flags |= ConfigFlags.HiddenWindow;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(width, height, this.options.Title);
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened");
        // raylib keeps the flags of an earlier window of this process: a hidden one would hide this one too.
        if (!this.options.HiddenWindow && Rl.IsWindowHidden())
            Rl.ClearWindowState(ConfigFlags.HiddenWindow);
        icon.Apply();
        if (this.options.Size is null)
            FitMonitor(width, height);
        Rl.SetWindowMinSize(MinWidth, MinHeight);
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(TargetFrameRate);
        if (this.options.PadMappingsFolder is { } padMappings)
            PadMappings.Load(padMappings);
        renderer = new RaylibRenderer(this.options.KeepFrame, textures, fontPath, fontAtlas);
        audio = new RaylibAudioDevice();
    }

    public IRenderer Renderer => renderer;

    public IAudioDevice Audio => audio;

    /// <summary>The settings the window's size and full screen are kept in: the player's world's, never a watched run's; the current world's when unset.</summary>
    public StoredSettings? WindowSettings { get; set; }

    /// <summary>Where the window puts each frame's typed characters; none when unset.</summary>
    public TypedText? Typing { get; set; }

    /// <summary>Whether a window can open here; on Linux without a display raylib would crash.</summary>
    public static bool DisplayAvailable() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public bool BeginFrame(out InputSnapshot frameInput, out double realSeconds)
    {
        frameInput = default;
        realSeconds = 0;
        if (Rl.WindowShouldClose())
            return false;
        renderer.UpdateScreenSize(DeviceSettings.FillTallWindows);
        frameInput = input.Read(renderer.Box, Rl.GetRenderHeight(), KeyBindings.Now);
        if (Typing is { } typing)
            input.ReadTyping(typing);
        // F11 and Alt+Enter flip the stored choice, as the settings screen does (the player's world records it as a setting changed from outside); the window follows the player's settings only.
        var settings = WindowSettings ?? World.Current.Services.Settings;
        var fullscreen = settings.GetInt(DeviceSettings.FullscreenKey) != 0;
        if (input.AltEnter || frameInput.IsKeyDown(Key.F11))
            settings.SetInt(DeviceSettings.FullscreenKey, (fullscreen = !fullscreen) ? 1 : 0);
        if (fullscreen != Rl.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Rl.ToggleBorderlessWindowed();
        RememberWindowSize(settings);
        // The first frame time includes start-up work.
        realSeconds = options.FixedStep || firstFrame ? FixedFrameSeconds : Math.Clamp(Rl.GetFrameTime(), 0, GameClock.MaxFrameSeconds);
        firstFrame = false;
        return true;
    }

    public void EndFrame() => renderer.Present();

    /// <summary>Saves the last frame; only a backend opened with <see cref="RaylibBackendOptions.KeepFrame"/> keeps one.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!renderer.HasFrame)
        {
            Log.Error($"No screenshot was saved to {path}: the window was opened without keeping its frames");
            return false;
        }
        var image = Rl.LoadImageFromTexture(renderer.Frame);
        try
        {
            Rl.ImageFlipVertical(ref image);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
                Directory.CreateDirectory(folder);
            if (Rl.ExportImage(image, path))
                return true;
            Log.Error($"Screenshot could not be written: {path}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written ({e.Message}): {path}");
            return false;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        renderer.Dispose();
        audio.Dispose();
        input.Dispose();
        Rl.CloseWindow();
    }

    /// <summary>Shrinks a window too big for its monitor (a small screen, a size kept from a bigger one) and centres it.</summary>
    private static void FitMonitor(int width, int height)
    {
        var monitor = Rl.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
        var (fitWidth, fitHeight) = WindowFit.Fit(width, height, monitorWidth, monitorHeight);
        if ((fitWidth, fitHeight) == (width, height))
            return;
        Log.Info($"The window opens at {fitWidth}x{fitHeight} to fit a {monitorWidth}x{monitorHeight} screen");
        Rl.SetWindowSize(fitWidth, fitHeight);
        var origin = Rl.GetMonitorPosition(monitor);
        Rl.SetWindowPosition((int)origin.X + ((monitorWidth - fitWidth) / 2), (int)origin.Y + ((monitorHeight - fitHeight) / 2));
    }

    private static (int Width, int Height) StoredSize()
    {
        var width = Settings.GetInt(WidthSetting, DefaultWidth);
        var height = Settings.GetInt(HeightSetting, DefaultHeight);
        if (width is >= MinWidth and <= MaxSide && height is >= MinHeight and <= MaxSide)
            return (width, height);
        Log.Error($"Stored window size {width}x{height} is out of range; opening at {DefaultWidth}x{DefaultHeight}");
        return (DefaultWidth, DefaultHeight);
    }

    private static void RememberWindowSize(StoredSettings settings)
    {
        if (!Rl.IsWindowResized() || Rl.IsWindowState(ConfigFlags.BorderlessWindowMode))
            return;
        settings.SetInt(WidthSetting, Rl.GetScreenWidth());
        settings.SetInt(HeightSetting, Rl.GetScreenHeight());
    }
}
