namespace Loopmoji.Game.Scenes;

/// <summary>
/// Sorting orders of the scenery: everything here draws behind the track (−10) and the
/// field; the sky at the very back, the sun in front of it, the clouds in front of the sun.
/// </summary>
public static class SceneryLayers
{
    public const int Sky = -30;
    public const int Sun = -25;
    public const int Clouds = -20;

    /// <summary>Above the track line, below the emoji and the field objects.</summary>
    public const int Trail = -5;
}
