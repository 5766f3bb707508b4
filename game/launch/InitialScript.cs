using Loopmoji.Platform;
using Loopmoji.Platform.Services;

namespace Loopmoji.Game;

/// <summary>The launch controller: music on, sign-in started, the music kept, the game scene loaded.</summary>
public class InitialScript : Behaviour
{
    /// <summary>Music is on.</summary>
    public static bool one
    {
        get => World.Current.State<ScreenState>().one;
        set => World.Current.State<ScreenState>().one = value;
    }

    public override void Awake()
    {
        one = true;
        AuthenticateUser();
        Scene.KeepOnLoad(Scene.Find("Audio")!);
        Scene.Load(1);
    }

    private void AuthenticateUser()
    {
        var client = GamesService.Create();
        // The name the player chose in the settings, else the service's own default.
        client.Initialize(GamesServiceConfig.Default with { PlayerName = PlayerNames.Stored ?? "" });
        client.Activate();
        client.Authenticate(SignedIn);
    }

    private static void SignedIn(bool success)
    {
        if (success)
            Log.Info("Logged in to Google Play Games Services");
        else
            Log.Error("Unable to connect to Google Play Services");
    }
}
