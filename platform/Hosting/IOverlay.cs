namespace Loopmoji.Platform;

/// <summary>
/// A screen drawn over the game by a platform component (a service view, an advertisement,
/// a prompt). While one that suspends the game is open, the game's frames do not run, as
/// a phone suspends a game under a full-screen view.
/// </summary>
public interface IOverlay
{
    bool IsOpen { get; }

    bool SuspendsGame { get; }

    /// <summary>Its UI tree: a template with a <see cref="Canvas"/> at the root.</summary>
    GameObject Root { get; }

    void Update(in InputSnapshot input, float realSeconds);

    /// <summary>The control drawn with the focus ring, if the overlay has one.</summary>
    UiButton? FocusedControl => null;
}

/// <summary>The overlays of the world on this thread (see <see cref="OverlayStack"/>).</summary>
public static class Overlays
{
    public static IReadOnlyList<IOverlay> All => World.Current.Services.Overlays.All;

    public static void Add(IOverlay overlay) => World.Current.Services.Overlays.Add(overlay);

    public static IOverlay? Suspending => World.Current.Services.Overlays.Suspending;
}
