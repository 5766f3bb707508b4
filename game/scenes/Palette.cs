using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>The game's colours (also listed in assets/README.md).</summary>
public static class Palette
{
    public static readonly Color Sky = Color.FromHex("#7EC8F2");
    public static readonly Color Primary = Color.FromHex("#FF7A45");
    public static readonly Color Accent = Color.FromHex("#FFD23F");
    public static readonly Color Good = Color.FromHex("#06D6A0");
    public static readonly Color Danger = Color.FromHex("#EF476F");
    public static readonly Color Ink = Color.FromHex("#2B2D42");
    public static readonly Color Paper = Color.FromHex("#FFFFFF");
    public static readonly Color Shade = Color.FromHex("#1B1B3A");
}
