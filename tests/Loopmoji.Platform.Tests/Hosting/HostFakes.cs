namespace Loopmoji.Platform.Tests.Hosting;

/// <summary>A backend around a test's renderer: no input, one logic step of real time a frame.</summary>
internal sealed class OneStepBackend(IRenderer renderer) : IBackend
{
    public IRenderer Renderer => renderer;

    public IAudioDevice Audio => SilentAudioDevice.Instance;

    public bool BeginFrame(out InputSnapshot input, out double realSeconds)
    {
        input = default;
        realSeconds = GameClock.StepSeconds;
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

/// <summary>An overlay that stays open over <paramref name="root"/>.</summary>
internal sealed class OpenOverlay(GameObject root, bool suspendsGame) : IOverlay
{
    public bool IsOpen => true;

    public bool SuspendsGame => suspendsGame;

    public GameObject Root => root;

    public void Update(in InputSnapshot input, float realSeconds)
    {
    }
}
