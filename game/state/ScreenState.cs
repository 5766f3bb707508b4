using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// What the screens and the scenery share in one world: the customisation panels and tiles,
/// the sun, whether the music is on, the frame a pause key was last taken in, and a run
/// asked for by the pause panel's restart, which the next menu starts at once.
/// </summary>
public sealed class ScreenState
{
    public UiRect[]? rt;
    public List<GameObject>? list;
    public GameObject? sun;
    public bool one;
    public long pauseKeyStamp;
    public bool playOnStart;
}
