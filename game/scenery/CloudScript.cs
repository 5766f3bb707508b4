/*
 * Takes from the game's random numbers both to pick the picture and to size each frame's step, so
 * adding or removing a draw shifts what later draws return.
 */
using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>One cloud: picks one of the cloud pictures, drifts right and goes once past x 15.</summary>
public class CloudScript : Behaviour
{
    private const string OneCloud = "r1";
    private const string TwoClouds = "r2";
    private const string SmallCloud = "r3";
    private const string CloudBank = "r4";

    private Vector3 vect;
    private SpriteRenderer? sr;

    public override void Start()
    {
        sr = GetComponent<SpriteRenderer>();
        // Each test makes a new draw, reached only when those before it missed; if all four miss,
        // the sprite stays as it was.
        if (GameRandom.Range(0, 100) % 2 == 0)
            sr!.Sprite = Resources.LoadSprite(OneCloud);
        else if (GameRandom.Range(0, 100) % 3 == 0)
            sr!.Sprite = Resources.LoadSprite(TwoClouds);
        else if (GameRandom.Range(0, 100) % 5 == 0)
            sr!.Sprite = Resources.LoadSprite(SmallCloud);
        else if (GameRandom.Range(0, 100) % 7 == 0)
            sr!.Sprite = Resources.LoadSprite(CloudBank);
    }

    public override void Update()
    {
        vect = Transform.Position;
        // The step is per frame, not scaled by time: from −11 to 15 takes about 1,700 frames.
        vect.X += GameRandom.Range(0.01f, 0.02f);
        Transform.Position = vect;
        if (vect.X > 15)
            Scene.Destroy(GameObject);
    }
}
