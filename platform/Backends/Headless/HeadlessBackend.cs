/*
 * Lets the game loop run without devices: each BeginFrame succeeds at once with the same time
 * step, so game time does not depend on the machine's speed.
 */
using System.Numerics;

namespace Loopmoji.Platform.Backends.Headless;

/// <summary>No window, no GPU, no sound card: fixed 1/60 s frames and empty input.</summary>
public sealed class HeadlessBackend(Vector2 screenSize) : IBackend
{
    public const double FrameSeconds = 1.0 / 60.0;

    public HeadlessBackend()
        : this(new Vector2(1920, 1080))
    {
    }

    public IRenderer Renderer { get; } = new NullRenderer(screenSize);

    public IAudioDevice Audio => SilentAudioDevice.Instance;

    public bool BeginFrame(out InputSnapshot input, out double realSeconds)
    {
        // Always true, so ending the run is up to the caller.
        input = default;
        realSeconds = FrameSeconds;
        return true;
    }

    public void EndFrame()
    {
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose()
    {
    }
}
