using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// Chooses the piece the music source plays: the calm one at the menu, the driving one from
/// the moment play is pressed until the game scene starts again; the change is a crossfade.
/// </summary>
public class MusicScore : Behaviour
{
    public const float CrossfadeSeconds = 0.5f;

    /// <summary>How far the music falls under the game-over sound.</summary>
    public const float DuckLevel = 0.3f;

    public AudioClip? menu;
    public AudioClip? run;
    private AudioSource? music;

    public static MusicScore AttachTo(GameObject audio, AudioSource music)
    {
        var score = audio.AddComponent<MusicScore>();
        var sounds = audio.World!.Services.Resources;
        score.menu = sounds.Sound(SoundNames.MenuMusic);
        score.run = sounds.Sound(SoundNames.RunMusic);
        score.music = music;
        music.Clip = score.menu;
        return score;
    }

    /// <summary>Lowers the music of <paramref name="from"/>'s world under a sound of <paramref name="seconds"/>.</summary>
    public static void DuckUnder(Component from, float seconds) =>
        from.GameObject.World?.Find(SoundBoard.Holder)?.GetComponent<MusicScore>()?.music?.Duck(DuckLevel, seconds);

    public override void Update()
    {
        var state = GameObject.World!.State<RunState>();
        var wanted = state.startGame || state.beginGame ? run : menu;
        music?.CrossfadeTo(wanted, CrossfadeSeconds);
    }
}
