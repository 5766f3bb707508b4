using Loopmoji.Platform;
using Loopmoji.Platform.Services;

namespace Loopmoji.Game;

/// <summary>Counts the openings of the game and hands the count to the rating prompt.</summary>
public class GameManager : Behaviour
{
    public IRatingPrompt? ratingPrompt;

    public override void Start() => Init();

    public void Init()
    {
        var count = World.Inputs.Setting("gameOpenCounter", 0) + 1;
        Settings.SetInt("gameOpenCounter", count);
        ratingPrompt?.Init(count);
    }
}
