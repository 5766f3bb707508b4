using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The player's shared values: the design's `PlayerScript` fields. They outlive a scene load,
/// so the zone flags and the speed of the last run are still there when the game scene is
/// loaded again, until the player's first-frame step sets them for the new run (the whole
/// list is in game/README.md).
/// </summary>
public sealed class PlayerState
{
    public int life;
    public bool pause;
    public float act;
    public SpriteRenderer? sr;
    public Sprite? oldSprite;
    public bool z1;
    public bool z2;
    public bool z3;
    public bool z4;
    public float speed;
    public bool first;
    public bool second;
    public bool third;
    public float jumpRate;
    public float interval;
    public float jump;
    public float oldSpeed;
    public float oldJ;
}
