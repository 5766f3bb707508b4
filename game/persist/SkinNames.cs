using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The names a saved skin may hold: the default skin or an emoji of one of the four skin folders.</summary>
internal static class SkinNames
{
    /// <summary>Longer than any emoji's name, so a huge name costs no lookups.</summary>
    private const int LongestName = 16;

    private static readonly string[] folders = ["ACust/", "BCust/", "CCust/", "DCust/"];

    public static bool IsEmoji(string name, string defaultSkin)
    {
        if (name == defaultSkin)
            return true;
        if (name.Length is 0 or > LongestName)
            return false;
        foreach (var folder in folders)
        {
            if (Resources.LoadSprite(folder + name) is not null)
                return true;
        }
        return false;
    }
}
