/*
 * Checks which sprite the player wears for a given skin file. Each test writes its files in the
 * callback that FieldBench runs before the first frame, then reads the result from PlayerScript's
 * static members. Spawning is off, so the field adds nothing that could disturb the player.
 */
using System.Numerics;
using Loopmoji.Game.Tests.Field;

namespace Loopmoji.Game.Tests.Player;

public class SkinTests
{
    [Theory]
    [InlineData(null, "a")]
    [InlineData("a", "a")]
    [InlineData("7", "ACust/7")]
    [InlineData("c3", "CCust/c3")]
    [InlineData("d2", "DCust/d2")]
    [InlineData("nowhere", "a")]
    [InlineData("", "a")]
    public void The_saved_skin_is_looked_up_at_the_top_then_in_the_catalogue_folders_and_no_emoji_gives_the_default(string? saved, string? path)
    {
        using var worn = new FieldBench(spawning: false, beforeFirstFrame: () =>
        {
            // Null saves nothing, which covers a folder without a skin file.
            if (saved is not null)
                SaveLoadScript.SaveSkin(saved);
        });
        Assert.Equal(path, PlayerScript.sr!.Sprite?.ResourcePath);
        Assert.Equal(1, PlayerScript.Life);
        Assert.Equal(new Vector3(-4, 2.5f, 0), worn.Player.Transform.Position);
    }

    [Fact]
    public void A_skin_file_holding_another_record_gives_the_default_skin_and_says_so()
    {
        using var worn = new FieldBench(spawning: false, beforeFirstFrame: () =>
        {
            SaveLoadScript.SaveScore(12);
            // The copy is a well-formed record of the wrong kind, so this tests the record check
            // and not damaged bytes.
            File.Copy(Path.Combine(Platform.DataFolder.Path, "player.darqu"), Path.Combine(Platform.DataFolder.Path, "skin.darqu"));
        });
        Assert.Equal("a", PlayerScript.sr!.Sprite?.ResourcePath);
        Assert.Equal(1, worn.Harness.Logs.Count("The skin file holds no skin; wearing the default skin"));
        Assert.True(PlayerScript.first && PlayerScript.second && PlayerScript.third);
    }
}
