using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// What the screens and the scenery share in one world: the customisation panels and tiles,
/// the sun, whether the music is on, and the frame a pause key was last taken in.
/// </summary>
public sealed class ScreenState
{
    public UiRect[]? rt;
    public List<GameObject>? list;
    public GameObject? sun;
    public bool one;
    public long pauseKeyStamp;
}
