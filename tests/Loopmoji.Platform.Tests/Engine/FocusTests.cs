/*
 * Feeds keys and pointer input into a world with a canvas, a FocusScope and buttons, and checks
 * which button is focused or clicked. Each test builds a Screen, whose constructor places three
 * buttons and runs one empty frame; Press then runs one frame with the given keys. The buttons add
 * their names to Clicks, so the order of that list is the order of the clicks.
 */
using System.Numerics;

namespace Loopmoji.Platform.Tests.Engine;

public class FocusTests
{
    // A 3-button screen: A top left, B top right, C below A.
    private sealed class Screen
    {
        public readonly World World = new();
        public readonly List<string> Clicks = [];
        public readonly FocusScope Scope;
        public readonly Dictionary<string, UiButton> Buttons = [];

        public Screen(int sortOrder = 0, string prefix = "")
        {
            var root = World.CreateObject("screen");
            root.AddComponent<Canvas>().SortOrder = sortOrder;
            Scope = root.AddComponent<FocusScope>();
            Add(root, prefix + "A", new Vector2(-300, 200));
            Add(root, prefix + "B", new Vector2(300, 200));
            Add(root, prefix + "C", new Vector2(-300, -200));
            World.Step(default);
        }

        public UiButton Add(GameObject root, string name, Vector2 at)
        {
            var obj = UiRect.CreateChild(root, name, at, new Vector2(200, 100));
            var button = obj.AddComponent<UiButton>();
            button.OnClick = () => Clicks.Add(name);
            Buttons[name] = button;
            return button;
        }

        public InputSnapshot Press(params Key[] keys)
        {
            // Each call starts from an empty snapshot, so a key from one call is not carried into
            // the next.
            var input = default(InputSnapshot);
            foreach (var key in keys)
                input.PressKey(key);
            World.Step(input);
            // The world's input is returned and not the local snapshot, because the focus takes
            // the keys it uses out of the world's copy.
            return World.Input;
        }

        public string? Focused => Scope.Focused?.GameObject.Name;
    }

    /// <summary>
    /// The first navigation key only shows the focus on A, so Right, Right, Enter shows A, moves to
    /// B and clicks it. Three Tabs visit A, B and C, and a fourth wraps round to A. Up and Left
    /// find nothing beyond A and stay there. Right from C reaches B although B is not level with
    /// it. Enter needs no navigation key before it.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Enter }, "A")]
    [InlineData(new[] { Key.Right, Key.Right, Key.Enter }, "B")]
    [InlineData(new[] { Key.Down, Key.Down, Key.GamepadSouth }, "C")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Enter }, "C")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Enter }, "A")]
    [InlineData(new[] { Key.PadRight, Key.PadRight, Key.PadLeft, Key.PadDown, Key.Enter }, "C")]
    [InlineData(new[] { Key.Up, Key.Up, Key.Left, Key.Left, Key.Enter }, "A")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Right, Key.Enter }, "B")]
    public void Keys_move_the_focus_to_the_nearest_control_and_click_it(Key[] keys, string clicked)
    {
        var screen = new Screen();
        foreach (var key in keys)
            screen.Press(key);
        Assert.Equal([clicked], screen.Clicks);
    }

    [Fact]
    public void The_first_navigation_key_only_shows_the_focus_and_a_click_hides_it()
    {
        var screen = new Screen();
        screen.Scope.Initial = screen.Buttons["B"];
        // Clears any focus left by the constructor's frame, so that Initial decides where it
        // appears.
        screen.Scope.Focused = null;
        Assert.Null(screen.World.FocusedControl);
        // Had this press moved the focus, it would have gone from B to A; it is spent on showing
        // B.
        screen.Press(Key.Left);
        Assert.Equal("B", screen.World.FocusedControl?.GameObject.Name);
        screen.Press(Key.Left);
        Assert.Equal("A", screen.World.FocusedControl?.GameObject.Name);
        screen.World.Step(new InputSnapshot { PointerDown = true, PointerHeld = true });
        Assert.Null(screen.World.FocusedControl);
        // The pointer hides the focus from the world, but the scope still remembers A.
        Assert.Equal("A", screen.Focused);
    }

    [Fact]
    public void The_keys_the_focus_uses_are_taken_from_the_frame_and_the_others_pass_on()
    {
        var screen = new Screen();
        // Enter clicks A and is taken. Escape passes on because the scope has no OnBack yet.
        var left = screen.Press(Key.Enter, Key.Escape, Key.Space, Key.P);
        Assert.False(left.IsKeyDown(Key.Enter));
        Assert.True(left.IsKeyDown(Key.Escape));
        Assert.True(left.IsKeyDown(Key.Space));
        Assert.True(left.IsKeyDown(Key.P));

        // With OnBack set, Escape is taken too; with ArrowsMoveFocus off, the arrow passes on.
        screen.Scope.OnBack = () => screen.Clicks.Add("back");
        screen.Scope.ArrowsMoveFocus = false;
        left = screen.Press(Key.Escape, Key.Right);
        Assert.False(left.IsKeyDown(Key.Escape));
        Assert.True(left.IsKeyDown(Key.Right));
        Assert.Equal(["A", "back"], screen.Clicks);
    }

    [Fact]
    public void Only_the_topmost_enabled_scope_has_the_keys()
    {
        var screen = new Screen();
        var panel = screen.World.CreateObject("panel");
        // The sort order equals that of the first canvas, so the panel, created later, wins the
        // tie.
        panel.AddComponent<Canvas>().SortOrder = 0;
        var scope = panel.AddComponent<FocusScope>();
        screen.Add(panel, "Resume", Vector2.Zero);
        screen.World.Step(default);

        screen.Press(Key.Enter);
        scope.Enabled = false;
        screen.Press(Key.Enter);
        // An enabled scope on an inactive object does not count, so Enter goes to A again.
        panel.ActiveSelf = false;
        scope.Enabled = true;
        screen.Press(Key.Enter);

        Assert.Equal(["Resume", "A", "A"], screen.Clicks);
    }

    [Fact]
    public void Disabled_hidden_and_idle_buttons_are_not_reachable()
    {
        var screen = new Screen();
        screen.Buttons["B"].Enabled = false;
        screen.Buttons["C"].GameObject.ActiveSelf = false;
        var root = screen.Scope.GameObject;
        // A button without OnClick is idle: it covers the others here but must not get the focus.
        UiRect.CreateChild(root, "Blocker", Vector2.Zero, new Vector2(3000, 3000)).AddComponent<UiButton>();
        screen.World.Step(default);

        // Only A can be reached, so the focus stays there through all the moves until Enter clicks
        // it.
        foreach (var key in new[] { Key.Tab, Key.Tab, Key.Right, Key.Down, Key.Tab, Key.Enter })
            screen.Press(key);

        Assert.Equal(["A"], screen.Clicks);
    }

    [Fact]
    public void A_click_delay_holds_Enter_back_until_the_screen_has_been_open_long_enough()
    {
        var screen = new Screen();
        // The loops rely on a frame length between about 12.5 and 25 ms: 20 frames then stay below
        // half a second and 40 exceed it.
        screen.Scope.ClickDelay = 0.5f;
        for (var frame = 0; frame < 20; frame++)
            screen.Press(Key.Enter);
        Assert.Empty(screen.Clicks);
        for (var frame = 0; frame < 20; frame++)
            screen.Press(Key.Enter);
        // How many clicks come through depends on when the delay ends, so only their presence is
        // checked.
        Assert.NotEmpty(screen.Clicks);
    }

    [Fact]
    public void A_press_a_button_holds_is_the_buttons_through_its_release_frame()
    {
        var screen = new Screen();
        // Buttons are placed from the screen's middle but the pointer is not, hence the added
        // (960, 540): A at (-300, 200) is hit at (660, 740).
        var on = new Vector2(960 - 300, 540 + 200);
        screen.World.Step(new InputSnapshot { PointerDown = true, PointerHeld = true, PointerPosition = on, TouchCount = 1 });
        Assert.True(screen.World.Input.PointerOnControl);
        // The button is no longer held in this frame, but the release still belongs to it, so game
        // code can tell it from a release on the field.
        screen.World.Step(new InputSnapshot { PointerUp = true, PointerPosition = on, TouchCount = 1, TouchPhase = TouchPhase.Ended });
        Assert.True(screen.World.Input.PointerOnControl);
        screen.World.Step(new InputSnapshot { PointerDown = true, PointerHeld = true, PointerPosition = Vector2.Zero });
        Assert.False(screen.World.Input.PointerOnControl);
        Assert.Equal(["A"], screen.Clicks);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_is_a_click()
    {
        var screen = new Screen();
        var on = new Vector2(960 + 300, 540 + 200);
        // Down and up share one snapshot and PointerHeld stays false, so the click cannot depend
        // on seeing a held frame.
        screen.World.Step(new InputSnapshot { PointerDown = true, PointerUp = true, PointerPosition = on });
        Assert.Equal(["B"], screen.Clicks);
    }
}
