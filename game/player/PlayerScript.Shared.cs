/*
 * Forwards static names to the PlayerState of the current world, so other scripts can reach these
 * values without holding the player, and nothing is stored here. PlayerState is inherited from one
 * run to the next, so a value that PlayerScript.Start does not set begins as the last run left it.
 */
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The player's part of the shared game state: in the world stepping on this thread.</summary>
public partial class PlayerScript
{
    private static PlayerState Player => World.Current.State<PlayerState>();

    public static bool pause
    {
        get => Player.pause;
        set => Player.pause = value;
    }

    public static float act
    {
        get => Player.act;
        set => Player.act = value;
    }

    public static SpriteRenderer? sr
    {
        get => Player.sr;
        set => Player.sr = value;
    }

    public static Sprite? oldSprite
    {
        get => Player.oldSprite;
        set => Player.oldSprite = value;
    }

    public static bool z1
    {
        get => Player.z1;
        set => Player.z1 = value;
    }

    public static bool z2
    {
        get => Player.z2;
        set => Player.z2 = value;
    }

    public static bool z3
    {
        get => Player.z3;
        set => Player.z3 = value;
    }

    public static bool z4
    {
        get => Player.z4;
        set => Player.z4 = value;
    }

    public static float speed
    {
        get => Player.speed;
        set => Player.speed = value;
    }

    /// <summary>
    /// The leg flags drop in order: all true is the rightward leg, first false the downward one,
    /// first and second false the leftward one, all false the upward one, whose end raises all
    /// three again.
    /// </summary>
    public static bool first
    {
        get => Player.first;
        set => Player.first = value;
    }

    public static bool second
    {
        get => Player.second;
        set => Player.second = value;
    }

    public static bool third
    {
        get => Player.third;
        set => Player.third = value;
    }

    public static float jumpRate
    {
        get => Player.jumpRate;
        set => Player.jumpRate = value;
    }

    public static float interval
    {
        get => Player.interval;
        set => Player.interval = value;
    }

    public static float jump
    {
        get => Player.jump;
        set => Player.jump = value;
    }

    public static float oldSpeed
    {
        get => Player.oldSpeed;
        set => Player.oldSpeed = value;
    }

    /// <summary>Lives: 1 unshielded, +2 per shield, −1 per zombie contact.</summary>
    public static int Life
    {
        // One shield turns 1 into 3: two contacts bring it back to 1, and the third finds 1 and
        // ends the run.
        get => Player.life;
        set => Player.life = value;
    }
}
