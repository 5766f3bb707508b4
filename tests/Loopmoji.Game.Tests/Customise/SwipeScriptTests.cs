/*
 * Feeds made-up input snapshots to a SwipeScript in an otherwise empty world and reads its public
 * fields after each step. A press sets the start point, held frames measure the drag from it, and
 * a release or a cancelled touch clears it. The test framework builds a new instance for each
 * case, so no press carries over from one to the next.
 */
using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Customise;

public class SwipeScriptTests
{
    private const double Frame = 1.0 / 60.0;

    private static readonly Vector2 start = new(500, 400);

    private readonly World world = new();
    private readonly SwipeScript swipe;

    public SwipeScriptTests()
    {
        Log.ToConsole = false;
        swipe = world.CreateObject("Swipe").AddComponent<SwipeScript>();
    }

    /// <summary>
    /// The length of the whole drag counts, not x alone: (75, 100) is exactly 125 long and raises
    /// nothing, while (-90, 90) is about 127 and does. The direction comes from x only, so a
    /// vertical drag with x at 0 counts as right and one at -0.5 as left.
    /// </summary>
    [Theory]
    [InlineData(125, 0, false, false)]
    [InlineData(75, 100, false, false)]
    [InlineData(-125, 0, false, false)]
    [InlineData(125.5f, 0, true, false)]
    [InlineData(-125.5f, 0, false, true)]
    [InlineData(0, 126, true, false)]
    [InlineData(0, -126, true, false)]
    [InlineData(-0.5f, 126, false, true)]
    [InlineData(-90, 90, false, true)]
    public void Only_a_drag_longer_than_125_pixels_raises_a_flag_chosen_by_the_sign_of_x(float dx, float dy, bool right, bool left)
    {
        Press(start);
        Hold(start + new Vector2(dx, dy));

        Assert.Equal(right, swipe.swipeRight);
        Assert.Equal(left, swipe.swipeLeft);
        Assert.Equal(new Vector2(dx, dy), swipe.swipeDelta);
    }

    [Fact]
    public void The_flag_is_raised_again_in_every_frame_the_press_stays_far_and_drops_with_it()
    {
        Press(start);
        for (var i = 0; i < 3; i++)
        {
            Hold(start + new Vector2(-200, 0));
            Assert.True(swipe.swipeLeft);
        }

        // Coming back to 100 pixels drops the flag but not the press, so the same drag can raise
        // it again.
        Hold(start + new Vector2(-100, 0));
        Assert.False(swipe.swipeLeft);
        Assert.True(swipe.isDraging);
    }

    [Fact]
    public void A_release_clears_the_press_in_the_same_frame()
    {
        Press(start);
        Hold(start + new Vector2(300, 0));

        Step(new InputSnapshot { PointerUp = true, PointerPosition = start + new Vector2(300, 0) });

        Assert.False(swipe.isDraging);
        Assert.Equal(Vector2.Zero, swipe.startTouch);
        Assert.Equal(Vector2.Zero, swipe.swipeDelta);
        Assert.False(swipe.swipeRight);
    }

    [Fact]
    public void A_press_no_longer_reported_held_drags_nothing()
    {
        Press(start);
        // Without PointerHeld the 400 pixel move is not measured, yet only a release ends the
        // press, so isDraging stays set.
        Step(new InputSnapshot { PointerPosition = start + new Vector2(400, 0) });

        Assert.True(swipe.isDraging);
        Assert.Equal(Vector2.Zero, swipe.swipeDelta);
        Assert.False(swipe.swipeRight);
    }

    [Fact]
    public void DragTime_is_the_last_completed_press_and_is_left_alone_during_the_next()
    {
        Step(default);
        // A marker value that no press here produces, so that any write during the press would
        // show.
        swipe.dragTime = 1;
        Press(start);
        for (var i = 0; i < 29; i++)
            Hold(start);
        Assert.Equal(1f, swipe.dragTime);

        // The release comes 30 frames after the press, 29 held ones and its own, which at 60
        // frames a second is 0.5 seconds.
        Step(new InputSnapshot { PointerUp = true, PointerPosition = start });
        Assert.Equal(0.5f, swipe.dragTime, 4);

        Press(start);
        Hold(start + new Vector2(200, 0));
        Assert.Equal(0.5f, swipe.dragTime, 4);
    }

    [Fact]
    public void The_first_touch_drives_the_press_and_wins_over_the_pointer()
    {
        var finger = new Vector2(900, 300);
        Step(new InputSnapshot { TouchCount = 1, TouchPhase = TouchPhase.Began, TouchPosition = finger });
        Assert.Equal(finger, swipe.startTouch);

        // The two sources disagree on purpose: the touch has moved 130 to the left and the pointer
        // sits 500 to the right, so a left flag shows that the touch was used.
        Step(new InputSnapshot { TouchCount = 1, TouchPhase = TouchPhase.Moved, TouchPosition = finger + new Vector2(-130, 0), PointerHeld = true, PointerPosition = finger + new Vector2(500, 0) });
        Assert.True(swipe.swipeLeft);

        Step(new InputSnapshot { TouchCount = 1, TouchPhase = TouchPhase.Canceled, TouchPosition = finger });
        Assert.False(swipe.isDraging);
        Assert.Equal(Vector2.Zero, swipe.swipeDelta);
    }

    private void Press(Vector2 at) => Step(new InputSnapshot { PointerDown = true, PointerHeld = true, PointerPosition = at });

    private void Hold(Vector2 at) => Step(new InputSnapshot { PointerHeld = true, PointerPosition = at });

    private void Step(InputSnapshot input) => world.Step(input);
}
