namespace Loopmoji.Platform;

/// <summary>Where audio sources make sound. The game runs the same with no device at all.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Once a frame: feed music streams, notice one-shots that ended.</summary>
    void Service(IReadOnlyList<AudioSource> sources);
}

/// <summary>No sound card, headless runs and tests.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    public void Play(AudioSource source)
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

    public void Service(IReadOnlyList<AudioSource> sources)
    {
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.IsPlaying && !source.Loop)
                source.MarkFinished();
        }
    }
}
