/*
 * Checks which sound a player's contact triggers, and how the cue sources hang under the player.
 * Contacts are fed straight to OnContact with a bare tagged object, so no collision has to be
 * staged. The result is read from the world's tally of sounds played and from the IsPlaying state
 * of the two sources.
 */
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Scenery;

public class SoundCuesTests
{
    private static (SoundCues Cues, GameObject Player) PlayerWithCues(SkyFixture sky)
    {
        SoundBoard.AttachTo(sky.World.CreateObject(SoundBoard.Holder));
        var player = sky.World.CreateObject("Player");
        player.Tag = "Player";
        var cues = SoundCues.AttachTo(player);
        return (cues, player);
    }

    private static GameObject Other(SkyFixture sky, string tag)
    {
        var other = sky.World.CreateObject(tag);
        other.Tag = tag;
        return other;
    }

    /// <summary>
    /// For a zombie the lives before the contact decide: 3 or more give the hit, 2 the shield
    /// break, 1 or 0 nothing. The pickups sound even at 0 lives, as the Loli row shows.
    /// </summary>
    [Theory]
    [InlineData("Zombie", 5, "hit")]
    [InlineData("Zombie", 3, "hit")]
    [InlineData("Zombie", 2, "shieldbreak")]
    [InlineData("Zombie", 1, "")]
    [InlineData("Zombie", 0, "")]
    [InlineData("Shield", 1, "pickup")]
    [InlineData("Beer", 1, "pickup")]
    [InlineData("Loli", 0, "pickup")]
    [InlineData("Gun", 3, "pickup")]
    [InlineData("Flashlight", 1, "pickup")]
    [InlineData("IceCream", 1, "pickup")]
    [InlineData("Donnut", 1, "pickup")]
    [InlineData("Poop", 1, "")]
    [InlineData("Burrito", 1, "")]
    [InlineData("ZSpawnUp", 2, "")]
    public void A_contact_sounds_by_the_other_objects_tag_and_the_lives_before_it(string tag, int life, string sound)
    {
        using var sky = new SkyFixture();
        var (cues, _) = PlayerWithCues(sky);
        PlayerScript.Life = life;

        cues.OnContact(Other(sky, tag));

        Assert.Equal(sound == "" ? [] : [sound], sky.World.SoundsPlayed.ByName.Keys);
        // At 2 lives the shield break is in the tally while the hit source stays idle.
        Assert.Equal(sound == "hit", cues.hit!.IsPlaying);
        Assert.Equal(sound == "pickup", cues.pickup!.IsPlaying);
        // The cue only reads the lives; it must not change them.
        Assert.Equal(life, PlayerScript.Life);
    }

    [Fact]
    public void The_cues_carry_their_own_sounds_and_leave_the_players_own_audio_source_first()
    {
        using var sky = new SkyFixture();
        var player = sky.World.CreateObject("Player");
        var jump = player.AddComponent<AudioSource>();
        var cues = SoundCues.AttachTo(player);

        // The lookup must still find the jump source after the cues are attached, so the cues'
        // sources sit on child objects.
        Assert.Same(jump, player.GetComponent<AudioSource>());
        Assert.Equal(SoundNames.Pickup, cues.pickup!.Clip!.Name);
        Assert.Equal(SoundNames.Hit, cues.hit!.Clip!.Name);
        Assert.Same(player.Transform, cues.pickup.Transform.Parent);
        Assert.Same(player.Transform, cues.hit.Transform.Parent);
    }

    [Fact]
    public void A_player_template_with_cues_clones_with_the_cues_pointing_at_the_clones_sources()
    {
        using var sky = new SkyFixture();
        var template = Templates.Create("Player");
        SoundCues.AttachTo(template);

        var clone = sky.World.Clone(template);
        var cues = clone.GetComponent<SoundCues>()!;

        // A reference still aimed at the template's sources would have the template as parent and
        // fail here.
        Assert.Same(clone.Transform, cues.pickup!.Transform.Parent);
        Assert.Same(clone.Transform, cues.hit!.Transform.Parent);
        PlayerScript.Life = 1;
        cues.OnContact(Other(sky, "Gun"));
        Assert.True(cues.pickup.IsPlaying);
    }
}
