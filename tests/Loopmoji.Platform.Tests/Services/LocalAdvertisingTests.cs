/*
 * Checks when LocalAdvertising reports a placement ready and how its card behaves while shown. A
 * test initialises the service, shows a placement and moves the card's own clock by passing
 * seconds to Update, so no real time passes. The fixture's Overlays tell whether the card holds up
 * the game.
 */
using Loopmoji.Platform.Services.Ads;

namespace Loopmoji.Platform.Tests.Services;

[Collection(ServiceCollection.Name)]
public sealed class LocalAdvertisingTests : ServiceFixture
{
    private const string Video = LocalAdvertising.Video;
    private const string Rewarded = LocalAdvertising.RewardedVideo;

    /// <summary>
    /// With completeAtOnce set, Show passes without opening a card; otherwise the card stays until
    /// its countdown allows closing.
    /// </summary>
    private static LocalAdvertising Ready(bool completeAtOnce = false)
    {
        var ads = new LocalAdvertising(Style, completeAtOnce);
        ads.Initialize("4170358", testMode: true);
        return ads;
    }

    [Fact]
    public void Nothing_is_ready_before_initialising_nor_an_unknown_placement()
    {
        var ads = new LocalAdvertising(Style, completeAtOnce: false);
        Assert.False(ads.IsReady(Video));
        Assert.False(ads.IsReady(Rewarded));
        ads.Initialize("4170358", testMode: false);
        // Asked after Initialize, so the refusal comes from the unknown name and not from a
        // missing start.
        Assert.False(ads.IsReady("banner"));
    }

    [Fact]
    public void The_interstitial_can_be_skipped_after_a_second_but_not_before()
    {
        var ads = Ready();
        ads.Show(Video);
        var card = ads.Card;

        card.Update(default, 0.9f);
        Press(card, Key.Escape);
        Assert.True(card.IsOpen);
        Assert.False(Find(card.Root, "Close").ActiveSelf);

        // Update adds up: 0.9 and 0.2 make 1.1 seconds, just past the one second after which
        // skipping is allowed.
        card.Update(default, 0.2f);
        Assert.True(Find(card.Root, "Close").ActiveSelf);
        Assert.Equal("Skip", TextOf(Find(card.Root, "Close"), "Label"));
        Click(card, Find(card.Root, "Close"));
        Assert.False(card.IsOpen);
    }

    [Theory]
    [InlineData(Video, 3f)]
    [InlineData(Rewarded, 5f)]
    public void A_card_covers_the_game_for_its_countdown_then_closes_on_request(string placement, float seconds)
    {
        var ads = Ready();

        ads.Show(placement);

        var card = ads.Card;
        Assert.True(card.IsOpen);
        Assert.Same(card, Overlays.Suspending);
        // One open card makes both placements unready, whichever was shown.
        Assert.False(ads.IsReady(Video));
        Assert.False(ads.IsReady(Rewarded));
        // The video can be skipped from one second on, so it is tried at 0.5. The rewarded card is
        // tried at 4.5, just short of its 5 seconds, and reaches 5.1 with the next step.
        card.Update(default, placement == Video ? 0.5f : seconds - 0.5f);
        Press(card, Key.Escape);
        Assert.True(card.IsOpen);
        Assert.False(Find(card.Root, "Close").ActiveSelf);
        card.Update(default, placement == Video ? seconds : 0.6f);
        Assert.True(Find(card.Root, "Close").ActiveSelf);
        Click(card, Find(card.Root, "Close"));
        Assert.False(card.IsOpen);
        Assert.True(ads.IsReady(placement));
    }

    [Fact]
    public void With_ads_off_the_rewarded_placement_stays_ready_and_shows_nothing()
    {
        // Set before the service is made. The video is then not ready, while the rewarded
        // placement stays ready and opens no card.
        PlaySettings.Now.AdsEnabled = false;
        var ads = Ready();

        Assert.False(ads.IsReady(Video));
        Assert.True(ads.IsReady(Rewarded));
        ads.Show(Rewarded);
        Assert.False(ads.Card.IsOpen);
        Assert.True(ads.IsReady(Rewarded));
    }

    [Fact]
    public void A_headless_show_passes_at_once()
    {
        var ads = Ready(completeAtOnce: true);

        ads.Show(Video);

        Assert.False(ads.Card.IsOpen);
        Assert.Null(Overlays.Suspending);
        Assert.True(ads.IsReady(Video));
    }
}
