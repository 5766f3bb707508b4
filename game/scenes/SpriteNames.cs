/*
 * Gives scene builders such as FieldStage and CategoryPanels one shared spelling of each sprite
 * path, which they pass to Resources.LoadSprite directly or through Ui.Image; a value must change
 * together with the resource it names.
 */
namespace Loopmoji.Game.Scenes;

/// <summary>Packaged sprites by resource path (files under assets/sprites); the pick-ups' are their rows' in <see cref="PickUps"/>.</summary>
public static class SpriteNames
{
    public const string DefaultSkin = "a";
    public const string Zombie = "Zombie";
    public const string ZombieWalker = "ZombieWalker";
    public const string Poop = "Poop";
    public const string Burrito = "Burrito";
    public const string Dead = "Dead";
    public const string Sun = "Sun";
    public const string Puff = "Puff";
    public const string Smoke = "Smoke";
    public const string TrailDot = "TrailDot";
    public const string Glow = "Glow";
    public const string Sky = "Sky";
    public const string Track = "Track";
    public const string Audio = "Audio";
    /// <summary>
    /// The value is shorter than the constant's name; the lookup goes by the value.
    /// </summary>
    public const string AudioMuted = "AudioMut";
    public const string Pause = "Pause";
    public const string Play = "Play";
    public const string Leaderboard = "Leaderboard";
    public const string Achievements = "Achievements";
    public const string Customise = "Customise";
    public const string Back = "Back";
    public const string ArrowLeft = "ArrowLeft";
    public const string ArrowRight = "ArrowRight";
    public const string Lock = "Lock";
    public const string Star = "Star";
    public const string Video = "Video";
    public const string Panel = "ui/Panel";
    /// <summary>
    /// CategoryPanels tints it per category and draws it at 840×420 or 700×350, both 2:1.
    /// </summary>
    public const string PanelWide = "ui/PanelWide";
    public const string Button = "ui/Button";
    public const string RoundButton = "ui/RoundButton";
    /// <summary>
    /// Stretched and tinted to make plain fills: FieldStage's backdrop draws it at 3840×2160 in
    /// black at 0.13 alpha.
    /// </summary>
    public const string Pixel = "ui/Pixel";
    public const string Divider = "ui/Divider";
}
