using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// Turns the primary pointer button and the first touch into a level swipe signal: while a
/// held press lies more than 125 pixels from where it began, one of the two flags is raised
/// in every frame, by the sign of the drag's x alone.
/// </summary>
public class SwipeScript : Behaviour
{
    private const float Threshold = 125f;

    public bool isDraging;
    public bool swipeRight;
    public bool swipeLeft;
    public Vector2 startTouch;
    public Vector2 swipeDelta;
    public float dragTime;
    public float init;

    public override void Update()
    {
        swipeRight = false;
        swipeLeft = false;

        // A click shorter than a frame brings both.
        if (GameInput.PointerDown)
            Press(GameInput.PointerPosition);
        if (GameInput.PointerUp)
            Release();

        if (GameInput.TouchCount > 0)
        {
            switch (GameInput.TouchPhase)
            {
                case TouchPhase.Began:
                    Press(GameInput.TouchPosition);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Release();
                    break;
            }
        }

        swipeDelta = Vector2.Zero;
        if (isDraging)
        {
            if (GameInput.TouchCount > 0)
                swipeDelta = GameInput.TouchPosition - startTouch;
            else if (GameInput.PointerHeld)
                swipeDelta = GameInput.PointerPosition - startTouch;
        }

        if (swipeDelta.Length() > Threshold)
        {
            if (swipeDelta.X < 0)
                swipeLeft = true;
            else
                swipeRight = true;
        }
    }

    private void Press(Vector2 at)
    {
        init = GameTime.Time;
        isDraging = true;
        startTouch = at;
    }

    private void Release()
    {
        isDraging = false;
        dragTime = GameTime.Time - init;
        Reset();
    }

    private void Reset()
    {
        startTouch = Vector2.Zero;
        swipeDelta = Vector2.Zero;
        isDraging = false;
    }
}
