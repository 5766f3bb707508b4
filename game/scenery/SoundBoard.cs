using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// Plays the game's one-shot cues from the music object "Audio", which outlives every
/// scene load, so a cue goes on sounding when the object that raised it is gone. Repeated
/// cues vary a little in pitch, drawn from a generator of the board's own so that sound
/// never touches the game's random numbers.
/// </summary>
public class SoundBoard : Behaviour
{
    public const string Holder = "Audio";
    private const ulong PitchSeed = 0x50_17C4;

    private readonly RandomSource pitches = new(PitchSeed);
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private AudioSource? effects;

    /// <summary>Puts the board on the music object, with a source of its own after the music's.</summary>
    public static SoundBoard AttachTo(GameObject audio)
    {
        var board = audio.AddComponent<SoundBoard>();
        board.effects = audio.AddComponent<AudioSource>();
        return board;
    }

    /// <summary>Plays <paramref name="sound"/> in the world of <paramref name="from"/>, its pitch off by up to <paramref name="spread"/> either way.</summary>
    public static void Cue(Component from, string sound, float spread = 0f)
    {
        if (from.GameObject.World is { } world)
            Cue(world, sound, spread);
    }

    public static void Cue(World world, string sound, float spread = 0f) =>
        world.Find(Holder)?.GetComponent<SoundBoard>()?.Play(sound, spread);

    public void Play(string sound, float spread = 0f)
    {
        if (!clips.TryGetValue(sound, out var clip))
            clips[sound] = clip = GameObject.World?.Services.Resources.Sound(sound);
        var pitch = spread > 0 ? 1f + pitches.Range(-spread, spread) : 1f;
        effects?.PlayOneShot(clip, pitch);
    }
}
