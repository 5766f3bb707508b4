namespace Loopmoji.Game.Scenes;

/// <summary>The two scenes, in build order.</summary>
public static class SceneNames
{
    public const string Launch = "Launch";
    public const string Game = "Game";
}
