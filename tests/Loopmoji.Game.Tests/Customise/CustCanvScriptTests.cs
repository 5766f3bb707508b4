/*
 * Tests how the customise screen pages its two rows: the category panels and, below them, the
 * emoji tiles of the centred panel. Input comes as presses, drags, clicks, keys or direct
 * controller calls through a CustomiseRig, and the results are read as x positions relative to the
 * centre. PlacePanels and PlaceTiles put one named item at a given x and shift its whole row with
 * it. Neighbours stay 825 apart among panels and 365 among tiles, and many expected values follow
 * from that.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Customise;

public sealed class CustCanvScriptTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so every case starts with a freshly opened
    /// screen.
    /// </summary>
    private readonly CustomiseRig rig = new CustomiseRig().Open();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_screen_opens_on_the_faces_with_the_panels_in_fixed_order()
    {
        Assert.Equal(["ACust", "BCust", "CCust", "DCust"], rig.Panels.Select(p => p.GameObject.Name));
        // The list order is not the order on screen: from left to right the row is BCust, ACust,
        // CCust, DCust. BCust and DCust are therefore the ends used in the tests below.
        Assert.Equal([0f, -825f, 825f, 1650f], rig.Panels.Select(p => p.LocalPosition.X));
        Assert.All(rig.Panels, p => Assert.Same(rig.Screen.Transform, p.Transform.Parent));
        Assert.Equal(new Vector2(840, 420), rig.Panel("ACust").Size);
        Assert.Equal(new Vector2(700, 350), rig.Panel("BCust").Size);
        Assert.Equal(1f, rig.Swipe.dragTime);
        Assert.Equal(26, rig.Tiles.Count);
    }

    /// <summary>
    /// The boundary itself belongs to the tiles: a press exactly at the divider moves them, and one
    /// unit higher moves the panels.
    /// </summary>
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
    public void A_drag_moves_the_row_by_the_distance_dragged_frame_by_frame()
    {
        var from = rig.ScreenPoint("Image") + new Vector2(0, 200);
        rig.Press(from);
        rig.Hold(from + new Vector2(120, 0));
        Assert.Equal(120f, rig.Panel("ACust").LocalPosition.X, 3);
        // The distance counts from the press, not from the last frame, so going back from 120 to
        // 90 leaves the row at 90 and BCust at -825 + 90 = -735.
        rig.Hold(from + new Vector2(90, 0));

        Assert.Equal(90f, rig.Panel("ACust").LocalPosition.X, 3);
        Assert.Equal(-735f, rig.Panel("BCust").LocalPosition.X, 3);
    }

    /// <summary>
    /// The limit applies to the result of the drag: DCust at 300 dragged by -200 stops at 100,
    /// while BCust at -150 dragged by 200 would reach 50 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData("DCust", 0.4f, -1, 0f)]
    [InlineData("DCust", 300f, -1, 100f)]
    [InlineData("BCust", -0.4f, 1, 0f)]
    [InlineData("BCust", -150f, 1, 0f)]
    public void A_panel_drag_brings_an_end_of_the_row_no_further_than_the_centre(string end, float endX, int direction, float expected)
    {
        rig.PlacePanels(end, endX);

        var from = rig.ScreenPoint("Image") + new Vector2(0, 200);
        rig.Press(from);
        rig.Hold(from + new Vector2(direction * 200, 0));

        Assert.Equal(expected, rig.Panel(end).LocalPosition.X, 3);
    }

    /// <summary>
    /// The same limit for tiles, where "21" is the right end of the faces and "9" the left: 500 -
    /// 200 = 300 is free, but -150 + 200 is held at 0.
    /// </summary>
    [Theory]
    [InlineData("21", 0.4f, -1, 0f)]
    [InlineData("21", 500f, -1, 300f)]
    [InlineData("9", -0.4f, 1, 0f)]
    [InlineData("9", -150f, 1, 0f)]
    public void A_tile_drag_brings_an_end_of_the_row_no_further_than_the_centre(string end, float endX, int direction, float expected)
    {
        rig.PlaceTiles(end, endX);
        var from = rig.ScreenPoint("Image") - new Vector2(0, 100);
        rig.Press(from);
        rig.Hold(from + new Vector2(direction * 200, 0));

        Assert.Equal(expected, rig.X(end), 3);
    }

    /// <summary>
    /// The values fit a step of 30% of the distance, but at least 2 units: 399 loses 119.7 and
    /// gives 279.3, 4 goes to 2, and 1.5 stops at 0 instead of overshooting. The minimum is what
    /// lets a row arrive in a limited number of frames.
    /// </summary>
    [Theory]
    [InlineData(4f, 1, 2f)]
    [InlineData(-6f, 1, -4f)]
    [InlineData(1.5f, 1, 0f)]
    [InlineData(399f, 1, 279.3f)]
    [InlineData(182f, 15, 0f)]
    [InlineData(399f, 20, 0f)]
    public void Released_panels_settle_by_a_share_of_the_way_each_frame_never_past_the_centre(float startX, int frames, float expectedA)
    {
        rig.PlacePanels("ACust", startX);

        rig.Game.Step(frames);

        Assert.InRange(rig.Panel("ACust").LocalPosition.X, expectedA - 0.01f, expectedA + 0.01f);
        Assert.Equal(rig.Panel("ACust").LocalPosition.X - 825, rig.Panel("BCust").LocalPosition.X, 3);
    }

    [Fact]
    public void A_click_on_an_emoji_or_a_side_panel_brings_it_to_the_centre()
    {
        // 730 is two steps of 365 from the centre, so the click must move the row by more than one
        // tile.
        var name = rig.Tiles.Single(t => t.Transform.LocalPosition.X == 730).Name;
        var tile = rig.ScreenPoint(name);
        rig.Press(tile);
        rig.Release(tile);
        Assert.Equal(0f, rig.X(name), 3);

        var side = rig.ScreenPoint("CCust");
        rig.Press(side);
        rig.Release(side);
        Assert.Equal(0f, rig.Panel("CCust").LocalPosition.X, 3);
    }

    [Fact]
    public void No_arrow_shows_where_its_row_has_nothing_more()
    {
        rig.Game.Step();
        Assert.True(rig.Screen.FindChild("CatRight")!.ActiveSelf);
        rig.PlacePanels("DCust", 0);
        // The right end is looked up in the row, so the test need not know which tiles are
        // showing.
        rig.PlaceTiles(rig.RowLeftToRight()[^1], 0);
        rig.Game.Step();

        Assert.False(rig.Screen.FindChild("CatRight")!.ActiveSelf);
        Assert.True(rig.Screen.FindChild("CatLeft")!.ActiveSelf);
        Assert.False(rig.Screen.FindChild("EmRight")!.ActiveSelf);
        Assert.True(rig.Screen.FindChild("EmLeft")!.ActiveSelf);
    }

    [Fact]
    public void With_no_panel_near_the_centre_the_panels_stay_put()
    {
        // ACust at 410 puts BCust at -415. Neither is close enough to be pulled in, although 399
        // still is in the settling test above.
        rig.PlacePanels("ACust", 410);
        rig.Game.Step(10);
        Assert.Equal(410f, rig.Panel("ACust").LocalPosition.X);
    }

    [Fact]
    public void Of_two_tiles_near_the_centre_the_later_one_in_the_list_is_centred()
    {
        // This puts "10" at -181 + 365 = 184. Tile "1" is nearer to the centre, yet the later one
        // in the list wins.
        rig.PlaceTiles("1", -181);
        Assert.Equal(184f, rig.X("10"));

        rig.Game.Step(30);

        Assert.Equal(0f, rig.X("10"), 3);
        Assert.Equal(-365f, rig.X("1"), 3);
    }

    /// <summary>
    /// A step is always the full 825, even when the end is only just off the centre: 0.5 - 825 =
    /// -824.5. At exactly 0 nothing moves.
    /// </summary>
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

    /// <summary>
    /// Tiles follow the same rule with a step of 365, so 0.5 becomes -364.5 and an end exactly at
    /// the centre stays.
    /// </summary>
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
        // Centring another panel replaces the tiles: the 26 faces give way to the 16 emoji of
        // CCust.
        Assert.Equal(16, rig.Tiles.Count);
        Assert.All(rig.Tiles, t => Assert.StartsWith("c", t.Name));
    }

    /// <summary>
    /// Up and Down change the category and with it the tiles, so those cases name no tile and their
    /// tileX is not checked.
    /// </summary>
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
        // The button lies at the middle of a canvas with sort order 0, where the open screen
        // covers it and must take the click.
        var under = Ui.Button(Ui.Canvas(rig.Game.World, "Under", sortOrder: 0), "UnderBut", null, Vector2.Zero, new Vector2(300, 300));
        under.GetComponent<UiButton>()!.OnClick = () => clicked = true;

        rig.Game.Click(under);

        Assert.False(clicked);
    }
}
