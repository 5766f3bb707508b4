using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>The game's colours (also listed in assets/README.md).</summary>
public static class Palette
{
    public static readonly Color Sky = Color.FromHex("#6DBBF3");
    public static readonly Color Primary = Color.FromHex("#FF7A45");

    /// <summary>The orange for text on white cards: the face colour itself is too light to read there.</summary>
    public static readonly Color PrimaryText = Color.FromHex("#C94A16");
    /// <summary>The orange for small text on white (the service screens' headings): the game over's larger figures read in <see cref="PrimaryText"/>.</summary>
    public static readonly Color PrimaryDeep = Color.FromHex("#A83A0C");
    public static readonly Color Accent = Color.FromHex("#FFC21A");
    public static readonly Color Good = Color.FromHex("#22C7A9");

    /// <summary>The accent for small text on white.</summary>
    public static readonly Color GoodDeep = Color.FromHex("#086052");
    public static readonly Color Danger = Color.FromHex("#FF4D5E");

    /// <summary>The danger colour for small text on white.</summary>
    public static readonly Color DangerDeep = Color.FromHex("#B31B2A");
    public static readonly Color Ink = Color.FromHex("#1F3B63");
    public static readonly Color Paper = Color.FromHex("#FFFFFF");
    public static readonly Color Shade = Color.FromHex("#1B1B3A");

    /// <summary>Quiet text on white that still reads: things not reached yet.</summary>
    public static readonly Color Muted = Color.FromHex("#475569");

    /// <summary>The fantasy panel's violet, apart from the navy of the screens behind it.</summary>
    public static readonly Color Fantasy = Color.FromHex("#8E5CE6");
}
