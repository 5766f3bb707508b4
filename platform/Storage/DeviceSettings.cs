namespace Loopmoji.Platform;

/// <summary>
/// The stored settings of the computer the game runs on, which the window and the sound
/// device read every frame: music and effects volume apart, and full screen. None of them
/// changes play.
/// </summary>
public static class DeviceSettings
{
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string FullscreenKey = "fullscreen";
    public const string FillTallWindowsKey = "fillTallWindows";

    /// <summary>The one volume of earlier versions: the default of both, so a player's choice carries over.</summary>
    public const string OldVolumeKey = "volume";

    public const int DefaultVolume = 80;
    public const int MaxVolume = 100;

    public static int MusicVolume
    {
        get => Volume(MusicVolumeKey);
        set => Settings.SetInt(MusicVolumeKey, Math.Clamp(value, 0, MaxVolume));
    }

    public static int EffectsVolume
    {
        get => Volume(EffectsVolumeKey);
        set => Settings.SetInt(EffectsVolumeKey, Math.Clamp(value, 0, MaxVolume));
    }

    public static bool Fullscreen
    {
        get => Settings.GetInt(FullscreenKey) != 0;
        set => Settings.SetInt(FullscreenKey, value ? 1 : 0);
    }

    /// <summary>A window narrower than 16:9 (portrait, square, 4:3) is filled, the field shown whole across its width, instead of barred above and below.</summary>
    public static bool FillTallWindows
    {
        get => Settings.GetInt(FillTallWindowsKey) != 0;
        set => Settings.SetInt(FillTallWindowsKey, value ? 1 : 0);
    }

    private static int Volume(string key) => Math.Clamp(Settings.GetInt(key, Settings.GetInt(OldVolumeKey, DefaultVolume)), 0, MaxVolume);
}
