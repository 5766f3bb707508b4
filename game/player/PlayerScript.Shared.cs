using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The player's part of the shared game state: once per process, kept across scene loads.</summary>
public partial class PlayerScript
{
    private static int life;

    public static bool pause;
    public static float act;
    public static SpriteRenderer? sr;
    public static Sprite? oldSprite;
    public static bool z1;
    public static bool z2;
    public static bool z3;
    public static bool z4;
    public static float speed;
    public static bool first;
    public static bool second;
    public static bool third;
    public static float jumpRate;
    public static float interval;
    public static float jump;
    public static float oldSpeed;

    /// <summary>Lives: 1 unshielded, +2 per shield, −1 per zombie contact.</summary>
    public static int Life
    {
        get => life;
        set => life = value;
    }
}
