namespace Loopmoji.Platform.Services;

/// <summary>Full-screen advertising by placement name ("video", "rewardedVideo").</summary>
public interface IAdvertising
{
    void Initialize(string gameId, bool testMode);

    bool IsReady(string placement);

    /// <summary>Returns at once; nothing about how the advertisement ended comes back.</summary>
    void Show(string placement);
}

/// <summary>The advertising of the world on this thread; its readiness reaches the game as a recorded input.</summary>
public static class Advertising
{
    public static IAdvertising Client
    {
        get => World.Current.Inputs.Advertising;
        set => World.Current.Services.Advertising = value;
    }
}

/// <summary>No advertising at all: nothing is ever ready.</summary>
public sealed class NoAdvertising : IAdvertising
{
    public void Initialize(string gameId, bool testMode)
    {
    }

    public bool IsReady(string placement) => false;

    public void Show(string placement)
    {
    }
}
