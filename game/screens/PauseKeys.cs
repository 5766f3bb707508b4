using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The keyboard may pause or resume once per frame: the key that resumes must not pause
/// again in the HUD's frame step of the same frame.
/// </summary>
internal static class PauseKeys
{
    /// <summary>True when no pause or resume key was taken yet this frame.</summary>
    public static bool Take()
    {
        var stamp = GameTime.FrameCount + 1;
        var screens = World.Current.State<ScreenState>();
        if (screens.pauseKeyStamp == stamp)
            return false;
        screens.pauseKeyStamp = stamp;
        return true;
    }
}
