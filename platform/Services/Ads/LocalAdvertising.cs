namespace Loopmoji.Platform.Services.Ads;

/// <summary>
/// Advertising without a network: the placements show the game's own card for a few
/// seconds while the game waits. The play setting <see cref="PlaySettings.AdsEnabled"/> off turns the cards off;
/// the rewarded placement then stays ready and its show passes at once. Headless runs
/// pass every show at once.
/// </summary>
public sealed class LocalAdvertising(OverlayStyle style, bool completeAtOnce) : IAdvertising
{
    public const string Video = "video";
    public const string RewardedVideo = "rewardedVideo";
    public const float InterstitialSkipSeconds = 1f;

    private readonly AdCard card = new(style);
    private bool initialized;
    private bool testMode;

    public AdCard Card => card;

    public static bool CardsEnabled => PlaySettings.Now.AdsEnabled;

    public void Initialize(string gameId, bool testMode)
    {
        initialized = true;
        this.testMode = testMode;
        Log.Debug($"Advertising ready for game {gameId}{(testMode ? " in test mode" : "")}");
    }

    public bool IsReady(string placement)
    {
        if (!initialized || card.IsOpen)
            return false;
        return placement switch
        {
            Video => CardsEnabled,
            RewardedVideo => true,
            _ => false,
        };
    }

    public void Show(string placement)
    {
        if (!IsReady(placement))
        {
            Log.Error($"Advertisement \"{placement}\" is not ready");
            return;
        }
        if (completeAtOnce || !CardsEnabled)
            return;
        // The interstitial is the player's to skip after a second; the rewarded one earns its reward by being watched.
        if (placement == RewardedVideo)
            card.Show(placement, 5f, testMode);
        else
            card.Show(placement, 3f, testMode, skippableAfter: InterstitialSkipSeconds);
    }
}
