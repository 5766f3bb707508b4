using Loopmoji.Platform.Services;
using Loopmoji.Platform.Services.Rating;

namespace Loopmoji.Platform;

/// <summary>
/// What one world's game talks to outside itself, handed to the world when it is made. The
/// defaults are a game on its own: no games service or advertising behind it, no sound,
/// settings kept in memory only, the packaged assets.
/// </summary>
public sealed class WorldServices
{
    public string DataFolder { get; set; } = Platform.DataFolder.DefaultPath();

    public StoredSettings Settings { get; } = new();

    /// <summary>Set for a world that is not the player's (a watched run, a ghost): its log lines carry it in brackets.</summary>
    public string? LogTag { get; init; }

    /// <summary>The stored settings the game's logic reads.</summary>
    public PlaySettings Play => play ??= new PlaySettings(Settings);

    /// <summary>The player's own keys and pad buttons, which the window reads.</summary>
    public KeyBindings Bindings => bindings ??= new KeyBindings(Settings);

    /// <summary>Makes the games-service client the game signs in with at launch.</summary>
    public Func<IGamesService> GamesFactory { get; set; } = static () => new NullGamesService();

    /// <summary>The client the game reports to; the factory's first one until another activates itself.</summary>
    public IGamesService Games
    {
        get => games ??= GamesFactory();
        set => games = value;
    }

    /// <summary>Text typed in the window, for text fields; never play.</summary>
    public TypedText Typing { get; } = new();

    /// <summary>Opens the list of kept runs to watch; null where there is none (headless, a replay).</summary>
    public Action? ShowReplays { get; set; }

    public IAdvertising Advertising { get; set; } = new NoAdvertising();

    /// <summary>The clock's UTC reading, for what goes by the date (the day's run).</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public MainThreadDispatcher Dispatcher { get; set; } = new();

    public IAudioDevice Audio { get; set; } = SilentAudioDevice.Instance;

    public ResourceIndex Resources
    {
        get => resources ??= new ResourceIndex(ResourceIndex.FindAssetsFolder());
        set => resources = value;
    }

    /// <summary>The look of the rating dialog; null (headless) shows none.</summary>
    public OverlayStyle? RatingDialogStyle
    {
        get => ratingDialogStyle;
        set
        {
            ratingDialogStyle = value;
            RatingDialog = null;
        }
    }

    internal RatingDialog? RatingDialog { get; set; }

    public OverlayStack Overlays { get; } = new();

    internal Dictionary<string, GameObject> Templates { get; } = new(StringComparer.Ordinal);

    private PlaySettings? play;
    private KeyBindings? bindings;
    private IGamesService? games;
    private ResourceIndex? resources;
    private OverlayStyle? ratingDialogStyle;
}
