using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The emoji catalogue's part of the shared game state.</summary>
public partial class EmojiSpawning
{
    /// <summary>The tiles of the category on show, in the order they were built.</summary>
    public static List<GameObject>? list
    {
        get => World.Current.State<ScreenState>().list;
        set => World.Current.State<ScreenState>().list = value;
    }
}
