namespace Loopmoji.Platform;

/// <summary>Where audio sources make sound. The game runs the same with no device at all.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source);

    /// <summary>Plays a clip once beside the source's own voice; over the voice limit the oldest effect gives way.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch);

    /// <summary>Lets the source's current voice go on alone, fading to silence over <paramref name="seconds"/>.</summary>
    void FadeOut(AudioSource source, float seconds);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Once a frame, with its real time: move fades on, feed music streams, notice one-shots that ended.</summary>
    void Service(IReadOnlyList<AudioSource> sources, float seconds);
}

/// <summary>No sound card, headless runs and tests.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    public void Play(AudioSource source)
    {
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
    }

    public void FadeOut(AudioSource source, float seconds)
    {
    }

    public void Pause(AudioSource source)
    {
    }

    public void Resume(AudioSource source)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void Service(IReadOnlyList<AudioSource> sources, float seconds)
    {
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            source.AdvanceMix(seconds);
            if (source.IsPlaying && !source.Loop)
                source.MarkFinished();
        }
    }
}
