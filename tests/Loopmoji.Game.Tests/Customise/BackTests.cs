/*
 * Tests leaving the customise screen by its button, by key or by a direct call. What gets saved is
 * the sprite the player wears at that moment, so the tests change the sprite or the stored skin
 * first and then read the skin back.
 */
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Customise;

public class BackTests
{
    [Fact]
    public void Back_saves_the_emoji_the_player_wears_and_closes_the_screen()
    {
        using var rig = new CustomiseRig().Open();
        // One step right centres tile "10", which follows "1" in the row; the frame after it lets
        // the player put it on.
        rig.Controller.ClickRight2();
        rig.Game.Step();

        rig.Game.Click(rig.Screen.FindChild("BackBut")!);

        Assert.Equal("10", SaveLoadScript.LoadSkin()?.spr);
        Assert.False(rig.Screen.IsAlive());
        Assert.All(rig.Tiles, t => Assert.False(t.IsAlive()));
    }

    [Fact]
    public void Back_at_once_saves_the_first_tile_the_catalogue_already_put_on()
    {
        using var rig = new CustomiseRig().Open();
        rig.Controller.Back();
        Assert.Equal("1", SaveLoadScript.LoadSkin()?.spr);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void Escape_and_enter_leave_through_back(Key key)
    {
        using var rig = new CustomiseRig().Open();
        rig.Key(key);
        rig.Game.Step();
        Assert.False(rig.Screen.IsAlive());
        Assert.Equal("1", SaveLoadScript.LoadSkin()?.spr);
    }

    [Fact]
    public void Without_a_player_sprite_the_saved_skin_is_kept()
    {
        using var rig = new CustomiseRig().Open();
        SaveLoadScript.SaveSkin("b13");
        // With no sprite to read, Back must log an error and leave the stored "b13" alone.
        PlayerScript.sr = null;

        rig.Controller.Back();

        Assert.Equal("b13", SaveLoadScript.LoadSkin()?.spr);
        Assert.Contains(rig.Game.Logs.Lines, l => l.Level == LogLevel.Error);
    }
}
