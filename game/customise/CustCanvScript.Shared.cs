using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The customisation screen's part of the shared game state.</summary>
public partial class CustCanvScript
{
    /// <summary>The category panels, always in the order "ACust", "BCust", "CCust", "DCust".</summary>
    public static UiRect[]? rt
    {
        get => World.Current.State<ScreenState>().rt;
        set => World.Current.State<ScreenState>().rt = value;
    }
}
