/*
 * Checks how a canvas is fitted to the window and when a button counts as clicked. OneButton
 * builds a canvas with one button and steps once, so the layout is in place before PressAndRelease
 * sends the pointer through two further frames. Clicks are gathered in a list, which lets a test
 * count them.
 */
using System.Numerics;

namespace Loopmoji.Platform.Tests.Engine;

public class UiTests
{
    /// <summary>
    /// The scale is the smaller of w/1920 and h/1080, and the centre is half the window. For 1000
    /// by 1000 that is 0.5208 from the width, not 0.9259 from the height.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1.0, 960, 540)]
    [InlineData(1280, 720, 0.6666667, 640, 360)]
    [InlineData(2560, 1080, 1.0, 1280, 540)]
    [InlineData(1000, 1000, 0.5208333, 500, 500)]
    public void Canvases_letterbox_the_reference_into_the_window(float w, float h, float scale, float cx, float cy)
    {
        var world = new World { ScreenSize = new Vector2(w, h) };
        var root = world.CreateObject("ui");
        root.AddComponent<Canvas>();
        var corner = world.CreateObject("corner", root.Transform);
        // This is a corner of the 1920 by 1080 reference, measured from its centre. In a 1280 by
        // 720 window its X lands at 640 + 960 * 0.6667 = 1280, the window's edge.
        corner.Transform.LocalPosition = new Vector3(960, 540, 0);

        world.Step(default);

        Assert.Equal(scale, root.Transform.LocalScale.X, 5);
        Assert.Equal(new Vector2(cx, cy), new Vector2(root.Transform.Position.X, root.Transform.Position.Y));
        Assert.Equal(cx + (960 * scale), corner.Transform.Position.X, 2);
        Assert.Equal(cy + (540 * scale), corner.Transform.Position.Y, 2);
    }

    private static (World World, UiButton Button, List<string> Clicks) OneButton(float rotation = 0)
    {
        var world = new World();
        var root = world.CreateObject("ui");
        root.AddComponent<Canvas>();
        var obj = world.CreateObject("button", root.Transform);
        // With the canvas centre at (960, 540) the button's centre is (1060, 540). Unrotated it
        // spans X 960 to 1160 and Y 515 to 565, which the pointer positions in the tests rely on.
        obj.Transform.LocalPosition = new Vector3(100, 0, 0);
        obj.Transform.LocalRotation = GameMath.RotationZ(rotation);
        obj.AddComponent<UiRect>().Size = new Vector2(200, 50);
        var button = obj.AddComponent<UiButton>();
        var clicks = new List<string>();
        button.OnClick = () => clicks.Add("click");
        world.Step(default);
        return (world, button, clicks);
    }

    private static void PressAndRelease(World world, Vector2 down, Vector2 up)
    {
        world.Step(new InputSnapshot { PointerDown = true, PointerHeld = true, PointerPosition = down });
        world.Step(new InputSnapshot { PointerUp = true, PointerPosition = up });
    }

    /// <summary>
    /// In order: a plain click, a release outside, a press outside, a point one pixel inside two
    /// edges, and a point five pixels beyond Y 565.
    /// </summary>
    [Theory]
    [InlineData(1060, 540, 1060, 540, 1)]
    [InlineData(1060, 540, 1500, 540, 0)]
    [InlineData(500, 540, 1060, 540, 0)]
    [InlineData(1159, 564, 1159, 564, 1)]
    [InlineData(1060, 570, 1060, 570, 0)]
    public void A_click_needs_press_and_release_on_the_button(float dx, float dy, float ux, float uy, int expected)
    {
        var (world, _, clicks) = OneButton();
        PressAndRelease(world, new Vector2(dx, dy), new Vector2(ux, uy));
        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void A_disabled_button_ignores_the_pointer()
    {
        var (world, button, clicks) = OneButton();
        button.Enabled = false;
        PressAndRelease(world, new Vector2(1060, 540), new Vector2(1060, 540));
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_hit_test_turns_with_the_rectangle()
    {
        var (world, _, clicks) = OneButton(rotation: 90);
        // Turned by 90 degrees the button spans X 1035 to 1085 and Y 440 to 640. This point hits
        // only the turned shape; the next would hit only the unturned one, so the count stays at
        // one.
        PressAndRelease(world, new Vector2(1060, 620), new Vector2(1060, 620));
        Assert.Single(clicks);
        PressAndRelease(world, new Vector2(1140, 540), new Vector2(1140, 540));
        Assert.Single(clicks);
    }
}
