namespace Loopmoji.Game;

/// <summary>The game's version; a recording made by another version is not replayed, since it may play differently.</summary>
public static class GameVersion
{
    public const string Current = "0.1.0";
}
