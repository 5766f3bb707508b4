/*
 * Runs the customisation screen frame by frame through CustomiseRig and checks the row of emoji
 * tiles it builds: locks, prices, positions and which tile the player wears. The rig saves the
 * best score when it is built, Open clones the screen and steps one frame, and Show moves a
 * category's panel to x 0 and steps again so that the row is rebuilt for it. Whatever the first
 * frame reads, such as the score file or the skin folder, has to be changed between building the
 * rig and Open. Tiles come from a static list, kept in the order they were made and not from left
 * to right.
 */
using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Customise;

public class EmojiSpawningTests
{
    /// <summary>
    /// The cases sit on both sides of a price. Face 9 is still locked at a best of 10 and opens at
    /// 11, so faces need more than their price, while d6 is locked at 49 and opens at exactly 50.
    /// </summary>
    [Theory]
    [InlineData(0, "ACust", "1", false)]
    [InlineData(0, "ACust", "6", true)]
    [InlineData(10, "ACust", "9", true)]
    [InlineData(11, "ACust", "9", false)]
    [InlineData(20, "ACust", "2", true)]
    [InlineData(20, "ACust", "21", true)]
    [InlineData(21, "ACust", "20", false)]
    [InlineData(60, "ACust", "19", true)]
    [InlineData(61, "ACust", "19", false)]
    [InlineData(70, "ACust", "5", true)]
    [InlineData(20, "BCust", "b13", true)]
    [InlineData(50, "BCust", "b6", true)]
    [InlineData(51, "BCust", "b6", false)]
    [InlineData(0, "BCust", "b12", false)]
    [InlineData(0, "CCust", "c16", false)]
    [InlineData(49, "DCust", "d6", true)]
    [InlineData(50, "DCust", "d6", false)]
    [InlineData(50, "DCust", "d7", false)]
    [InlineData(89, "DCust", "d5", true)]
    [InlineData(99, "DCust", "d8", true)]
    [InlineData(100, "DCust", "d8", false)]
    public void Faces_and_animals_unlock_above_their_price_and_fantasy_emoji_at_it(int best, string folder, string emoji, bool locked)
    {
        using var rig = new CustomiseRig(best).Open();
        rig.Show(folder);

        var tile = rig.Tile(emoji);
        // Lock state shows in two ways that must agree: a locked tile is drawn at half alpha and
        // has exactly two children, and an open one is opaque and has none.
        Assert.Equal(locked ? 0.5f : 1f, tile.GetComponent<UiImage>()!.Color.a);
        Assert.Equal(locked ? 2 : 0, tile.Transform.ChildCount);
    }

    [Theory]
    [InlineData("DCust", "d8", "100")]
    [InlineData("DCust", "d3", "90")]
    [InlineData("DCust", "d5", "90")]
    [InlineData("ACust", "19", "60")]
    [InlineData("BCust", "b2", "40")]
    public void A_locked_tile_carries_the_lock_picture_then_its_price(string folder, string emoji, string price)
    {
        using var rig = new CustomiseRig().Open();
        rig.Show(folder);

        var tile = rig.Tile(emoji).Transform;
        // The children are read by index, so the order in which they are attached matters: lock
        // picture first, price second.
        var padlock = tile.GetChild(0).GameObject;
        Assert.Equal("Lock", padlock.GetComponent<UiImage>()!.Sprite?.Name);
        Assert.Equal(Vector3.Zero, padlock.Transform.LocalPosition);
        Assert.Equal(price, tile.GetChild(1).GameObject.GetComponentInChildren<UiText>()!.Text);
    }

    [Fact]
    public void A_score_file_holding_another_record_counts_as_a_best_of_zero()
    {
        using var rig = new CustomiseRig();
        // The skin record's bytes replace the score file while the screen is still closed, so the
        // first frame meets a file that exists but holds the wrong kind of record. With a best of
        // 0, face 6 is locked and face 1, which is free, stays open.
        File.WriteAllBytes(rig.Game.DataDir + "/player.darqu", File.ReadAllBytes(SkinFile(rig)));
        rig.Open();

        Assert.Equal(2, rig.Tile("6").Transform.ChildCount);
        Assert.Equal(0, rig.Tile("1").Transform.ChildCount);
    }

    [Theory]
    [InlineData("ACust", "21", "9")]
    [InlineData("BCust", "b2", "b9")]
    [InlineData("CCust", "c2", "c9")]
    [InlineData("DCust", "d5", "d8")]
    public void The_row_ends_are_the_names_the_paging_looks_for(string folder, string right, string left)
    {
        using var rig = new CustomiseRig().Open();
        rig.Show(folder);

        // Sorting by x gives the outermost tiles, whereas the list itself starts with the tile at
        // the origin, as the last assertion shows.
        var row = rig.RowLeftToRight();
        Assert.Equal(left, row[0]);
        Assert.Equal(right, row[^1]);
        Assert.Equal(0f, rig.X(rig.Tiles[0].Name));
    }

    [Fact]
    public void The_fantasy_row_is_laid_out_both_ways_from_its_first_emoji_at_steps_of_365()
    {
        using var rig = new CustomiseRig().Open();
        rig.Show("DCust");

        Assert.Equal(["d8", "d7", "d6", "d1", "d2", "d3", "d4", "d5"], rig.RowLeftToRight());
        // The list runs from d1 to d8. The first five go right from 0 to 4 × 365 = 1460, then d6
        // starts again at -365 and d8 ends at -1095, which makes d8 the left end of the row.
        Assert.Equal([0f, 365f, 730f, 1095f, 1460f, -365f, -730f, -1095f], rig.Tiles.Select(t => t.Transform.LocalPosition.X));
        Assert.All(rig.Tiles, t => Assert.Equal(-350f, t.Transform.LocalPosition.Y));
    }

    [Fact]
    public void Another_panel_coming_to_rest_replaces_the_row()
    {
        using var rig = new CustomiseRig().Open();
        // Copied because the test still needs the old tiles after the static list has come to hold
        // the new row.
        var faces = rig.Tiles.ToList();

        rig.Show("BCust");

        Assert.All(faces, t => Assert.False(t.IsAlive()));
        Assert.Equal(16, rig.Tiles.Count);
        Assert.Equal("b1", rig.Tiles[0].Name);
        Assert.Equal(0f, rig.X("b1"));
    }

    [Fact]
    public void The_centred_tile_is_enlarged_and_an_unlocked_one_is_worn_in_the_same_frame()
    {
        using var rig = new CustomiseRig().Open();
        Assert.Equal(new Vector2(125, 125), rig.Tile("1").GetComponent<UiRect>()!.Size);
        Assert.Equal(new Vector2(80, 80), rig.Tile("10").GetComponent<UiRect>()!.Size);
        Assert.Equal("1", rig.Player.Sprite?.Name);

        // One click to the right brings in the tile after "1", which is "10" because names are
        // ordered as text. The result is checked after the next step.
        rig.Controller.ClickRight2();
        rig.Game.Step();
        Assert.Equal("10", rig.Player.Sprite?.Name);
        Assert.Equal(new Vector2(125, 125), rig.Tile("10").GetComponent<UiRect>()!.Size);
    }

    [Fact]
    public void Centring_a_locked_tile_leaves_the_player_as_it_was()
    {
        using var rig = new CustomiseRig().Open();
        // Tile 12 is centred first so that the player wears a known open emoji. When the locked 13
        // then takes the centre, the sprite must still be 12.
        rig.PlaceTiles("12", 0);
        rig.Game.Step();
        rig.PlaceTiles("13", 0);
        rig.Game.Step();

        Assert.Equal("12", rig.Player.Sprite?.Name);
    }

    [Theory]
    [InlineData(0, "1 = True", "6 = False")]
    [InlineData(20, "6 = True", "2 = False")]
    [InlineData(100, "19 = True", "26 = True")]
    public void Every_frame_logs_the_26_unlock_flags_at_debug_level(int best, string one, string other)
    {
        using var rig = new CustomiseRig(best).Open();
        // Opening the screen has already logged flags, so only lines added after this count belong
        // to the single frame under test.
        var before = rig.Game.Logs.Lines.Count;

        rig.Game.Step();

        var lines = rig.Game.Logs.Lines.Skip(before).Where(l => l.Line.Contains(" = ")).ToList();
        Assert.Equal(26, lines.Count);
        Assert.All(lines, l => Assert.Equal(LogLevel.Debug, l.Level));
        Assert.Equal("1 = True", lines[0].Line);
        Assert.Contains(lines, l => l.Line == one);
        Assert.Contains(lines, l => l.Line == other);
    }

    /// <summary>
    /// Half the number of files, rounded down, goes to the right of the origin tile and the rest to
    /// the left. Four files sort as 1, 11, 12, 2 and stand at 0, 365, 730 and -365; with two files
    /// nothing is left for the left side.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1" }, new[] { 0f })]
    [InlineData(new[] { "1", "3" }, new[] { 0f, 365f })]
    [InlineData(new[] { "3", "10", "1" }, new[] { 0f, 365f, -365f })]
    [InlineData(new[] { "2", "1", "12", "11" }, new[] { 0f, 365f, 730f, -365f })]
    public void A_folder_is_laid_out_in_ordinal_order_from_the_origin(string[] files, float[] xInOrdinalOrder)
    {
        using var rig = new CustomiseRig();
        // Must exist before Open, which builds the row from the current resource index. Declared
        // after the rig, it is disposed first, so the real index is back before the game is torn
        // down.
        using var assets = new ScratchAssets("ACust", files);
        rig.Open();

        var ordinal = files.Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(ordinal, rig.Tiles.Select(t => t.Name));
        Assert.Equal(xInOrdinalOrder, rig.Tiles.Select(t => t.Transform.LocalPosition.X));
    }

    [Theory]
    [InlineData("b13", 13)]
    [InlineData("13", 13)]
    [InlineData("d8", 8)]
    [InlineData("7", 7)]
    public void Conv_drops_the_category_letter(string name, int number) => Assert.Equal(number, EmojiSpawning.Conv(name));

    private static string SkinFile(CustomiseRig rig)
    {
        // Saving a skin first makes sure the file exists before the caller reads its bytes.
        SaveLoadScript.SaveSkin("b13");
        return rig.Game.DataDir + "/skin.darqu";
    }
}
