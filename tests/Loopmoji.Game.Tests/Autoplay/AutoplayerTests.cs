/*
 * Plays the game through the autoplayer and checks what comes of it: the same hash from the same
 * seed, deaths and scores over a long run, a skin chosen once, and an advert card closed on time.
 * Most tests run an AutoplaySession for a number of frames and then read its tally or the saves.
 * The last two check the geometry in TrackView by itself, with no session.
 */
using System.Numerics;
using Loopmoji.Game.Autoplay;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;
using Loopmoji.Platform.Services;
using Loopmoji.Platform.Services.Ads;

namespace Loopmoji.Game.Tests.Autoplay;

public class AutoplayerTests
{
    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        ulong first;
        // The hash is read while the session is alive, and the block disposes it before the second
        // one opens, so the two never overlap.
        using (var session = new AutoplaySession(7))
        {
            session.Run(4000);
            first = session.Hash();
        }
        using var again = new AutoplaySession(7);
        again.Run(4000);
        Assert.Equal(first, again.Hash());
    }

    [Fact]
    public void In_a_window_it_closes_every_card_as_soon_as_the_card_lets_it()
    {
        using var game = new GameHarness();
        game.ToMenu();
        var ink = Scenes.Palette.Ink;
        var style = new OverlayStyle { Backdrop = ink, Panel = ink, Ink = ink, Paper = ink, Primary = ink, PrimaryText = ink, Accent = ink, AccentText = ink, Gold = ink, Danger = ink, DangerText = ink, Dim = ink, DimText = ink, ButtonInk = ink, Sky = ink };
        var ads = new LocalAdvertising(style, completeAtOnce: false);
        ads.Initialize("4170358", testMode: false);
        ads.Show(LocalAdvertising.RewardedVideo);
        var autoplayer = new Autoplayer(1);
        var frames = 0;

        while (ads.Card.IsOpen && frames++ < 600)
        {
            // Only the card is advanced, by a sixtieth of a second each time; the world is not
            // stepped. The cap of 600 ends the loop if the card stays open.
            var input = default(InputSnapshot);
            autoplayer.Fill(game.World, ref input);
            ads.Card.Update(input, 1 / 60f);
        }

        Assert.False(ads.Card.IsOpen);
        // The counter stops once the card is closed, so it equals the updates made: 300 of them
        // are five seconds, with two frames to spare.
        Assert.InRange(frames, 300, 302);
    }

    [Fact]
    public void It_presses_play_dies_now_and_then_restarts_and_scores_well()
    {
        using var session = new AutoplaySession(2);
        session.Run(18_000);

        Assert.True(session.Harness.Tally.Deaths >= 1);
        Assert.Equal(session.Harness.Tally.Deaths, session.Harness.Tally.Scores.Count);
        Assert.True(session.Harness.Tally.Scores.Max() >= 25, string.Join(",", session.Harness.Tally.Scores));
        Assert.Equal(session.Harness.Tally.Scores.Max(), SaveLoadScript.BestScoreOrZero());
        Assert.True(session.Harness.Tally.ZombiesScored > 40);
    }

    [Fact]
    public void Before_its_first_play_it_puts_on_a_food_skin_and_only_once()
    {
        using var session = new AutoplaySession(3);
        session.Run(600);

        var skin = SaveLoadScript.LoadSkin()!.spr!;
        Assert.Matches("^c[0-9]+$", skin);
        Assert.Equal(skin, PlayerScript.sr!.Sprite!.Name);
        Assert.True(GameScript.startGame || GameScript.beginGame);

        // A skin outside the food set serves as a marker: if the autoplayer dressed again for a
        // later run, b1 would be overwritten.
        SaveLoadScript.SaveSkin("b1");
        for (var frame = 0; frame < 30_000 && session.Harness.Tally.Restarts == 0; frame += 100)
            session.Run(100);
        session.Run(600);
        Assert.True(GameScript.beginGame);
        Assert.Equal("b1", SaveLoadScript.LoadSkin()!.spr);
    }

    /// <summary>
    /// The numbers describe a clockwise loop 11 wide and 5 high, centred on the origin and starting
    /// at its top left corner. For (1, -2.4), the top and right legs give 11 + 5 and the bottom leg
    /// runs left from 5.5 to 1, so 20.5 in all. The point is 0.1 inside the bottom line, hence
    /// -0.1.
    /// </summary>
    public static TheoryData<Vector3, float, float, int> Places() => new()
    {
        { new Vector3(-5.5f, 2.5f, 0), 0, 0, 0 },
        { new Vector3(0, 3.4f, 0), 5.5f, 0.9f, 0 },
        { new Vector3(6.5f, 0, 0), 13.5f, 1, 1 },
        { new Vector3(1, -2.4f, 0), 20.5f, -0.1f, 2 },
        { new Vector3(-5.5f, -2.0f, 0), 27.5f, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_track_is_read_as_a_distance_round_the_loop_and_an_offset_outside_the_line(Vector3 p, float along, float outward, int leg)
    {
        var (a, o, l) = TrackView.Locate(p);
        Assert.Equal(along, a, 1e-4f);
        Assert.Equal(outward, o, 1e-4f);
        Assert.Equal(leg, l);
    }

    [Fact]
    public void Distances_ahead_wrap_round_the_loop()
    {
        // The loop is 32 long, so 31 to 1 passes the start: 1 + 1.
        Assert.Equal(2, TrackView.Ahead(31, 1), 1e-4f);
        Assert.Equal(30, TrackView.Ahead(1, 31), 1e-4f);
    }
}
