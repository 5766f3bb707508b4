namespace Loopmoji.Platform;

/// <summary>The overlays the host draws over one world's game, last on top.</summary>
public sealed class OverlayStack
{
    private readonly List<IOverlay> all = [];

    public IReadOnlyList<IOverlay> All => all;

    public void Add(IOverlay overlay)
    {
        if (!all.Contains(overlay))
            all.Add(overlay);
    }

    /// <summary>The topmost open overlay that suspends the game, if any.</summary>
    public IOverlay? Suspending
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
