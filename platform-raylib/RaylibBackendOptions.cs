namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>How the desktop window is opened.</summary>
public sealed record RaylibBackendOptions
{
    public string Title { get; init; } = "Loopmoji";

    /// <summary>Every frame reports exactly 1/60 s, whatever the clock says.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Every frame is drawn off-screen first and then copied to the window, so that it can be saved as a screenshot.</summary>
    public bool KeepFrame { get; init; }

    /// <summary>A GL context with no visible window (tests).</summary>
    public bool HiddenWindow { get; init; }

    /// <summary>The folder whose gamecontrollerdb.txt, if any, adds pad mappings; none when unset.</summary>
    public string? PadMappingsFolder { get; init; }

    /// <summary>Window size in pixels; null opens at the size stored in the settings, else 1280×720.</summary>
    public (int Width, int Height)? Size { get; init; }
}
