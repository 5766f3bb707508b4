using System.Reflection;

namespace Loopmoji.Game;

/// <summary>The game's version; a recording made by another version is not replayed, since it may play differently.</summary>
public static class GameVersion
{
    /// <summary>The version the build was stamped with, without the source revision that may follow a '+'.</summary>
    public static string Current { get; } = Stamped();

    private static string Stamped()
    {
        var stamped = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        var plus = stamped.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? stamped : stamped[..plus];
    }
}
