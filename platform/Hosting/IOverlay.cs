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
}

/// <summary>The overlays the host draws over the game, last on top.</summary>
public static class Overlays
{
    private static List<IOverlay> all => World.Current.Services.Overlays;

    public static IReadOnlyList<IOverlay> All => all;

    public static void Add(IOverlay overlay)
    {
        if (!all.Contains(overlay))
            all.Add(overlay);
    }

    public static void Clear() => all.Clear();

    /// <summary>The topmost open overlay that suspends the game, if any.</summary>
    public static IOverlay? Suspending
    {
        get
        {
            for (var i = all.Count - 1; i >= 0; i--)
            {
                if (all[i].IsOpen && all[i].SuspendsGame)
                    return all[i];
            }
            return null;
        }
    }
}
