namespace Loopmoji.Platform;

/// <summary>
/// The stored settings of the computer the game runs on, which the window and the sound
/// device read every frame: music and effects volume apart, full screen, the fit of tall
/// windows and the interface scale. None of them changes play.
/// </summary>
public static class DeviceSettings
{
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string FullscreenKey = "fullscreen";
    public const string FillTallWindowsKey = "fillTallWindows";
    public const string InterfaceScaleKey = "interfaceScale";

    /// <summary>The one volume of earlier versions: the default of both, so a player's choice carries over.</summary>
    public const string OldVolumeKey = "volume";

    public const int DefaultVolume = 80;
    public const int MaxVolume = 100;

    /// <summary>The interface scale's bounds and step, in percent.</summary>
    public const int LeastInterfaceScale = 100;
    public const int MostInterfaceScale = 200;
    public const int InterfaceScaleStep = 25;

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

    /// <summary>How large the screens are drawn, in percent of their reference layout: each grows as far as its window holds it.</summary>
    public static int InterfaceScale
    {
        get => Percent(World.Current.Services.Settings);
        set => Settings.SetInt(InterfaceScaleKey, Math.Clamp(value, LeastInterfaceScale, MostInterfaceScale));
    }

    /// <summary>The interface scale as a factor (1 to 2) of these settings.</summary>
    internal static float ScaleOf(StoredSettings settings) => Percent(settings) / 100f;

    private static int Percent(StoredSettings settings) =>
        Math.Clamp(settings.GetInt(InterfaceScaleKey, LeastInterfaceScale), LeastInterfaceScale, MostInterfaceScale);

    private static int Volume(string key) => Math.Clamp(Settings.GetInt(key, Settings.GetInt(OldVolumeKey, DefaultVolume)), 0, MaxVolume);
}
