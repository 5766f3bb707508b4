namespace Loopmoji.Game.Scenes;

/// <summary>Packaged sounds, by name under assets/sounds.</summary>
public static class SoundNames
{
    public const string Music = "music";
    public const string Jump = "jump";
    public const string Pickup = "pickup";
    public const string Hit = "hit";
    public const string GameOver = "gameover";
    public const string Click = "click";
}
