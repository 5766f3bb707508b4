using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Customise;

public sealed class CustCanvScriptTests : IDisposable
{
    private readonly CustomiseRig rig = new CustomiseRig().Open();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_screen_opens_on_the_faces_with_the_panels_in_fixed_order()
    {
        Assert.Equal(["ACust", "BCust", "CCust", "DCust"], rig.Panels.Select(p => p.GameObject.Name));
        Assert.Equal([0f, -825f, 825f, 1650f], rig.Panels.Select(p => p.LocalPosition.X));
        Assert.All(rig.Panels, p => Assert.Same(rig.Screen.Transform, p.Transform.Parent));
        Assert.Equal(new Vector2(840, 420), rig.Panel("ACust").Size);
        Assert.Equal(new Vector2(700, 350), rig.Panel("BCust").Size);
        Assert.Equal(1f, rig.Swipe.dragTime);
        Assert.Equal(26, rig.Tiles.Count);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void A_press_at_the_divider_pages_the_tiles_and_one_above_it_pages_the_panels(float aboveDivider, bool panels)
    {
        var from = rig.ScreenPoint("Image") + new Vector2(0, aboveDivider);
        rig.Press(from);
        rig.Hold(from + new Vector2(200, 0), 3);

        Assert.Equal(panels, rig.Panel("ACust").LocalPosition.X > 0);
        Assert.Equal(!panels, rig.X("1") > 0);
    }

    [Fact]
    public void A_drag_glides_the_row_at_three_times_its_length_per_second_over_the_last_press_time()
    {
        var from = rig.ScreenPoint("Image") + new Vector2(0, 200);
        rig.Press(from);
        rig.Hold(from + new Vector2(200, 0));

        // 200 px over the opening's press time of 1 s, for one 1/60 s frame.
        Assert.Equal(10f, rig.Panel("ACust").LocalPosition.X, 3);
        Assert.Equal(-815f, rig.Panel("BCust").LocalPosition.X, 3);
    }

    [Theory]
    [InlineData("DCust", 0.4f, -1, false)]
    [InlineData("DCust", 0.7f, -1, true)]
    [InlineData("BCust", -0.4f, 1, false)]
    [InlineData("BCust", -0.6f, 1, true)]
    public void Panel_drags_stop_at_the_ends_of_the_row(string end, float endX, int direction, bool moves)
    {
        rig.PlacePanels(end, endX);
        var before = rig.Panel(end).LocalPosition.X;

        var from = rig.ScreenPoint("Image") + new Vector2(0, 200);
        rig.Press(from);
        rig.Hold(from + new Vector2(direction * 200, 0));

        Assert.Equal(moves, rig.Panel(end).LocalPosition.X != before);
    }

    [Theory]
    [InlineData("21", 0.4f, -1, false)]
    [InlineData("21", 0.5f, -1, true)]
    [InlineData("9", -0.4f, 1, false)]
    [InlineData("9", -0.5f, 1, true)]
    public void Tile_drags_stop_at_the_ends_of_the_row(string end, float endX, int direction, bool moves)
    {
        rig.PlaceTiles(end, endX);
        var from = rig.ScreenPoint("Image") - new Vector2(0, 100);
        rig.Press(from);
        var before = rig.X(end);
        rig.Hold(from + new Vector2(direction * 200, 0));

        Assert.Equal(moves, rig.X(end) != before);
    }

    // The reference moves first, so the panels after it in index order step by its new x:
    // a reference that crosses or lands on 0 sends them the other way.
    [Theory]
    [InlineData(4f, 2, 0f, -825f)]
    [InlineData(-6f, 3, 0f, -829f)]
    [InlineData(3f, 1, 1f, -824f)]
    [InlineData(3f, 2, -1f, -822f)]
    [InlineData(3f, 3, 1f, -824f)]
    [InlineData(399f, 1, 397f, -428f)]
    public void Released_panels_snap_two_units_a_frame_until_the_reference_is_strictly_inside_one(float startX, int frames, float expectedA, float expectedB)
    {
        rig.PlacePanels("ACust", startX);

        rig.Game.Step(frames);

        Assert.Equal(expectedA, rig.Panel("ACust").LocalPosition.X);
        Assert.Equal(expectedB, rig.Panel("BCust").LocalPosition.X);
    }

    [Fact]
    public void With_no_panel_near_the_centre_the_panels_stay_put()
    {
        rig.PlacePanels("ACust", 410);
        rig.Game.Step(10);
        Assert.Equal(410f, rig.Panel("ACust").LocalPosition.X);
    }

    [Fact]
    public void Of_two_tiles_near_the_centre_the_later_one_in_the_list_is_centred()
    {
        rig.PlaceTiles("1", -181);
        Assert.Equal(184f, rig.X("10"));

        rig.Game.Step(92);

        Assert.Equal(0f, rig.X("10"));
        Assert.Equal(-365f, rig.X("1"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -824.5f)]
    public void ClickRight_steps_only_while_the_last_panel_is_right_of_the_centre(float dX, float expected)
    {
        rig.PlacePanels("DCust", dX);
        rig.Controller.ClickRight();
        Assert.Equal(expected, rig.Panel("DCust").LocalPosition.X);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, 824.5f)]
    public void ClickLeft_steps_only_while_the_first_panel_is_left_of_the_centre(float bX, float expected)
    {
        rig.PlacePanels("BCust", bX);
        rig.Controller.ClickLeft();
        Assert.Equal(expected, rig.Panel("BCust").LocalPosition.X);
    }

    [Theory]
    [InlineData("21", 0f, true, 0f)]
    [InlineData("21", 0.5f, true, -364.5f)]
    [InlineData("9", 0f, false, 0f)]
    [InlineData("9", -0.5f, false, 364.5f)]
    public void The_tile_buttons_step_only_while_the_row_end_lies_beyond_the_centre(string end, float endX, bool right, float expected)
    {
        rig.PlaceTiles(end, endX);
        if (right)
            rig.Controller.ClickRight2();
        else
            rig.Controller.ClickLeft2();
        Assert.Equal(expected, rig.X(end));
    }

    [Fact]
    public void The_arrow_buttons_of_the_clone_page_its_rows()
    {
        rig.Game.Click(rig.Screen.FindChild("EmRight")!);
        Assert.Equal(-365f, rig.X("1"));

        rig.Game.Click(rig.Screen.FindChild("CatRight")!);
        Assert.Equal(0f, rig.Panel("CCust").LocalPosition.X);
        Assert.Equal(16, rig.Tiles.Count);
        Assert.All(rig.Tiles, t => Assert.StartsWith("c", t.Name));
    }

    [Theory]
    [InlineData(Key.Right, "1", -365f, "ACust", 0f)]
    [InlineData(Key.Left, "1", 365f, "ACust", 0f)]
    [InlineData(Key.Down, null, 0f, "CCust", 0f)]
    [InlineData(Key.Up, null, 0f, "BCust", 0f)]
    public void Arrow_keys_page_tiles_left_and_right_and_panels_up_and_down(Key key, string? tile, float tileX, string panel, float panelX)
    {
        rig.Key(key);
        if (tile is not null)
            Assert.Equal(tileX, rig.X(tile));
        Assert.Equal(panelX, rig.Panel(panel).LocalPosition.X);
    }

    [Fact]
    public void Presses_on_the_screen_do_not_reach_the_buttons_under_it()
    {
        var clicked = false;
        var under = Ui.Button(Ui.Canvas(rig.Game.World, "Under", sortOrder: 0), "UnderBut", null, Vector2.Zero, new Vector2(300, 300));
        under.GetComponent<UiButton>()!.OnClick = () => clicked = true;

        rig.Game.Click(under);

        Assert.False(clicked);
    }
}
