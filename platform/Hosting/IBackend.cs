namespace Loopmoji.Platform;

/// <summary>A window (or none): where frames are drawn, sound is made and input comes from.</summary>
public interface IBackend : IDisposable
{
    IRenderer Renderer { get; }

    IAudioDevice Audio { get; }

    /// <summary>Reads this frame's input and the real time since the last frame; false once the window wants to close.</summary>
    bool BeginFrame(out InputSnapshot input, out double realSeconds);

    /// <summary>Shows what was drawn and waits for the next frame.</summary>
    void EndFrame();

    /// <summary>Saves the last drawn frame as a PNG; false when there is nothing to save.</summary>
    bool SaveScreenshot(string path);
}
