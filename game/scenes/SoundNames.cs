namespace Loopmoji.Game.Scenes;

/// <summary>Packaged sounds, by name under assets/sounds: one for every event that makes a sound.</summary>
public static class SoundNames
{
    /// <summary>The menu's music loop.</summary>
    public const string MenuMusic = "menu";

    /// <summary>The music loop of a run.</summary>
    public const string RunMusic = "run";

    public const string Jump = "jump";
    public const string Pickup = "pickup";

    /// <summary>A zombie on the shield, which holds.</summary>
    public const string Hit = "hit";

    /// <summary>The hit that takes the shield's last charge.</summary>
    public const string ShieldBreak = "shieldbreak";

    public const string GameOver = "gameover";

    /// <summary>The run ended with a new best score (instead of the game-over tune).</summary>
    public const string NewBest = "newbest";

    /// <summary>A zombie scored a point.</summary>
    public const string Point = "point";

    /// <summary>The gun fired a burrito.</summary>
    public const string Shot = "shot";

    /// <summary>A burrito hit.</summary>
    public const string Splat = "splat";

    public const string Achievement = "achievement";

    /// <summary>The play button.</summary>
    public const string Start = "start";

    /// <summary>Every other button.</summary>
    public const string Click = "click";
}
