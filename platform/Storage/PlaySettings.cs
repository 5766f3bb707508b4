namespace Loopmoji.Platform;

/// <summary>
/// The stored settings the game's logic reads, in one place: what a recording of a run has
/// to carry, since they change what happens in it. Everything else in the settings (volume,
/// window, name) changes only how the game looks, sounds or is reported.
/// </summary>
public sealed class PlaySettings(StoredSettings stored)
{
    public const string ReducedMotionKey = "reducedMotion";
    public const string AdsEnabledKey = "adsEnabled";

    /// <summary>The keys behind the properties, for whatever records or replays them.</summary>
    public static IReadOnlyList<string> Keys { get; } = [ReducedMotionKey, AdsEnabledKey];

    /// <summary>No camera shake or sway; colour changes drift slowly instead of flashing.</summary>
    public bool ReducedMotion
    {
        get => stored.GetInt(ReducedMotionKey) != 0;
        set => stored.SetInt(ReducedMotionKey, value ? 1 : 0);
    }

    /// <summary>Advertisement cards show; off, they pass at once.</summary>
    public bool AdsEnabled
    {
        get => stored.GetInt(AdsEnabledKey, 1) != 0;
        set => stored.SetInt(AdsEnabledKey, value ? 1 : 0);
    }

    /// <summary>The play settings of the world on this thread.</summary>
    public static PlaySettings Now => World.Current.Services.Play;
}
